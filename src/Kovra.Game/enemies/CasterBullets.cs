using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The poison caster's bullet: flies straight along its facing, its trail of poison hurting the hero it touches,
    /// and splashes on the ground or on the hero.
    /// </summary>
    public class MagicBullet : MonoBehaviour, IPoisonCarrier
    {
        public ParticleSystem? particleSystem;
        public ParticleSystem? particleSystem2;
        public Poision? hitScript;
        public MoveStraight? moveScript;
        public Rigidbody2D? rb;
        /// <summary>The ball itself, hidden once it has splashed.</summary>
        public GameObject? core;

        protected override void Awake()
        {
            rb = GetComponent<Rigidbody2D>();
            hitScript ??= GetComponentInChildren<Poision>(true);
            moveScript ??= GetComponent<MoveStraight>();
        }

        public void Shoot(float speed, float damage)
        {
            hitScript ??= GetComponentInChildren<Poision>(true);
            moveScript ??= GetComponent<MoveStraight>();
            moveScript?.SetSpeed(speed);
            if (hitScript is not null) hitScript.damage = (int)damage;
            core?.SetActive(true);
            if (particleSystem2 is not null)
            {
                particleSystem2.gameObject.SetActive(true);
                particleSystem2.Play();
            }
        }

        public void Hit()
        {
            particleSystem?.Play();
            particleSystem2?.Stop();
            core?.SetActive(false);
            if (rb is not null) rb.velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// The lightning caster's strike: a bolt of sparks along its facing. Of what its sparks touch, the first thing with
    /// health (on the touched collider or above it) is hurt once, even mid-dash; a new shot arms it again.
    /// </summary>
    public class LightningSkeletonAtk : MonoBehaviour
    {
        public bool canHit = true;
        public int damage = 2;
        public ParticleSystem? _particleSystem;

        public void Shoot(int dmg)
        {
            damage = dmg;
            canHit = true;
            _particleSystem ??= GetComponent<ParticleSystem>();
            if (_particleSystem is not null)
            {
                _particleSystem.Clear();
                _particleSystem.Play();
            }
            GetComponent<DelayDisable>()?.Init();
        }

        protected override void OnParticleCollision(GameObject other)
        {
            if (!canHit || other.GetComponentInParent<Health>() is not { } health) return;
            health.TakeDamage(damage, true, 0f, DamageType.None, false, null);
            canHit = false;
        }
    }

    /// <summary>The casters' pooled bullets and the hazards a dead fire or poison caster leaves.</summary>
    public static class CasterBulletTemplates
    {
        public const string FireAreaPath = "SkeletonFireArea", PoisonAreaPath = "SkeletonPoisonArea";

        private static readonly Color Poison = TrapLooks.Poison, PoisonLit = TrapLooks.PoisonLit, PoisonDark = new(40, 80, 30);
        private static readonly Color Bolt = new(255, 240, 120), BoltCore = new(255, 255, 235);
        private static readonly Color Fire = new(245, 130, 40), FireLit = new(255, 220, 110), FireDark = new(120, 40, 20);

        /// <summary>Seconds a lightning strike stays out before it goes back to the pool.</summary>
        public const float StrikeLife = 0.7f;

        public static void Register()
        {
            Claim(ObjectPoolType.PoisonBall, BuildPoisonBall);
            Claim(ObjectPoolType.LightningProjectile, BuildLightning);
            Claim(ObjectPoolType.FireBall, BuildFireBall);
            if (!Resources.IsTemplateRegistered(FireAreaPath)) Resources.RegisterTemplate(FireAreaPath, go => BuildDeadArea(go, Fire, FireLit, FireDark));
            if (!Resources.IsTemplateRegistered(PoisonAreaPath)) Resources.RegisterTemplate(PoisonAreaPath, go => BuildDeadArea(go, Poison, PoisonLit, PoisonDark));
        }

        private static void Claim(ObjectPoolType type, Action<GameObject> build)
        {
            var path = Kovra.Utils.ObjectPool.TemplatePath(type);
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, build);
        }

        private static GameObject Child(GameObject parent, string name) => EnemyCanvasForNameAndHPBar.Child(parent, name, Vector2.Zero);

        /// <summary>A green ball trailing poison that meets the ground and the hero's body.</summary>
        public static void BuildPoisonBall(GameObject go)
        {
            go.layer = Projectile.Layer;
            go.tag = "Bullet";
            var rb = go.AddComponent<Rigidbody2D>(b => { b.gravityScale = 0; b.freezeRotation = true; });
            var core = Child(go, "Ball");
            core.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Circle(0.22f, Poison, PoisonDark, 0.05f));
                r.Add(Shape.Circle(0.12f, new Color(170, 90, 200), default, 0, 0.02f, 0));
                r.Add(Shape.Circle(0.06f, PoisonLit, default, 0, -0.06f, 0.07f));
            });
            var trail = Child(go, "Poison");
            var trailPs = TrapLooks.PoisonFlight(trail, 40, 0.16f);
            var splashPs = TrapLooks.PoisonSplash(Child(go, "Splash"));
            var move = go.AddComponent<MoveStraight>(m => { m.rb = rb; m.timeDestroy = 3f; });
            var bullet = go.AddComponent<MagicBullet>(b => { b.rb = rb; b.particleSystem = splashPs; b.particleSystem2 = trailPs; b.moveScript = move; b.core = core; });
            var poison = trail.AddComponent<Poision>(p => p.magicBullet = bullet);
            bullet.hitScript = poison;
        }

        /// <summary>A bolt of bright sparks shot along the facing; each spark is spent on what it touches.</summary>
        public static void BuildLightning(GameObject go)
        {
            go.layer = Projectile.Layer;
            var ps = go.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.sortingOrder = 5; p.playOnAwake = false; p.loop = false; p.duration = 0.25f;
                p.rateOverTime = 120; p.bursts.Add(new ParticleBurst(0, 12));
                p.startLifetime = new MinMax(0.35f, 0.45f); p.startSpeed = new MinMax(13f, 16f); p.startSize = new MinMax(0.12f, 0.26f);
                p.startColor = new ColorRange(Bolt, BoltCore); p.shape = ParticleShape.Cone; p.shapeRotation = -90; p.coneAngle = 4; p.shapeRadius = 0.05f;
                p.look = ParticleLook.Spark; p.sparkStretch = 0.05f; p.simulationSpace = ParticleSpace.World; p.maxParticles = 80;
                p.collisionEnabled = true; p.collisionMask = GameAsset.DefaultGroundMask | (1 << HeroPhysics.BodyLayer);
                p.collisionLifetimeLoss = 1f;
            });
            go.AddComponent<LightningSkeletonAtk>(l => l._particleSystem = ps);
            go.AddComponent<DelayDisable>(d => d.delayTime = StrikeLife);
        }

        /// <summary>The fire caster's bullet: the water bullet's flight with a ball of flame for a look.</summary>
        public static void BuildFireBall(GameObject go)
        {
            WaterBulletTemplate.Build(go);
            if (go.GetComponent<ShapeRenderer>() is { } look)
            {
                look.Shapes.Clear();
                look.Add(Shape.Circle(0.26f, Fire, FireDark, 0.05f));
                look.Add(Shape.Circle(0.14f, FireLit, default, 0, 0.03f, 0.02f));
            }
        }

        /// <summary>A smouldering patch on the ground that hurts the hero standing in it.</summary>
        private static void BuildDeadArea(GameObject go, Color fill, Color lit, Color dark)
        {
            go.layer = 0;
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Ellipse(1.6f, 0.3f, new Color(fill.R, fill.G, fill.B, (byte)200), dark, 0.04f, 0, 0.08f));
            });
            go.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.playOnAwake = true; p.loop = true; p.rateOverTime = 14;
                p.startLifetime = new MinMax(0.4f, 0.8f); p.startSpeed = new MinMax(0.6f, 1.4f); p.startSize = new MinMax(0.1f, 0.22f);
                p.startColor = new ColorRange(fill, lit); p.shape = ParticleShape.Box; p.shapeBox = new Vector2(1.4f, 0.1f);
                p.simulationSpace = ParticleSpace.World; p.endSizeScale = 0.2f; p.gravityModifier = -0.2f;
            });
            go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.5f, 0.4f); b.offset = new Vector2(0, 0.2f); });
            go.AddComponent<Spike>(s => s.damage = 1);
        }
    }
}
