using Kovra.Defines;
using Kovra.Engine;
using Kovra.PlayerDatas;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>What a loose coin is worth and how it looks.</summary>
    [Serializable]
    public class CoinSO
    {
        public int value = 1;
        public string img = "coin:#F2C230:#6C5715";
    }

    /// <summary>A loose gold coin: collected by the hero's hit box once it can be picked up, with a chime and a pop.</summary>
    public class Coin : MonoBehaviour
    {
        public CoinSO CoinValue = new();
        [NonSerializedField] public int value;
        [NonSerializedField] public float velX, velY;
        [NonSerializedField] public Rigidbody2D? Rb;
        public bool canPickup;
        private Action? _ready;
        private bool _launched, _placed;
        private Vector2 _home;

        protected override void Awake()
        {
            value = CoinValue?.value ?? 1;
            Rb = GetComponent<Rigidbody2D>();
        }

        /// <summary>Launches the coin upwards with a little sideways drift; collectable 0.5 s later.</summary>
        public void Init()
        {
            _launched = true;
            gameObject.SetActive(true);
            velX = Rand.Range(-150f, 150f);
            velY = Rand.Range(1000f, 1200f);
            Rb?.AddForce(new Vector2(velX, velY));
            Tweens.Delay(0.5f, _ready ??= () => canPickup = true).Bind(this);
        }

        protected override void Start()
        {
            // a coin placed in the stage: taken before a death, it stays taken after the reload
            if (_launched) return;
            _placed = true;
            var p = transform.position;
            _home = new Vector2(p.X, p.Y);
            if (global::MainStats.Instance?.IsPickupTaken(_home) ?? false) gameObject.SetActive(false);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other is null || !canPickup || !other.CompareTag("PlayerCombat")) return;
            PlayerData.PlayerProp?.AddResource(ResourceType.Gold, value, false, true);
            if (_placed) global::MainStats.Instance?.OnPickupTaken(_home);
            canPickup = false;
            // The coin's chime and a pop of sparks with the amount, where it was.
            Kovra.Player.HeroSounds.Play(Kovra.Base.AudioClipType.CollectGold);
            PickupLooks.CoinPop(transform.position, value);
            gameObject.SetActive(false);
        }
    }
}
