/*
 * Registers and holds the build functions of two ground bosses and two pooled projectiles.
 * Register ties each function to a path in Resources: the bosses use the path constants, the
 * projectiles the path that ObjectPool gives for their type. A builder receives a GameObject and
 * fits it with children, colliders and components; the boss builders make the children first,
 * because the setup callback of the boss component stores references to them. The class keeps no
 * mutable state of its own.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The fishing village's two water mini-bosses as placed templates ("Kappa", "Samebito"), and the samebito's pooled
    /// trident and tsunami.
    /// </summary>
    public static class WaterBossTemplates
    {
        public const string KappaPath = "Kappa";
        public const string SamebitoPath = "Samebito";
        /// <summary>
        /// Sizes the samebito's column array and bounds the loop that fills it, so the burst
        /// manager gets an array without gaps.
        /// </summary>
        public const int ColumnCount = 6;

        /// <summary>
        /// Used here by the wave alone: Water fills its body, WaterDeep outlines it, Foam draws the
        /// crest and the strip at its foot. Water and Foam are slightly see-through (alpha 220 and
        /// 230), WaterDeep is opaque.
        /// </summary>
        public static readonly Color Water = new(90, 160, 230, 220), WaterDeep = new(40, 90, 170), Foam = new(236, 248, 255, 230);

        /// <summary>
        /// Each path is checked before it is registered, so a repeated call changes nothing and a
        /// template already under that path stays.
        /// </summary>
        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(KappaPath)) Resources.RegisterTemplate(KappaPath, BuildKappa);
            if (!Resources.IsTemplateRegistered(SamebitoPath)) Resources.RegisterTemplate(SamebitoPath, BuildSamebito);
            Pool(ObjectPoolType.SamebitoTrident, BuildTrident);
            Pool(ObjectPoolType.SamebitoWave, BuildWave);
        }

        private static void Pool(ObjectPoolType type, Action<GameObject> build)
        {
            var path = ObjectPool.TemplatePath(type);
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, build);
        }

        /// <summary>
        /// The kappa: a small body whose hit box changes with its gait, its claw's circle ahead of its hands, the muzzle
        /// of its water shot at its beak.
        /// </summary>
        public static void BuildKappa(GameObject go)
        {
            // Has to come first: the lookups below expect a SkeletonAnimation, a Core and a box
            // collider under the object, and the player check comes from its result.
            var parts = EnemyTemplates.GroundBody(go, "kappa", new Vector2(0.9f, 2.1f));
            var rig = go.GetComponentInChildren<SkeletonAnimation>(true)!;
            rig.startAnimation = "Move2";
            var claw = Child(go, "MeleeHitPos", new Vector2(0.9f, 1.0f));
            var muzzle = Child(go, "ShootWaterPosition", new Vector2(0.6f, 1.7f));
            // Searches below the Core and not the whole body, so that the box found is the one the
            // core carries.
            var box = go.GetComponentInChildren<Core>(true)!.GetComponentInChildren<BoxCollider2D>(true);
            go.AddComponent<Kappa>(e =>
            {
                e.enemyType = EnemyType.MiniBossKappa;
                e.playerCheck = parts.playerCheck;
                e.meleeHitPos = claw.transform;
                e.shootWaterPosition = muzzle.transform;
                e.combatCollider = box;
                // Each offset is half the height of its box (2.0 and 1.0, 2.2 and 1.1, 1.8 and
                // 0.9), which keeps the bottom edge at height 0 in all three sizes. Change a
                // height and its offset together.
                e.size1 = new Vector2(1.1f, 2.0f); e.offset1 = new Vector2(0, 1.0f);
                e.size2 = new Vector2(1.0f, 2.2f); e.offset2 = new Vector2(0, 1.1f);
                e.size3 = new Vector2(1.2f, 1.8f); e.offset3 = new Vector2(0, 0.9f);
                e.visibleExtent = new Vector2(1.4f, 1.6f);
            });
            go.AddComponent<BossSpawn>(s => s.bossType = PlayerBoss.LockMiniBoss3);
        }

        /// <summary>
        /// The samebito: a tall shark-man; the trident leaves from its raised hand, its melee hit box reaches ahead of it
        /// and a row of columns lies under it, turning with it.
        /// </summary>
        public static void BuildSamebito(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, "samebito", new Vector2(1.1f, 2.9f));
            var rig = go.GetComponentInChildren<SkeletonAnimation>(true)!;
            rig.startAnimation = "Move";
            var hand = Child(go, "ThrowTridentPosition", new Vector2(0.5f, 3.3f));
            var hit = Child(go, "MeleHit", new Vector2(1.2f, 1.2f));
            hit.layer = 0;
            // A trigger reports overlaps without pushing bodies, so the reach of the blow does not
            // shove what it touches.
            hit.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.8f, 2.2f); });
            hit.AddComponent<Samebito_MeleHit>();
            var row = Child(go, "WaterBurst", new Vector2(0.3f, 0));
            var columns = new Samebito_WaterColumn[ColumnCount];
            for (int i = 0; i < ColumnCount; i++) columns[i] = BuildColumn(row, i);
            row.AddComponent<Samebito_WaterBurstManager>(m => m.columns = columns);
            go.AddComponent<Samebito>(e =>
            {
                e.enemyType = EnemyType.Samebito;
                e.playerCheck = parts.playerCheck;
                e.throwTridentPosition = hand.transform;
                // Stays null when the body carries no name and health bar canvas.
                e.infoBar = go.GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true)?.gameObject;
                e.visibleExtent = new Vector2(1.8f, 2f);
            });
            go.AddComponent<BossSpawn>(s => s.bossType = PlayerBoss.LockMiniBoss4);
        }

        /// <summary>
        /// Builds one column and returns it switched off. The box is 3.4 high and lifted by 1.7, so
        /// it rises from the row's level instead of reaching below it.
        /// </summary>
        private static Samebito_WaterColumn BuildColumn(GameObject row, int i)
        {
            // Every column starts at the row's own origin; the index only goes into the name, and
            // no spacing is set here.
            var col = Child(row, "Column " + i, Vector2.Zero);
            col.layer = 12;
            col.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.0f, 3.4f); b.offset = new Vector2(0, 1.7f); });
            var look = Child(col, "Look", Vector2.Zero);
            var rig = look.AddComponent<SkeletonAnimation>(a => { a.rigName = "water_column"; a.startAnimation = "Erupt"; a.startLoop = false; a.sortingLayerName = "Effect"; });
            var c = col.AddComponent<Samebito_WaterColumn>(w => w._skeletonAnimation = rig);
            // Comes last, once the parts are in place; the column shows and hits nothing until it
            // is activated.
            col.SetActive(false);
            return c;
        }

        /// <summary>A golden three-pronged trident on a light body that flies along its right vector.</summary>
        public static void BuildTrident(GameObject go)
        {
            go.layer = 12;
            go.tag = "Bullet";
            // Gravity of 0.3 bends the flight slightly, the frozen rotation keeps physics from
            // spinning it, and continuous detection keeps a fast, thin body from skipping through
            // a collider between two steps.
            go.AddComponent<Rigidbody2D>(r => { r.gravityScale = 0.3f; r.freezeRotation = true; r.collisionDetectionMode = CollisionDetectionMode2D.Continuous; });
            // Spans x from -0.85 to 1.05 and y from -0.15 to 0.15, so the prong tips at 1.15 and
            // the outer prongs at 0.22 up and down lie outside the hit area.
            go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.9f, 0.3f); b.offset = new Vector2(0.1f, 0); });
            var gold = new Color(236, 196, 80); var edge = new Color(90, 64, 20);
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.RoundBox(1.8f, 0.1f, 0.05f, new Color(130, 90, 60), edge, 0.03f, -0.2f, 0));
                r.Add(Shape.Polygon(new[] { new Vector2(0.65f, -0.25f), new Vector2(0.75f, -0.25f), new Vector2(0.75f, 0.25f), new Vector2(0.65f, 0.25f) }, gold, edge, 0.03f));
                // One triangle per prong: y = -0.22 gives a base from -0.27 to -0.17 at x 0.72 and
                // a tip at x 1.15. The bases start inside the crossbar, which spans 0.65 to 0.75,
                // so no gap shows.
                foreach (float y in new[] { -0.22f, 0f, 0.22f })
                    r.Add(Shape.Polygon(new[] { new Vector2(0.72f, y - 0.05f), new Vector2(1.15f, y), new Vector2(0.72f, y + 0.05f) }, gold, edge, 0.03f));
            });
            go.AddComponent<Samebito_Trident>();
        }

        /// <summary>A curling wave of unit size (the boss gives its full scale): a blue body, a white crest, a trigger over it without gravity.</summary>
        public static void BuildWave(GameObject go)
        {
            go.layer = 12;
            go.tag = "Bullet";
            // A kinematic body is moved by neither gravity nor contacts, so its motion has to be
            // given by script.
            go.AddComponent<Rigidbody2D>(r => { r.isKinematic = true; r.gravityScale = 0; r.freezeRotation = true; });
            // Covers x from -0.4 to 0.4 and y from 0 to 0.9, a little inside the drawn wave,
            // before the boss scales it.
            go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.8f, 0.9f); b.offset = new Vector2(0, 0.45f); });
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                // Runs from the rear foot over the crest to the front foot. The step back from x
                // 0.55 to 0.35 under the crest forms the curl and makes the outline concave.
                r.Add(Shape.Polygon(new[]
                {
                    new Vector2(-0.6f, 0), new Vector2(-0.45f, 0.45f), new Vector2(-0.1f, 0.85f), new Vector2(0.3f, 1f), new Vector2(0.55f, 0.85f),
                    new Vector2(0.35f, 0.7f), new Vector2(0.5f, 0.35f), new Vector2(0.55f, 0),
                }, Water, WaterDeep, 0.04f));
                // Its first three points repeat points of the body's outline, so a change to the
                // crest above must be made here too.
                r.Add(Shape.Polygon(new[] { new Vector2(-0.1f, 0.85f), new Vector2(0.3f, 1f), new Vector2(0.55f, 0.85f), new Vector2(0.3f, 0.88f) }, Foam, default, 0));
                r.Add(Shape.Ellipse(1.2f, 0.12f, Foam, default, 0, 0, 0.04f));
            });
            go.AddComponent<Samebito_Wave>();
        }

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);
    }
}
