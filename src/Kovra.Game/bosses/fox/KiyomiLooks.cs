/*
 * Assembles the fox boss and her pooled pieces component by component and hands the builder
 * methods to the resource system under template paths. Register covers the boss herself,
 * RegisterPool the pieces, whose paths come from the object pool. BuildKiyomi works from the
 * inside out: it makes the body, claws, orb ring and tails first, then adds the boss component,
 * which takes references to them. The builders fix shapes, colliders and tuning values, while the
 * movement and damage rules live in the components they attach. Several shapes are laid out so
 * that scaling or turning their object gives the motion, so geometry and behaviour have to be
 * changed together.
 */
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The fox spirit's looks and its template: a tall fox woman in a kimono with a white fox face and a fan of tails,
    /// three tails and spring colours in her first phase, six in rose in the second, nine in violet fox-fire in the
    /// third; the ring of nine spirit orbs, the nine plunging tails, and the pooled shots, charm, heads and heal orbs.
    /// Her rigs are data (content/rigs/kiyomi.json and kiyomi_fox_head.json).
    /// </summary>
    public static class KiyomiLooks
    {
        public const string TemplatePath = "Kiyomi";
        public const string RigName = "kiyomi", HeadRigName = "kiyomi_fox_head";

        /// <summary>The rig's outline ink, for the pieces drawn outside the rig.</summary>
        public static readonly Color Ink = new(44, 28, 40);
        /// <summary>
        /// Orbs sets both the array sizes and the angle step of the ring. The tails are centred on
        /// the fixed index 4, so changing TailCount also means changing that offset in BuildKiyomi.
        /// </summary>
        public const int Orbs = 9, TailCount = 9;

        /// <summary>
        /// Checks before registering, so a repeated call leaves the first registration in place.
        /// </summary>
        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(TemplatePath)) Resources.RegisterTemplate(TemplatePath, BuildKiyomi);
        }

        public static void RegisterPool()
        {
            Pool(ObjectPoolType.KiyomiBullet, BuildBullet);
            Pool(ObjectPoolType.KiyomiCharm, BuildCharm);
            Pool(ObjectPoolType.KiyomiFoxHead, BuildFoxHead);
            Pool(ObjectPoolType.KiyomiHealthPointDrop, BuildHealOrb);
            Pool(ObjectPoolType.KiyomiHitGroundEffect, BuildGroundHit);
        }

        /// <summary>
        /// Asks the pool for the path that belongs to the type and registers the builder under that
        /// same path, which keeps pool and template in step. A path already registered is left
        /// alone.
        /// </summary>
        private static void Pool(ObjectPoolType type, Action<GameObject> build)
        {
            var path = ObjectPool.TemplatePath(type);
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, build);
        }

        // Kiyomi and her fox heads are drawn by the rigs "kiyomi" and "kiyomi_fox_head" in content/rigs/. The fox's
        // skins "Phase1" to "Phase3" are her phases (three, six, then all nine tails, the kimono recoloured); every clip
        // and the events her moves wait for are keyed there.

        // ---- the boss ------------------------------------------------------------------------------------

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);

        public static void BuildKiyomi(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, RigName, new Vector2(1.4f, 4.2f));
            // GroundBody must have put the rig under the body by this point, because the result is
            // used on the next line without a null check.
            var rig = go.GetComponentInChildren<SkeletonAnimation>(true)!;
            rig.initialSkin = "Phase1";
            rig.startAnimation = "Idle";
            // Continuous detection sweeps the body along its path, so a fast fall under the raised
            // gravity does not skip through thin ground between two steps.
            if (go.GetComponent<Rigidbody2D>() is { } rb) { rb.gravityScale = 4f; rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous; }

            var claws = Child(go, "Claws", new Vector2(1.4f, 2.4f));
            claws.layer = 0;
            // Centred on the claws' own position, the box covers x 0.3 to 2.5 and y 1.2 to 3.6 in
            // the boss's space, which is the area in front of her.
            claws.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(2.2f, 2.4f); });
            // Its boss reference is filled in at the end of the method, since the boss component
            // does not exist yet.
            var slash = claws.AddComponent<Kiyomi_SlashTriger>();
            var tailAt = Child(go, "TailAttackPosition", new Vector2(-0.6f, 3.2f));
            var charmAt = Child(go, "CharmAttackPosition", new Vector2(1.6f, 2.6f));
            var shield = Child(go, "Shield", new Vector2(0, 2.2f));
            shield.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.Add(Shape.Ellipse(3.4f, 5f, new Color(255, 200, 230, 70), new Color(255, 220, 240, 200), 0.08f)); });

            // the ring of spirit orbs about the chest, on slot pivots 40 degrees apart
            var ringGo = Child(go, "Spirit guardian", new Vector2(0, 2.6f));
            ringGo.layer = 0;
            var slots = new Transform[Orbs];
            var orbs = new Kiyomi_EnergyBall[Orbs];
            for (int i = 0; i < Orbs; i++)
            {
                var pivot = Child(ringGo, "Pivot " + i, Vector2.Zero);
                // The pivot carries the angle and the slot only the distance along the pivot's x
                // axis. Pivot 3 is turned by 3 * 360 / 9 = 120 degrees, so its slot lies up and to
                // the left of the centre. This split lets the ring change its radius by setting
                // one coordinate per slot.
                pivot.transform.localEulerAngles = new Vector3(0, 0, i * 360f / Orbs);
                var slot = Child(pivot, "Slot " + i, new Vector2(2.4f, 0));
                slots[i] = slot.transform;
                // The orb sits at local zero of its slot, so returning to local zero always means
                // returning to the ring. The slot is passed along because an orb leaves its parent
                // while it hunts and needs to find it again.
                orbs[i] = BuildOrb(Child(slot, "Orb " + i, Vector2.Zero), slot.transform);
            }
            var ring = ringGo.AddComponent<Kiyomi_SpiritGuardian>(g => { g.listSlot = slots; g.listEnemyBall = orbs; g.movement = go.GetComponentInChildren<Movement>(true); });

            // nine tails hanging under her, spread across the arena, that plunge into the ground
            var tailsGo = Child(go, "Nine tails", new Vector2(0, 0.6f));
            var nine = tailsGo.AddComponent<Kiyomi_NineTails>();
            // The x positions run from (0 - 4) * 1.8 = -7.2 to (8 - 4) * 1.8 = 7.2, with tail 4 in
            // the middle. The order of the list is the order in which the tails plunge and fade.
            for (int i = 0; i < TailCount; i++) nine.nineTails.Add(BuildPlungingTail(Child(tailsGo, "Plunging tail " + i, new Vector2((i - 4) * 1.8f, 0))));

            // Added after the children, because the initialiser needs the finished rig, shield,
            // ring and tails.
            var k = go.AddComponent<Kiyomi>(e =>
            {
                e.enemyType = EnemyType.Kiyomi;
                e.playerCheck = parts.playerCheck;
                e.skeleton = rig;
                e.scaleObj = rig.transform;
                e.shield = shield;
                e.tailAttackPosition = tailAt.transform;
                e.charmAttackPosition = charmAt.transform;
                e.spiritGuardian = ring;
                e.nineTails = nine;
                e.visibleExtent = new Vector2(4f, 4f);
                e.flipWhenGetHit = false;
            });
            // Closes the loop between the two: the claws report a touch to this component.
            slash.boss = k;
            go.AddComponent<BossSpawn>(s => s.bossType = PlayerBoss.LockBoss3);
        }

        private static Kiyomi_EnergyBall BuildOrb(GameObject go, Transform slot)
        {
            go.layer = 0;
            // Kinematic without gravity, so the orb rides on its slot until the hunt gives it a
            // velocity of its own.
            go.AddComponent<Rigidbody2D>(r => { r.isKinematic = true; r.gravityScale = 0; });
            go.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.35f; });
            var look = go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Circle(0.42f, new Color(190, 160, 255, 90), default, 0));
                r.Add(Shape.Circle(0.28f, new Color(230, 215, 255), new Color(140, 100, 230), 0.05f));
                r.Add(Shape.Circle(0.1f, Color.White, default, 0, 0.06f, 0.06f));
            });
            return go.AddComponent<Kiyomi_EnergyBall>(b => { b.renderer = look; b.myParent = slot; });
        }

        /// <summary>
        /// The tail is drawn along its local x axis from 0 to 1 and turned by -90 degrees, so that
        /// axis points down. Its x scale is therefore its length below the root: 0 hides it, and 5
        /// makes it five units long. Kiyomi_Tail animates that one number to plunge and to
        /// withdraw.
        /// </summary>
        private static Kiyomi_Tail BuildPlungingTail(GameObject go)
        {
            go.layer = 0;
            go.transform.localEulerAngles = new Vector3(0, 0, -90);
            go.transform.localScale = new Vector3(0, 1, 1);
            var fur = new Color(150, 90, 230);
            var look = go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Polygon(new[] { new Vector2(0, -0.35f), new Vector2(0.9f, -0.25f), new Vector2(1f, 0), new Vector2(0.9f, 0.25f), new Vector2(0, 0.35f) }, fur, Ink, 0.04f));
            });
            go.AddComponent<Rigidbody2D>(r => { r.isKinematic = true; r.gravityScale = 0; });
            // The half-unit offset puts the box over x 0 to 1 like the drawn fur, so the hit area
            // stretches with the picture and keeps the same root.
            go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1f, 0.5f); b.offset = new Vector2(0.5f, 0); });
            // Sits at the far end of the unit-long shape, so scaling the tail carries the
            // particles along with the point. The ground effect is placed here too.
            var tip = Child(go, "Tip", new Vector2(1f, 0));
            var ps = tip.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.playOnAwake = false; p.rateOverTime = 30; p.startLifetime = new MinMax(0.3f, 0.6f);
                p.startSpeed = new MinMax(0.5f, 2f); p.startSize = new MinMax(0.15f, 0.35f); p.simulationSpace = ParticleSpace.World;
                p.startColor = new ColorRange(new Color(200, 160, 255), new Color(120, 60, 200));
            });
            var t = go.AddComponent<Kiyomi_Tail>(x => { x.tailImages = new[] { look }; x.ps = ps; });
            // Stays inactive until StartTailPlunge switches it on.
            go.SetActive(false);
            return t;
        }

        // ---- pooled pieces -------------------------------------------------------------------------------

        private static void Body(GameObject go, float radius)
        {
            go.layer = 12;
            go.tag = "Bullet";
            // Gravity has no hold on these pieces; they move only by the velocity their component
            // sets, which gives shots a straight path and heal orbs an even fall.
            go.AddComponent<Rigidbody2D>(r => { r.isKinematic = true; r.gravityScale = 0; r.freezeRotation = true; });
            go.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = radius; });
        }

        public static void BuildBullet(GameObject go)
        {
            Body(go, 0.22f);
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                // The nose lies at x 0.3 and the longer trail at x -0.45, so the shape points
                // along +x, the direction Shoot turns and mirrors.
                r.Add(Shape.Polygon(new[] { new Vector2(-0.45f, 0), new Vector2(0, 0.22f), new Vector2(0.3f, 0), new Vector2(0, -0.22f) }, new Color(255, 170, 80, 220), new Color(200, 80, 40), 0.03f));
                r.Add(Shape.Circle(0.1f, new Color(255, 246, 200), default, 0, 0.1f, 0));
            });
            go.AddComponent<Kiyomi_bullet>();
        }

        /// <summary>
        /// The root holds the particles and the timing, and a child holds the trigger and the haze.
        /// Only the child is scaled, so widening the reach leaves the root's own scale untouched.
        /// </summary>
        public static void BuildCharm(GameObject go)
        {
            go.layer = 12;
            var ps = go.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.playOnAwake = false; p.rateOverTime = 24; p.startLifetime = new MinMax(0.6f, 1.2f);
                p.startSpeed = new MinMax(1f, 3f); p.startSize = new MinMax(0.2f, 0.4f); p.shape = ParticleShape.Cone; p.coneAngle = 20f;
                p.look = ParticleLook.Diamond; p.startColor = new ColorRange(new Color(255, 150, 210), new Color(255, 210, 240));
            });
            var reach = Child(go, "Reach", Vector2.Zero);
            reach.layer = 12;
            // The offset places the left edge on the charm's origin, so scaling x widens the reach
            // forward only: at scale 7 it covers 0 to 7. The drawn box below uses the same size
            // and offset and has to stay equal to it.
            reach.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1f, 1.6f); b.offset = new Vector2(0.5f, 0); });
            reach.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.Add(Shape.Box(1f, 1.6f, new Color(255, 170, 220, 70), default, 0, 0.5f, 0)); });
            reach.AddComponent<Kiyomi_CharmReach>();
            // These values replace the component's defaults. The reach waits 0.3 s, grows from 0.1
            // to 7 at 7 per second in about 1 s, then holds for 2.5 s, so a charm lasts roughly
            // 3.8 s. A hero it touches is affected for 6 s.
            go.AddComponent<Kiyomi_Charm>(c => { c.ps = ps; c.trigerObj = reach.transform; c.maxSizeTrigerScale = 7f; c.speedToMaxSizeTriger = 7f; c.delayTrigerScale = 0.3f; c.delayDeactive = 2.5f; c.timeInvertMove = 6; });
        }

        public static void BuildFoxHead(GameObject go)
        {
            Body(go, 0.5f);
            var rig = go.AddComponent<SkeletonAnimation>(a => { a.rigName = HeadRigName; a.startAnimation = "Attack8_Idle"; a.startLoop = true; a.sortingLayerName = "Effect"; });
            // The head gets its own collider because it changes the radius between lurking and
            // diving. The default range repeats the body radius given above, and both should
            // change together.
            go.AddComponent<Kiyomi_FlockOfFoxes>(f => { f.skeleton = rig; f.collider2D = go.GetComponent<CircleCollider2D>(); f.defaultColliderRange = 0.5f; });
        }

        public static void BuildHealOrb(GameObject go)
        {
            Body(go, 0.3f);
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Circle(0.34f, new Color(140, 255, 170, 90), default, 0));
                r.Add(Shape.Circle(0.2f, new Color(210, 255, 220), new Color(60, 170, 90), 0.04f));
            });
            go.AddComponent<Kiyomi_HealthDrop>();
        }

        public static void BuildGroundHit(GameObject go)
        {
            go.layer = 12;
            go.AddComponent<ParticleSystem>(p =>
            {
                // With a rate of zero, the single burst of 40 at the start is the whole effect,
                // and nothing shows until Appear plays it.
                p.sortingLayerName = "Effect"; p.loop = false; p.playOnAwake = false; p.rateOverTime = 0; p.bursts.Add(new ParticleBurst(0, 40));
                p.startLifetime = new MinMax(0.4f, 0.9f); p.startSpeed = new MinMax(3f, 7f); p.startSize = new MinMax(0.15f, 0.35f); p.gravityModifier = 0.6f;
                p.shape = ParticleShape.Cone; p.coneAngle = 60f; p.shapeRotation = 90f; p.startColor = new ColorRange(new Color(190, 150, 255), new Color(110, 70, 60));
                // Sparks are tested against the player mask, and a lifetime loss of 1 ends a spark
                // at its first collision. Appear decides when collisions are switched on.
                p.collisionMask = EnemyBase.PlayerMask; p.collisionLifetimeLoss = 1f;
            });
            go.AddComponent<GroundHit_ps>();
        }
    }

    /// <summary>The charm's reach: passes a hero's touch on to the charm it belongs to.</summary>
    public class Kiyomi_CharmReach : MonoBehaviour
    {
        private Kiyomi_Charm? _charm;

        /// <summary>
        /// The trigger lies on a child while Kiyomi_Charm sits on the root, so the parent is looked
        /// up at the first touch and kept for later ones.
        /// </summary>
        protected override void OnTriggerEnter2D(Collider2D other) => (_charm ??= GetComponentInParent<Kiyomi_Charm>())?.Charm(other);
    }
}
