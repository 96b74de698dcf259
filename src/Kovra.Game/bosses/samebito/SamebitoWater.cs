/*
 * Runs three water attacks: a thrown trident, a rolling wave and a row of erupting columns. A
 * caller starts them through FireProjectile, Init and Attack; Attack then places, switches on and
 * initialises its columns one by one. Contacts arrive in OnTriggerEnter2D, where the collider's
 * layer tells ground and hero apart and its tag marks a thrown blade. Objects are hidden rather
 * than destroyed, so each start resets what the previous use left behind. Disabling a trident,
 * wave or column cancels its timers or animation listeners, so nothing left from an old use can
 * act on the next.
 */
using Kovra.Base;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    internal static class SamebitoLayers
    {
        public const int Hero = 10;

        /// <summary>Ground layers 6, 16, 18 and 24.</summary>
        public static bool IsGround(int layer) => layer is 6 or 16 or 18 or 24;

        /// <summary>A thrown blade of the hero meeting water: its hit effect, and it is gone.</summary>
        public static bool SwallowBlade(Collider2D other)
        {
            if (!other.CompareTag("PlayerBullet")) return false;
            // The Projectile may sit on the collider's own object or on a parent. A tagged
            // collider with neither is left alone and reported as not swallowed.
            var blade = other.GetComponent<Projectile>() ?? other.GetComponentInParent<Projectile>();
            if (blade is null) return false;
            blade.HitParticleWithEnemy(true);
            blade.DeActiveBullet();
            return true;
        }
    }

    /// <summary>
    /// The thrown trident: it flies along its own right vector, hurts the hero once and sticks where it meets ground.
    /// A trident put away unused (a miss, or a boss that never surfaced at it) hides itself after its life.
    /// </summary>
    public class Samebito_Trident : MonoBehaviour
    {
        public float _speed = 60f;
        [NonSerializedField] public int _damage;
        public Rigidbody2D? _rb;
        public int whatIsGround = GameAsset.DefaultGroundMask;
        [NonSerializedField] public Vector3 hitPos;
        [NonSerializedField] public bool canDamage;
        /// <summary>Seconds after a throw when a trident still out is put away.</summary>
        public float lifetime = 6f;
        [NonSerializedField] public TweenHandle life;
        /// <summary>
        /// Negative means not read yet. The first throw with a body stores the body's own gravity
        /// scale here, because landing sets the live value to 0 and a later throw has to restore
        /// it.
        /// </summary>
        private float _gravity = -1f;
        private Action? _putAway;

        protected override void Start() => _rb ??= GetComponent<Rigidbody2D>();

        public void FireProjectile(float speed, float damage)
        {
            _rb ??= GetComponent<Rigidbody2D>();
            if (_gravity < 0 && _rb is not null) _gravity = _rb.gravityScale;
            if (_rb is not null) _rb.gravityScale = MathF.Max(0, _gravity);
            _speed = speed;
            // The cast drops the fraction: 12.9 becomes 12.
            _damage = (int)damage;
            canDamage = true;
            // The flight direction is read once, here, so the trident must already be placed and
            // rotated when FireProjectile is called.
            var r = transform.right;
            if (_rb is not null) _rb.velocity = new Vector2(r.X, r.Y) * speed;
            // Without this, the timer of an earlier throw could hide the trident in the middle of
            // the new flight.
            life.Kill();
            life = Tweens.Delay(lifetime, _putAway ??= () => gameObject.SetActive(false), realTime: true).Bind(this);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            int layer = other.gameObject.layer;
            if (SamebitoLayers.IsGround(layer))
            {
                // Both are zeroed: with gravity left on, the stuck trident would start to fall
                // again.
                if (_rb is not null) { _rb.gravityScale = 0; _rb.velocity = Vector2.Zero; }
            }
            else if (layer == SamebitoLayers.Hero && canDamage && Kovra.Player.Player.Instance is { IsInvi: false } hero)
            {
                // The hit is spent only when it lands. A hero with IsInvi set fails the condition
                // above, so canDamage stays true and a later contact of the same throw can still
                // hurt.
                canDamage = false;
                hero.TakeDamage(_damage, false, 0f, DamageType.None, false);
            }
            else if (other.CompareTag("ObjectHitParticle")) HeroSounds.Play(AudioClipType.HitToObject);
            if (other.CompareTag("Shield")) HeroSounds.Play(AudioClipType.HitToShield);
            if (other.CompareTag("EnemySpike")) HeroSounds.Play(AudioClipType.HitToObject);
        }

        /// <summary>The ground straight below the trident; false (and the zero point) when there is none.</summary>
        public bool TryGetGroundPos(out Vector3 ground)
        {
            // Cleared before the ray is cast, so a miss yields zero and not the point found by an
            // earlier call.
            hitPos = Vector3.Zero;
            var p = transform.position;
            var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), new Vector2(0, -1), 10000f, whatIsGround);
            if (hit) hitPos = new Vector3(hit.point.X, hit.point.Y, 0);
            ground = hitPos;
            return hit;
        }

        /// <summary>
        /// Drops the success flag, so a zero result may mean that no ground was found; use
        /// TryGetGroundPos where that matters.
        /// </summary>
        public Vector3 GetGroundPos()
        {
            TryGetGroundPos(out var g);
            return g;
        }

        protected override void OnDisable() => life.Kill();
    }

    /// <summary>
    /// The tsunami: it grows for half a second (passing through ground meanwhile), rolls the way the boss faced,
    /// hurts the hero on every contact, swallows thrown blades, and shrinks away at ground or when its time is over.
    /// </summary>
    public class Samebito_Wave : MonoBehaviour
    {
        [NonSerializedField] public float _speed;
        [NonSerializedField] public int _atk;
        [NonSerializedField] public TweenHandle tween;
        public Rigidbody2D? _rb;
        /// <summary>
        /// True only from the end of the growth until the first ground contact, so touching a
        /// second ground collider cannot start the shrinking again.
        /// </summary>
        [NonSerializedField] public bool canHitGround;
        private TweenHandle _grow, _shrink;
        private Action? _grown, _end, _hide;

        public void Init(float speed, int atk, float duration, int facingDirection, Vector3 scaleSize)
        {
            // All three are stopped before the state is reset; a shrink left running would fight
            // the growth over the scale and then hide the new wave.
            tween.Kill();
            _grow.Kill();
            _shrink.Kill();
            _speed = speed;
            _atk = atk;
            transform.localScale = Vector3.Zero;
            canHitGround = false;
            _rb ??= GetComponent<Rigidbody2D>();
            transform.localMirrored = facingDirection == -1;
            // facingDirection is expected to be 1 or -1, as it also scales the speed: speed 8
            // facing -1 gives a velocity of (-8, 0).
            if (_rb is not null) _rb.velocity = new Vector2(speed * facingDirection, 0);
            var t = transform;
            var size = scaleSize;
            _grow = Tweens.Value(0f, 1f, 0.5f, v => t.localScale = new Vector3(size.X * v, size.Y * v, 1)).OnFinished(_grown ??= () => canHitGround = true).Bind(this);
            // The duration starts together with the growth, so the growing time is part of it.
            tween = Tweens.Delay(duration, _end ??= Shrink, realTime: true).Bind(this);
        }

        private void Shrink()
        {
            _shrink.Kill();
            var t = transform;
            // Shrinking starts from the current scale, whatever it is: from (2, 3), a value of 0.5
            // gives (1, 1.5). When the timer brings it here the wave keeps rolling, as only ground
            // contact zeroes the velocity.
            var from = t.localScale;
            _shrink = Tweens.Value(1f, 0f, 0.5f, v => t.localScale = new Vector3(from.X * v, from.Y * v, 1)).OnFinished(_hide ??= () => gameObject.SetActive(false)).Bind(this);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            int layer = other.gameObject.layer;
            if (SamebitoLayers.IsGround(layer))
            {
                if (!canHitGround) return;
                canHitGround = false;
                if (_rb is not null) _rb.velocity = Vector2.Zero;
                // The end timer must not fire now: it would call Shrink a second time, restarting
                // the half second from an already reduced scale.
                tween.Kill();
                Shrink();
                return;
            }
            if (layer == SamebitoLayers.Hero && Kovra.Player.Player.Instance is { } hero)
            {
                // Unlike the trident, the wave does not test IsInvi itself, keeps no hit flag, and
                // passes true as the second argument.
                hero.TakeDamage(_atk, true, 0f, DamageType.None, false);
                return;
            }
            SamebitoLayers.SwallowBlade(other);
        }

        protected override void OnDisable()
        {
            tween.Kill();
            _grow.Kill();
            _shrink.Kill();
        }
    }

    /// <summary>The row of water columns under the boss: they erupt one after another, each one spacing further ahead.</summary>
    public class Samebito_WaterBurstManager : MonoBehaviour
    {
        public Samebito_WaterColumn[] columns = Array.Empty<Samebito_WaterColumn>();
        [NonSerializedField] public float _timeBetweenAtk;
        [NonSerializedField] public float _quantityAtk;
        [NonSerializedField] public float _distance;
        [NonSerializedField] public int _atk;
        private Routine? _running;

        /// <summary>Starts a burst (replacing one that runs); more columns than the row holds are not asked for.</summary>
        public void Attack(int quantity, float timeBetween, float distanceBetween, int atk)
        {
            if (quantity > columns.Length)
            {
                Log.Once("samebito-columns:" + name, $"Water burst asked for {quantity} columns, the row holds {columns.Length}");
                quantity = columns.Length;
            }
            _quantityAtk = quantity;
            _timeBetweenAtk = timeBetween;
            _distance = distanceBetween;
            _atk = atk;
            // Erupt reads its settings from the fields at every step, so two routines running at
            // once would share the new values and move the same columns.
            if (_running is not null) StopCoroutine(_running);
            _running = StartCoroutine(Erupt());
        }

        private System.Collections.IEnumerator Erupt()
        {
            float offset = 0;
            for (int i = 0; i < _quantityAtk; i++)
            {
                // The spacing is given in pixels and added before the first column is placed. A
                // distance of twice PixelsPerUnit puts the columns at local x 2, 4, 6 and so on;
                // an empty slot still takes its place and its wait.
                offset += _distance / EnemyBase.PixelsPerUnit;
                var column = columns[i];
                if (column is not null)
                {
                    // Switching off first runs the column's OnDisable, which ends an eruption
                    // still in progress. Init has to come after it, or its new listeners would be
                    // removed at once.
                    column.gameObject.SetActive(false);
                    column.transform.localPosition = new Vector3(offset, 0, 0);
                    column.gameObject.SetActive(true);
                    column.Init(_atk);
                }
                yield return new WaitForSeconds(_timeBetweenAtk);
            }
            _running = null;
        }
    }

    /// <summary>One water column: harmless until its "Damage" event, harmful until "DamageOff", and at most one hit per eruption.</summary>
    public class Samebito_WaterColumn : MonoBehaviour
    {
        public Collider2D? _cl;
        public SkeletonAnimation? _skeletonAnimation;
        public string eventStartAttack = "Damage";
        public string eventEndAttack = "DamageOff";
        public string eruption = "Erupt";
        [NonSerializedField] public int _dmg;
        [NonSerializedField] public bool _hitPlayer;
        private Action<TrackEntry, AnimationEvent>? _onEvent;
        private Action<TrackEntry>? _onComplete;
        /// <summary>
        /// The state the handlers were added to, kept so that Unsubscribe removes them from that
        /// same object; null while not listening.
        /// </summary>
        private AnimationState? _listening;

        protected override void Start()
        {
            _cl ??= GetComponent<Collider2D>();
            _skeletonAnimation ??= GetComponentInChildren<SkeletonAnimation>(true);
            if (_cl is not null) _cl.enabled = false;
        }

        public void Init(int damage)
        {
            _dmg = damage;
            _hitPlayer = false;
            _cl ??= GetComponent<Collider2D>();
            _skeletonAnimation ??= GetComponentInChildren<SkeletonAnimation>(true);
            if (_cl is not null) _cl.enabled = false;
            // Old handlers go first, otherwise each reuse would add another pair and every event
            // would be handled twice.
            Unsubscribe();
            if (_skeletonAnimation is null) return;
            _listening = _skeletonAnimation.AnimationState;
            _listening.Event += _onEvent ??= OnEvent;
            _listening.Complete += _onComplete ??= OnComplete;
            // Started last, so that the handlers are already attached when the clip begins. It
            // does not loop, and its completion puts the column away.
            _listening.SetAnimation(0, eruption, false, restart: true);
        }

        private void Unsubscribe()
        {
            if (_listening is null) return;
            if (_onEvent is not null) _listening.Event -= _onEvent;
            if (_onComplete is not null) _listening.Complete -= _onComplete;
            _listening = null;
        }

        private void OnEvent(TrackEntry entry, AnimationEvent e)
        {
            if (e.Name == eventStartAttack) { if (_cl is not null) _cl.enabled = true; }
            else if (e.Name == eventEndAttack) { if (_cl is not null) _cl.enabled = false; }
            else Log.Warning(FlagMiniBoss.WrongEventMessage);
        }

        private void OnComplete(TrackEntry entry)
        {
            // Clears _listening, so the OnDisable caused by the next line finds nothing left to
            // remove.
            Unsubscribe();
            gameObject.SetActive(false);
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (other.gameObject.layer == SamebitoLayers.Hero)
            {
                // The flag is set only when a hero instance exists, and Init clears it for the
                // next eruption.
                if (_hitPlayer || Kovra.Player.Player.Instance is not { } hero) return;
                _hitPlayer = true;
                hero.TakeDamage(_dmg, true, 0f, DamageType.None, false);
                return;
            }
            SamebitoLayers.SwallowBlade(other);
        }

        protected override void OnDisable()
        {
            Unsubscribe();
            // An eruption cut short may never reach its "DamageOff" event, so the collider is
            // switched off here as well.
            if (_cl is not null) _cl.enabled = false;
        }
    }
}
