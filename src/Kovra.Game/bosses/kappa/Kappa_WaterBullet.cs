using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// A pooled water bullet flying a ballistic arc from its start to its aim point, peaking at least <see cref="h"/>
    /// above the start; it splashes on ground or the hero and hides a moment later. A bullet that meets nothing is put
    /// away once it has had well past its flight time, so missed shots never pile up in the pool.
    /// </summary>
    public class Kappa_WaterBullet : MonoBehaviour
    {
        public Rigidbody2D? _rb;
        public ParticleSystem? _ps;
        public ParticleSystem? _impactPs;
        [NonSerializedField] public int _dmg;
        public float _delayDisable = 1f;
        [NonSerializedField] public TweenHandle tween;
        [NonSerializedField] public Vector3 _target;
        [NonSerializedField] public Vector3 _shootPos;
        public float h = 5f;
        [NonSerializedField] public float _hight;
        public float gravity = -9.8f;
        public float _speed = 10f;
        /// <summary>A missed bullet is hidden after this many flight times (and one second more).</summary>
        public float missTimeoutFactor = 2f;
        [NonSerializedField] public TweenHandle missTimeout;
        [NonSerializedField] public bool flying;

        private Action? _hide;

        /// <summary>Fires at <paramref name="taget"/> from <paramref name="shootPos"/>; a speed factor of 0 or less is refused.</summary>
        public void Shoot(Vector3 taget, Vector3 shootPos, int damage, float speed, float delayDisable)
        {
            tween.Kill();
            missTimeout.Kill();
            if (!(speed > 0) || !float.IsFinite(speed))
            {
                Log.Error("Water bullet " + name + " refused a speed factor of " + speed);
                gameObject.SetActive(false);
                return;
            }
            // The arc is worked out for the gravity the world really has, so the bullet lands where it is aimed.
            if (Physics2D.gravity.Y < 0) gravity = Physics2D.gravity.Y;
            _hight = h;
            _dmg = damage;
            _delayDisable = delayDisable;
            _target = taget;
            _shootPos = shootPos;
            _speed = speed;
            _rb ??= GetComponent<Rigidbody2D>();
            if (_rb is not null)
            {
                _rb.isKinematic = true;
                _rb.gravityScale = speed;
            }
            transform.position = shootPos;
            gameObject.SetActive(true);
            Launch();
        }

        public void Launch()
        {
            var p = transform.position;
            if (_target.Y - p.Y > _hight) _hight = _target.Y - p.Y;
            var data = CalculateLaunchData();
            flying = true;
            _ps?.Play();
            if (_rb is not null)
            {
                _rb.isKinematic = false;
                _rb.velocity = data.initialVelocity;
            }
            float limit = data.timeToTarget * missTimeoutFactor + 1f;
            missTimeout = Tweens.Delay(limit, _hide ??= Hide, realTime: true).Bind(this);
        }

        /// <summary>The launch that peaks <see cref="_hight"/> above the current point and lands on the aim point.</summary>
        public LaunchData CalculateLaunchData() => CalculateLaunchDataFrom(transform.position);

        /// <summary>The launch of the current shot as it would start from <paramref name="p"/>.</summary>
        public LaunchData CalculateLaunchDataFrom(Vector3 p) => BallisticArc.Solve(p, _target, _hight, gravity * _speed);

        public void Hit(bool hitPlayer)
        {
            flying = false;
            missTimeout.Kill();
            if (_rb is not null)
            {
                _rb.isKinematic = true;
                _rb.velocity = Vector2.Zero;
            }
            tween = Tweens.Delay(_delayDisable, _hide ??= Hide, realTime: true).Bind(this);
            if (hitPlayer) Kovra.Player.Player.Instance?.TakeDamage(_dmg, false, 0f, DamageType.None, false);
            _ps?.Stop();
            _impactPs?.Play();
        }

        private void Hide()
        {
            flying = false;
            missTimeout.Kill();
            gameObject.SetActive(false);
        }
    }

    public static class WaterBulletTemplate
    {
        /// <summary>The pooled water bullet: a kinematic blob whose water is a small trigger tagged "Bullet".</summary>
        public static void Register()
        {
            var path = Kovra.Utils.ObjectPool.TemplatePath(ObjectPoolType.KappaWaterBullet);
            if (Resources.IsTemplateRegistered(path)) return;
            Resources.RegisterTemplate(path, Build);
        }

        public static void Build(GameObject go)
        {
            go.layer = 12;
            go.tag = "Bullet";
            var rb = go.AddComponent<Rigidbody2D>(r => { r.isKinematic = true; r.freezeRotation = true; });
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Circle(0.24f, new Color(90, 160, 235, 230), new Color(30, 70, 140), 0.04f));
                r.Add(Shape.Circle(0.08f, new Color(220, 240, 255, 220), default, 0, -0.07f, 0.08f));
            });
            var water = new GameObject("Water") { layer = 12, tag = "Bullet" };
            water.transform.SetParent(go.transform, false);
            water.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.22f; });
            water.AddComponent<Kappa_bulletCollider>();
            go.AddComponent<Kappa_WaterBullet>(b => b._rb = rb);
        }
    }

    /// <summary>The water's touch: ground stops the bullet, the visible hero is hurt at most once per <see cref="timeBetweenHit"/>.</summary>
    public class Kappa_bulletCollider : MonoBehaviour
    {
        public bool canHit = true;
        public float timeBetweenHit = 1f;
        public Kappa_WaterBullet? bullet;
        private Action? _reopen;

        protected override void OnTriggerEnter2D(Collider2D other) => Touch(other.gameObject);

        protected override void OnParticleCollision(GameObject other) => Touch(other);

        /// <summary>The bullet's water met <paramref name="other"/>.</summary>
        public void Touch(GameObject other)
        {
            bullet ??= GetComponentInParent<Kappa_WaterBullet>(true);
            if (bullet is null || !bullet.flying) return;
            if (other.CompareTag("Ground")) bullet.Hit(false);
            else if ((other.CompareTag("Player") || other.CompareTag("PlayerCombat")) && Kovra.Player.Player.Instance is { IsInvi: false } && canHit)
            {
                bullet.Hit(true);
                canHit = false;
                Tweens.Delay(timeBetweenHit, _reopen ??= () => canHit = true).Bind(this);
            }
        }
    }
}
