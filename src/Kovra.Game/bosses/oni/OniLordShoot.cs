using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// Sends shock waves along the ground from where it stands: three in a row for the shock wave (each one spacing
    /// later, leaving 0.3 s after its sound), or one great wave 0.25 s after its roar.
    /// </summary>
    public class OniLordShoot : MonoBehaviour
    {
        public float duration = 1.6f;
        public float timeBetweenShoot = 0.5f;
        public const float timeDelayInitShockWave = 0.3f;
        public const float timeDelayInitGreatShockWave = 0.25f;
        public int _numberWave = 3;

        /// <summary>The boss whose death stops waves not yet sent.</summary>
        [NonSerializedField] public EnemyBase? owner;

        private bool OwnerGone => owner is not null && (owner.IsDestroyed || owner.isDead);

        public void Shot(int direction, int atk, float speed)
        {
            for (int i = 0; i < _numberWave; i++)
            {
                Tweens.Delay(timeBetweenShoot * i, () =>
                {
                    if (OwnerGone) return;
                    HeroSounds.Play(AudioClipType.OniAttack2);
                    var sound = PlayRemembered(AudioClipType.OniAttack3);
                    Tweens.Delay(timeDelayInitShockWave, () => Send(ObjectPoolType.OniLordWave, direction, atk, speed, sound), realTime: true).Bind(this);
                }).Bind(this);
            }
        }

        public void GreatShockWaveShot(int direction, int atk, float speed)
        {
            var sound = PlayRemembered(AudioClipType.OniAttack5);
            Tweens.Delay(timeDelayInitGreatShockWave, () => Send(ObjectPoolType.OniLordGreatWave, direction, atk, speed, sound), realTime: true).Bind(this);
        }

        private static SoundHandle PlayRemembered(AudioClipType id)
        {
            var clip = SoundPalette.Instance?.GetAudioClip(id);
            return clip is null ? SoundHandle.None : Sound.PlayOneShot(clip);
        }

        private void Send(ObjectPoolType type, int direction, int atk, float speed, SoundHandle sound)
        {
            if (OwnerGone) return;
            var go = ObjectPool.Instance?.GetPoolObject(type);
            var p = transform.position;
            go?.GetComponent<OniLordShockWaveBullet>()?.Shot(direction, atk, speed, new Vector2(p.X, p.Y), duration, sound);
        }
    }

    /// <summary>One wave rolling along the ground at a steady speed: it hurts the visible hero it meets and hides when its time is up.</summary>
    public class OniLordShockWaveBullet : MonoBehaviour
    {
        [NonSerializedField] public int _atk;
        public SkeletonAnimation? _skeleton;
        public Rigidbody2D? _rb;
        [NonSerializedField] public TweenHandle tween;
        [NonSerializedField] public bool _isInit;
        [NonSerializedField] public SoundHandle _soundLoopId;
        private Action? _end;

        public void Shot(int direction, int atk, float speed, Vector2 pos, float duration, SoundHandle soundLoopId)
        {
            if (!_isInit)
            {
                _skeleton ??= GetComponentInChildren<SkeletonAnimation>(true);
                _rb ??= GetComponent<Rigidbody2D>();
                _isInit = true;
            }
            _atk = atk;
            _soundLoopId = soundLoopId;
            transform.position = new Vector3(pos.X, pos.Y, 0);
            transform.localMirrored = direction < 0;
            gameObject.SetActive(true);
            tween.Kill();
            tween = Tweens.Delay(duration, _end ??= End, realTime: true).Bind(this);
            if (_rb is not null)
            {
                _rb.position = pos;
                _rb.velocity = new Vector2(direction * speed, 0);
            }
        }

        private void End()
        {
            gameObject.SetActive(false);
            StopSound();
        }

        private void StopSound()
        {
            if (_soundLoopId != SoundHandle.None) Sound.Stop(_soundLoopId);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("PlayerCombat") || Kovra.Player.Player.Instance is not { IsInvi: false } hero) return;
            hero.TakeDamage(_atk, false, 0f, DamageType.None, false);
            StopSound();
        }

        protected override void OnDisable() => tween.Kill();
        protected override void OnDestroy() => tween.Kill();
    }

    /// <summary>
    /// A hit area of the oni: meeting the hero's hit box calls its handler on the boss; with <see cref="blockShuriken"/>
    /// it also stops the hero's thrown blades, which vanish without hurting the boss.
    /// </summary>
    public class OniSwordCollider : MonoBehaviour
    {
        public bool blockShuriken;
        public event Action? Trigger;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.CompareTag("PlayerCombat"))
            {
                Trigger?.Invoke();
                return;
            }
            if (!blockShuriken || !other.CompareTag("PlayerBullet")) return;
            HeroSounds.Play(AudioClipType.HitToShield);
            var blade = other.GetComponent<Projectile>() ?? other.GetComponentInParent<Projectile>();
            if (blade is { IsPlayerBullet: true }) blade.gameObject.SetActive(false);
        }
    }
}
