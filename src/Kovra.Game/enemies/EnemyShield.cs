using Kovra.Defines;
using Kovra.Engine;
using Kovra.Utils;

namespace Kovra.Enemy
{
    /// <summary>
    /// The trigger on an enemy's shield. On a shield soldier it may turn the hero's blades back (with a flash on the
    /// shield); on a spike-shield man (<see cref="spikeMan"/> set) it hurts a hero pressed against it instead, at most
    /// once per the man's attack cycle.
    /// </summary>
    public class EnemyShield : MonoBehaviour
    {
        public EnemyBase? spikeMan;
        public GameObject? fxShield;
        /// <summary>Damage of a turned blade; 0 keeps the blade's own.</summary>
        public int backDamage;
        /// <summary>Chance in percent that a blade is turned back.</summary>
        public float backRate;
        public bool canTakeDamage = true;
        public TweenHandle tween;
        private Action? _hideFx, _ready;

        /// <summary>How long the reflection flash stays up.</summary>
        public const float FxTime = 1f;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("PlayerBullet")) TryReflect(other);
            else if (other.CompareTag("PlayerCombat")) TrySpike();
        }

        protected override void OnTriggerStay2D(Collider2D other)
        {
            if (other.CompareTag("PlayerCombat")) TrySpike();
        }

        private void TryReflect(Collider2D other)
        {
            if (spikeMan is not null || fxShield is null || !KovraUtils.GetResultRandom(backRate)) return;
            var blade = other.GetComponentInParent<Projectile>(true);
            if (blade is null || !blade.IsPlayerBullet) return;
            blade.BackDamage(backDamage == 0 ? -1 : backDamage);
            fxShield.SetActive(true);
            tween.Kill();
            tween = Tweens.Delay(FxTime, _hideFx ??= HideFx).Bind(this);
        }

        private void HideFx()
        {
            if (fxShield is not null && !fxShield.IsDestroyed) fxShield.SetActive(false);
        }

        private void TrySpike()
        {
            if (spikeMan is null || !canTakeDamage || Kovra.Player.Player.Instance is not { } hero) return;
            var c = spikeMan.EnemyConfig;
            hero.TakeDamage(c.Atk, false, 0f, DamageType.None, false);
            canTakeDamage = false;
            Tweens.Delay(c.AtkSpeed, _ready ??= () => canTakeDamage = true).Bind(this);
        }
    }
}
