/*
 * Provides two practice targets for the hero: a dummy that falls and gets up again, and a shield
 * that turns blades back. Build assembles the dummy from health, enemy, drawing and collider
 * parts, and is shared by the registered template and by Spawn. At run time the Health component
 * drives everything: its damage event leads to Flash and its death event to Fall, and each starts
 * a delay that ends in Unflash or StandUp. The pips are redrawn from the current health at those
 * moments. ShieldReflector works alone, from its trigger collider.
 */
using Kovra.Defines;
using Kovra.Enemy;
using Kovra.Engine;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// A straw training dummy: an enemy that takes slashes and blades like any other (weaknesses included), flashes
    /// when hit, shows its health as pips and stands up again a moment after it falls.
    /// </summary>
    public class TrainingDummy : MonoBehaviour
    {
        public const string TemplatePath = "Stage/TrainingDummy";

        public int maxHealth = 6;
        public float reviveDelay = 1.2f;
        public ShapeRenderer? body;
        public ShapeRenderer? pips;
        /// <summary>The white silhouette shown for a frame or two when hit.</summary>
        public GameObject? flash;

        private Health? _health;
        /// <summary>
        /// The delegates are kept in fields so that OnDestroy removes the very instances Awake
        /// added, and so that repeated hits reuse the same delay callbacks.
        /// </summary>
        private Action<int>? _onHit;
        private Action? _onDeath, _revive, _unflash;
        private static readonly Color Straw = new(226, 190, 110);
        private static readonly Color Cloth = new(176, 70, 56);

        /// <summary>Times the dummy has fallen.</summary>
        public int Falls { get; private set; }
        public Health? Health => _health;

        protected override void Awake()
        {
            _health = GetComponent<Health>();
            // Without a Health component nothing is subscribed, and the methods that touch health
            // or pips do nothing with them.
            if (_health is null) return;
            _health.OnTakeDamage += _onHit ??= _ => Flash();
            _health.OnDeath += _onDeath ??= Fall;
        }

        protected override void Start()
        {
            // Done in Start, so that it uses the maxHealth set on the component when it was built.
            _health?.SetupHealth(maxHealth);
            DrawPips();
        }

        protected override void OnDestroy()
        {
            if (_health is null) return;
            _health.OnTakeDamage -= _onHit;
            _health.OnDeath -= _onDeath;
        }

        private void Flash()
        {
            flash?.SetActive(true);
            if (body is not null) body.transform.localRotationZ = 8;
            // The tilt of 8 degrees and the white silhouette last 0.08 seconds; Unflash then
            // restores the pose.
            Tweens.Delay(0.08f, _unflash ??= Unflash).Bind(this);
            DrawPips();
        }

        private void Unflash()
        {
            flash?.SetActive(false);
            if (body is null) return;
            // The flash may end while the dummy is down, so the pose depends on health: 80 degrees
            // if dead, upright otherwise. Always returning to 0 would stand a fallen dummy up
            // before its revival.
            body.transform.localRotationZ = _health is { } h && h.IsDead() ? 80 : 0;
        }

        private void Fall()
        {
            Falls++;
            if (body is not null) body.transform.localRotationZ = 80;
            // With the default delay the dummy lies for 1.2 seconds before StandUp.
            Tweens.Delay(reviveDelay, _revive ??= StandUp).Bind(this);
        }

        private void StandUp()
        {
            if (_health is null) return;
            // The dead flag is cleared and health refilled before hits are allowed again; the pips
            // come last so that they read the refilled value.
            _health.SetIsDead(false);
            _health.SetupHealth(maxHealth);
            _health.SetCanHit(true);
            if (body is not null) body.transform.localRotationZ = 0;
            DrawPips();
        }

        private void DrawPips()
        {
            if (pips is null || _health is null) return;
            pips.Shapes.Clear();
            // At least one pip is drawn, even if the maximum is 0.
            int max = Math.Max(1, _health.MaxHealthPoints);
            float w = 0.22f;
            // Centres the row on the object. For 6 pips the first sits at −5 × 0.22 / 2 = −0.55
            // and the last at −0.55 + 5 × 0.22 = 0.55.
            float x0 = -(max - 1) * w / 2;
            for (int i = 0; i < max; i++)
            {
                // Pips fill from the left: with 4 of 6 health, indices 0 to 3 are bright and 4 and
                // 5 dark.
                bool full = i < _health.HealthPoints;
                pips.Add(Shape.Circle(0.08f, full ? new Color(240, 80, 70) : new Color(70, 50, 55), new Color(40, 24, 28), 0.025f, x0 + i * w, 0));
            }
        }

        /// <summary>Registers the dummy's template (weak to fire, so coated throws show the doubling).</summary>
        public static void Register() => Resources.RegisterTemplate(TemplatePath, go => Build(go, new[] { EnemyWeak.Fire }));

        /// <summary>A dummy standing with its feet at <paramref name="feet"/>.</summary>
        public static TrainingDummy Spawn(Vector2 feet, EnemyWeak[]? weaks = null, int health = 6)
        {
            var go = new GameObject("TrainingDummy");
            go.transform.position = new Vector3(feet, 0);
            // Null weaknesses mean weak to fire, while an empty array is passed on as it is and
            // means none.
            Build(go, weaks ?? new[] { EnemyWeak.Fire }, health);
            return go.GetComponent<TrainingDummy>()!;
        }

        /// <summary>
        /// The origin is at the feet, so all shapes and boxes are offset upwards. Health is added
        /// before TrainingDummy, whose Awake looks it up on the same object. The health argument
        /// goes to both the enemy configuration and maxHealth, which must agree.
        /// </summary>
        private static void Build(GameObject go, EnemyWeak[] weaks, int health = 6)
        {
            go.tag = "Enemy";
            go.layer = HeroPhysics.EnemyLayer;
            go.AddComponent<Health>(h => h.timeBetweenHit = 0.1f);
            go.AddComponent<EnemyBase>(e =>
            {
                e.manualConfig = true;
                e.enemyConfig = new Data.EnemyConfig { Name = "TrainingDummy", Health = health, Weaks = weaks };
            });

            var look = Child(go, "Body", Vector2.Zero);
            var body = look.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Enemy";
                r.Add(Shape.Box(0.16f, 1.9f, new Color(120, 82, 52), StageKit.Outline, 0.04f, 0, 0.95f));          // post
                r.Add(Shape.RoundBox(0.9f, 1.1f, 0.3f, Straw, StageKit.Outline, 0.05f, 0, 1.35f));                 // straw body
                r.Add(Shape.Box(0.92f, 0.16f, Cloth, StageKit.Outline, 0.03f, 0, 1.1f));                           // sash
                r.Add(Shape.Box(1.5f, 0.14f, new Color(120, 82, 52), StageKit.Outline, 0.03f, 0, 1.6f));           // arms
                r.Add(Shape.Circle(0.34f, Straw, StageKit.Outline, 0.05f, 0, 2.2f));                               // head
                r.Add(Shape.Circle(0.05f, Color.White, default, 0, -0.1f, 2.24f));
                r.Add(Shape.Circle(0.05f, Color.White, default, 0, 0.1f, 2.24f));
            });
            // A child of the body, so it tilts along with it; its shapes are slightly larger than
            // the straw ones (0.96 against 0.9 wide) to cover them.
            var flash = Child(look, "Flash", Vector2.Zero);
            flash.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Enemy"; r.sortingOrder = 1;
                var white = new Color(255, 255, 255, 235);
                r.Add(Shape.RoundBox(0.96f, 1.16f, 0.3f, white, default, 0, 0, 1.35f));
                r.Add(Shape.Box(1.56f, 0.2f, white, default, 0, 0, 1.6f));
                r.Add(Shape.Circle(0.38f, white, default, 0, 0, 2.2f));
            });
            flash.SetActive(false);
            var pipsObject = Child(go, "Pips", new Vector2(0, 2.85f));
            var pips = pipsObject.AddComponent<ShapeRenderer>(r => r.sortingLayerName = "Effect");

            var core = Child(go, "Core", Vector2.Zero);
            core.AddComponent<Core>();
            var combat = Child(core, "Combat", Vector2.Zero);
            combat.tag = "EnemyCombat";
            combat.AddComponent<Combat>();
            // The hit box reaches from 1.35 − 1.15 = 0.2 to 2.5 above the feet, about up to the
            // top of the head.
            combat.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.0f, 2.3f); b.offset = new Vector2(0, 1.35f); });
            var check = Child(go, "PlayerCheck", new Vector2(0, 1.4f));
            go.GetComponent<EnemyBase>()!.playerCheck = check.transform;
            go.AddComponent<TrainingDummy>(d => { d.maxHealth = health; d.body = body; d.pips = pips; d.flash = flash; });
        }

        private static GameObject Child(GameObject parent, string name, Vector2 local)
        {
            // The child takes over the parent's layer but not its tag, which is why Combat sets
            // its own.
            var go = new GameObject(name) { layer = parent.layer };
            go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = new Vector3(local, 0);
            return go;
        }
    }

    /// <summary>A shield post that turns hero blades back at the hero (as an enemy's shield does).</summary>
    public class ShieldReflector : MonoBehaviour
    {
        /// <summary>Damage of the turned blade; −1 keeps the blade's own.</summary>
        public int backDamage = -1;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // The tag is tested first as a cheap filter. The collider may sit on a child of the
            // blade, so the projectile is searched for up the hierarchy, and one that is not the
            // hero's is left alone.
            if (!other.CompareTag("PlayerBullet")) return;
            var projectile = other.GetComponentInParent<Projectile>(true);
            if (projectile is null || !projectile.IsPlayerBullet) return;
            projectile.BackDamage(backDamage);
        }

        /// <summary>A tall shield tagged "Shield" with its feet at <paramref name="feet"/>.</summary>
        public static ShieldReflector Spawn(Vector2 feet, int backDamage = -1)
        {
            var go = new GameObject("Shield") { tag = "Shield", layer = HeroPhysics.EnemyLayer };
            go.transform.position = new Vector3(feet, 0);
            // Half the height as offset puts the lower edge of the box at the feet.
            go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.4f, 2.2f); b.offset = new Vector2(0, 1.1f); });
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Enemy";
                r.Add(Shape.RoundBox(0.4f, 2.2f, 0.15f, new Color(120, 130, 150), StageKit.Outline, 0.05f, 0, 1.1f));
                r.Add(Shape.Box(0.12f, 1.8f, new Color(170, 180, 200), default, 0, 0, 1.1f));
            });
            return go.AddComponent<ShieldReflector>(s => s.backDamage = backDamage);
        }
    }
}
