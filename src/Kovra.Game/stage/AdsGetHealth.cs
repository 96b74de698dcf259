using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;

namespace Kovra.Player
{
    /// <summary>
    /// The advert-heal icon beside a checkpoint: shown while the hero stands at the active checkpoint hurt and an
    /// advert heal is allowed (a minute after the last); a tap opens the heal confirmation, whose heal gives 2 points.
    /// </summary>
    public class AdsGetHealth : MonoBehaviour
    {
        public const int HealPoints = 2;
        public const float ReofferDelay = 62f;

        public GameObject? iconShow;
        public CheckpointKovra? checkpoint;
        [NonSerializedField] public bool _isPlayerEnter;

        private Action? _reoffer, _healed;

        public bool IsPlayerEnter => _isPlayerEnter;
        public bool IsIconShown => iconShow is { IsDestroyed: false } i && i.activeSelf;

        protected override void Start() => HideIcon();

        public void HideIcon() { if (iconShow is not null && !iconShow.IsDestroyed) iconShow.SetActive(false); }

        public void ShowIcon()
        {
            if (!_isPlayerEnter || iconShow is null || iconShow.IsDestroyed) return;
            if (Player.Instance is not { } hero || !hero.CanShowAdsHealing()) return;
            iconShow.SetActive(true);
        }

        public void Active()
        {
            if (!_isPlayerEnter) return;
            iconShow?.SetActive(true);
            Player.Instance?.ResetTimeShowAdHealing();
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other is null || !other.CompareTag("PlayerCombat")) return;
            _isPlayerEnter = true;
            var stats = MainStats.Instance;
            if (checkpoint is { isActive: true } && stats is not null && stats.CurrentHealth < stats.Stats.Health) ShowIcon();
            else HideIcon();
        }

        protected override void OnTriggerExit2D(Collider2D other)
        {
            if (other is null || !other.CompareTag("PlayerCombat")) return;
            _isPlayerEnter = false;
            HideIcon();
        }

        /// <summary>The icon's tap: the heal confirmation; once healed the icon hides and returns 62 s of play later.</summary>
        public void OnClickHealth()
        {
            if (!IsIconShown) return;
            if (Player.Instance is not { } hero) return;
            hero.ShowAdsHealing(_healed ??= Healed);
        }

        /// <summary>The hero has healed (the hero stamps the time and closes the offer): the icon goes until it is offered again.</summary>
        public void Healed()
        {
            HideIcon();
            Tweens.Delay(ReofferDelay, _reoffer ??= ShowIcon).Bind(this);
        }
    }
}
