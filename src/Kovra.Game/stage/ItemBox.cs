using Kovra.Base;
using Kovra.Engine;
using Kovra.Player;

namespace Kovra.Stage
{
    /// <summary>
    /// A breakable box: a thrown blade (which is spent), the hero's dash slash or a blast breaks it, and it pays out
    /// <see cref="number"/> gold through its drop.
    /// </summary>
    public class ItemBox : MonoBehaviour, ITarget
    {
        public const int DashSlashLayer = 21;

        [NonSerializedField] public CoinReward? cr;
        public int number = 5;
        private bool _broken;

        protected override void Start()
        {
            cr = GetComponent<CoinReward>();
            // broken before a death: its gold was paid, the reload does not bring the box back
            if (global::MainStats.Instance?.IsPickupTaken(Home) ?? false) Destroy(gameObject);
        }

        private Microsoft.Xna.Framework.Vector2 Home => new(transform.position.X, transform.position.Y);

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other is null || _broken) return;
            bool bullet = other.CompareTag("PlayerBullet");
            bool slash = other.gameObject.layer == DashSlashLayer && (Kovra.Player.Player.Instance?.ChemLuotActive ?? false);
            if (!bullet && !slash) return;
            Break();
            if (bullet) other.gameObject.SetActive(false);
        }

        public void Attacked()
        {
            if (_broken) return;
            Break();
        }

        private void Break()
        {
            _broken = true;
            global::MainStats.Instance?.OnPickupTaken(Home);
            HeroSounds.Play(AudioClipType.ItemboxBreak);
            (cr ?? GetComponent<CoinReward>())?.Reward(number);
            PickupLooks.Splinters(transform.position);
            Destroy(gameObject);
        }
    }
}
