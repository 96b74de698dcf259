using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Player
{
    /// <summary>
    /// A checkpoint flag (also the placed Mark of Rebirth). When the living hero touches it, it becomes the run's
    /// restart point and stores the stars collected so far; the first touch raises the flag, plays its effect and
    /// offers the advert heal beside it when the hero is hurt. A flag marked <see cref="isPlayer"/> appears when it
    /// starts and is used up by its first touch.
    /// </summary>
    public class CheckpointKovra : MonoBehaviour
    {
        public const string AnimAppear = "Appear", AnimIdle = "idle", AnimActive = "Active", AnimEnd = "end";

        public ParticleSystem? _particleSystem;
        public AdsGetHealth? adsGetHealth;
        /// <summary>Seconds of play before the blade-pack offer.</summary>
        public float timeDelayShowPack = 1f;
        public bool respawnFacingLeft;
        /// <summary>The flag's look; follows the animation names.</summary>
        public CheckpointFlag? skeletonAnimation;
        [NonSerializedField] public BoxCollider2D? _boxCollider2D;
        public bool isPlayer;
        [NonSerializedField] public bool isActive;
        [NonSerializedField] public bool isInventoryItem;

        /// <summary>The checkpoints the hero has activated in this scene; the newest is the active one.</summary>
        private static readonly List<CheckpointKovra> s_remembered = new();

        /// <summary>The blade-pack offer; the pack screens attach to it.</summary>
        public static event Action? OnOfferExtraShurikenPack;

        private Action? _healthListener, _offerPack, _idleAfterAppear;
        private TweenHandle _offerTween;

        static CheckpointKovra()
        {
            GameHost.OnHostCreated(_ => { s_remembered.Clear(); OnOfferExtraShurikenPack = null; });
        }

        public string CurrentAnimation => skeletonAnimation?.Current ?? "";
        public static IReadOnlyList<CheckpointKovra> Remembered => s_remembered;

        protected override void Start()
        {
            MainStats.OnHealthChange += _healthListener ??= OnPlayerHealthChange;
            _boxCollider2D = GetComponent<BoxCollider2D>();
            if (!isPlayer) Play(AnimIdle);
            else
            {
                Play(AnimAppear);
                Tweens.Delay(CheckpointFlag.AppearTime + 0.1f, _idleAfterAppear ??= () => { if (CurrentAnimation == AnimAppear) Play(AnimIdle); }).Bind(this);
            }
        }

        protected override void OnDestroy()
        {
            if (_healthListener is not null) MainStats.OnHealthChange -= _healthListener;
            s_remembered.Remove(this);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other is null || !other.CompareTag("Player")) return;
            var stats = MainStats.Instance;
            if (stats is null || stats.CurrentHealth <= 0) return;
            stats.SetLocation(transform.position, isInventoryItem);
            stats.CacheStarAtMarkOfRebirth();
            if (isPlayer)
            {
                Play(AnimEnd);
                if (_boxCollider2D is not null) _boxCollider2D.enabled = false;
                return;
            }
            if (isActive) return;
            _offerTween.Kill();
            _offerTween = Tweens.Delay(timeDelayShowPack, _offerPack ??= OfferPack).Bind(this);
            Remember(this);
            if (stats.CurrentHealth < stats.Stats.Health) adsGetHealth?.Active();
            Play(AnimActive);
            _particleSystem?.Play();
            HeroSounds.Play(AudioClipType.ReachCheckPoint);
            isActive = true;
        }

        private void OfferPack()
        {
            if (adsGetHealth is null || !adsGetHealth.IsPlayerEnter) return;
            if (StageRules.CurrentLevel() == KovraUtils.BossLevel) return;
            try
            {
                IAPManager.Instance?.ShowPackExtraShuriken();
                OnOfferExtraShurikenPack?.Invoke();
            }
            catch (Exception e) { Log.Exception(e, this); }
        }

        /// <summary>Every other remembered checkpoint goes idle and this one is remembered.</summary>
        public static void Remember(CheckpointKovra checkpoint)
        {
            for (int i = s_remembered.Count - 1; i >= 0; i--)
            {
                var c = s_remembered[i];
                if (c is null || c.IsDestroyed) { s_remembered.RemoveAt(i); continue; }
                if (c != checkpoint) c.SetIdle();
            }
            s_remembered.Remove(checkpoint);
            s_remembered.Add(checkpoint);
        }

        public void OnPlayerHealthChange()
        {
            var stats = MainStats.Instance;
            if (adsGetHealth is null || stats is null) return;
            if (stats.CurrentHealth < stats.Stats.Health) adsGetHealth.ShowIcon();
            else adsGetHealth.HideIcon();
        }

        public void SetIdle()
        {
            isActive = false;
            Play(AnimIdle);
            adsGetHealth?.HideIcon();
        }

        /// <summary>A freshly placed Mark of Rebirth becomes an idle item checkpoint.</summary>
        public void OnReBirth()
        {
            Play(AnimIdle);
            isPlayer = false;
            isActive = false;
            isInventoryItem = true;
            adsGetHealth?.HideIcon();
        }

        private void Play(string animation) => skeletonAnimation?.Play(animation);
    }

    /// <summary>
    /// The checkpoint flag drawn from shapes: a pole and a cloth that is furled and grey while idle and flies in the
    /// hero's red once active.
    /// </summary>
    public class CheckpointFlag : MonoBehaviour
    {
        public const float AppearTime = 0.4f;
        public Transform? cloth;
        public ShapeRenderer? clothShape;
        public Color idleColor = new(150, 140, 150);
        public Color activeColor = new(214, 52, 48);
        [NonSerializedField] public string Current = "";

        public void Play(string animation)
        {
            Current = animation;
            if (cloth is null) return;
            Tweens.KillAll(cloth);
            switch (animation)
            {
                case CheckpointKovra.AnimAppear:
                    transform.localScale = new Vector3(1, 0, 1);
                    transform.TweenScale(Vector3.One, AppearTime).WithEase(Ease.OutBack);
                    Tint(idleColor);
                    break;
                case CheckpointKovra.AnimActive:
                    cloth.localScale = new Vector3(0.3f, 1, 1);
                    cloth.TweenScale(Vector3.One, 0.35f).WithEase(Ease.OutBack);
                    Tint(activeColor);
                    break;
                case CheckpointKovra.AnimEnd:
                    transform.TweenScale(new Vector3(1, 0, 1), 0.3f);
                    break;
                default:
                    cloth.localScale = new Vector3(0.55f, 0.8f, 1);
                    Tint(idleColor);
                    break;
            }
        }

        private void Tint(Color c) { if (clothShape is not null) clothShape.color = c; }
    }
}
