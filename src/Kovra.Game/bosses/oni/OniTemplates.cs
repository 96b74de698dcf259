/*
 * Registers builder callbacks for the oni lord and its two pooled waves, so that Resources can
 * assemble each object in code. Register is the entry point; it skips a path that already has a
 * template, so calling it again changes nothing. BuildOniLord makes the body first, then the child
 * areas and shooters, and lastly the boss component that is wired to them. BuildWave serves both
 * wave sizes and ends with the bullet component that OniLordShoot looks for on the objects it
 * takes from the pool.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The oni lord as a placed template ("OniLord"): a giant body with its club, the blade's area in front (it also
    /// stops thrown blades), the ground-impact area low ahead, its two wave shooters at its feet; and the pooled waves.
    /// </summary>
    public static class OniTemplates
    {
        public const string OniLordPath = "OniLord";
        public static readonly Vector2 BodySize = new(1.5f, 3.9f);

        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(OniLordPath)) Resources.RegisterTemplate(OniLordPath, BuildOniLord);
            RegisterWave(ObjectPoolType.OniLordWave, great: false);
            RegisterWave(ObjectPoolType.OniLordGreatWave, great: true);
        }

        public static void BuildOniLord(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, "oni_lord", BodySize);
            var rig = go.GetComponentInChildren<SkeletonAnimation>(true)!;
            rig.startAnimation = "Idle";
            // Continuous detection sweeps the body along its path, so a fast move under this
            // strong gravity does not skip through thin ground between two steps.
            if (go.GetComponent<Rigidbody2D>() is { } rb) { rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous; rb.gravityScale = 5f; }
            // The box is centred on its child, so in the boss's local space it covers x from 0.6
            // to 3.2 and y from 0.2 to 3.6.
            var weapon = Area(go, "Weapon", new Vector2(1.9f, 1.9f), new Vector2(2.6f, 3.4f), blocks: true);
            // By the same sum this one covers x from 0.7 to 4.1 but only y from 0 to 0.9, so a
            // hero high enough in the air is out of its reach.
            var impact = Area(go, "Impact", new Vector2(2.4f, 0.45f), new Vector2(3.4f, 0.9f), blocks: false);
            var wave = Child(go, "ShockWave", new Vector2(1.8f, 0.05f));
            var great = Child(go, "GreatShockWave", new Vector2(2.0f, 0.05f));
            // With the shooter's three waves, a spacing of 0.5 starts them at 0, 0.5 and 1.0 s;
            // duration is how long each wave rolls before it hides.
            var shootWave = wave.AddComponent<OniLordShoot>(s => { s.duration = 1.6f; s.timeBetweenShoot = 0.5f; });
            var shootGreat = great.AddComponent<OniLordShoot>(s => { s.duration = 2.2f; s.timeBetweenShoot = 0f; });
            var hand = Child(go, "MeleeAttackPosition", new Vector2(2.0f, 1.6f));
            // Added after the children because its fields point straight at them; a new area or
            // shooter must be created above this call before it can be assigned here.
            go.AddComponent<OniLord>(e =>
            {
                e.enemyType = EnemyType.OniLord;
                e.playerCheck = parts.playerCheck;
                e.skeleton = rig;
                e.weaponArea = weapon;
                e.impactArea = impact;
                e.shockWave = shootWave;
                e.greatShockWave = shootGreat;
                e.meleeAttackPosition = hand.transform;
                e.visibleExtent = new Vector2(3.5f, 3f);
                e.flipWhenGetHit = false;
                e.timeDelayAttack6 = 0.65f;
            });
            go.AddComponent<BossSpawn>(s => s.bossType = PlayerBoss.LockBoss2);
        }

        private static GameObject Area(GameObject go, string name, Vector2 at, Vector2 size, bool blocks)
        {
            var area = Child(go, name, at);
            area.layer = 0;
            area.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = size; });
            // The flag only decides what happens to thrown blades. Meeting the hero's hit box
            // raises Trigger on both areas, whatever its value.
            area.AddComponent<OniSwordCollider>(c => c.blockShuriken = blocks);
            return area;
        }

        private static void RegisterWave(ObjectPoolType type, bool great)
        {
            // The path comes from the pool's own naming, so the template is found under the type
            // the shooter asks for. The lambda captures the size, which ties each path to one kind
            // of wave.
            var path = Kovra.Utils.ObjectPool.TemplatePath(type);
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, go => BuildWave(go, great));
        }

        /// <summary>
        /// A wave: a ridge of torn earth with a hot crest, rolling on a kinematic body; a trigger low on the ground that
        /// a jump clears. The great wave is taller and wider, in the third phase's fury colours.
        /// </summary>
        public static void BuildWave(GameObject go, bool great)
        {
            go.layer = 12;
            go.tag = "Bullet";
            float h = great ? 2.1f : 1.1f, w = great ? 1.8f : 1.2f;
            // Kinematic and without gravity, the body keeps the velocity that the bullet's Shot
            // gives it, which is what makes the wave roll at a steady speed.
            go.AddComponent<Rigidbody2D>(r => { r.isKinematic = true; r.gravityScale = 0; r.freezeRotation = true; });
            // For the small wave the box is 0.96 wide and 0.935 high, centred at 0.462, so it
            // reaches from about the ground to 0.93 while the ridge is drawn up to 1.1.
            go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(w * 0.8f, h * 0.85f); b.offset = new Vector2(0, h * 0.42f); });
            var look = Child(go, "Look", Vector2.Zero);
            var rock = great ? new Color(120, 50, 60) : new Color(120, 96, 80);
            var edge = new Color(40, 24, 22);
            var crest = great ? new Color(255, 120, 70) : new Color(255, 196, 110);
            look.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                // The peak sits at a positive x, so the ridge leans to the right; Shot mirrors the
                // whole object when the direction is negative.
                r.Add(Shape.Polygon(new[]
                {
                    new Vector2(-w * 0.7f, 0), new Vector2(-w * 0.35f, h * 0.45f), new Vector2(-w * 0.05f, h * 0.7f),
                    new Vector2(w * 0.2f, h), new Vector2(w * 0.45f, h * 0.55f), new Vector2(w * 0.6f, 0),
                }, rock, edge, 0.05f));
                r.Add(Shape.Polygon(new[]
                {
                    new Vector2(-w * 0.1f, h * 0.62f), new Vector2(w * 0.2f, h * 0.92f), new Vector2(w * 0.38f, h * 0.55f), new Vector2(w * 0.1f, h * 0.5f),
                }, crest, default, 0));
                r.Add(Shape.Ellipse(w * 1.6f, 0.25f, new Color(200, 180, 150, 160), default, 0, -w * 0.2f, 0.05f));
            });
            go.AddComponent<OniLordShockWaveBullet>();
        }

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);
    }
}
