using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The enemy templates that stage maps place by type name, and the parts every ground enemy shares: body and
    /// hit box, health, rig, the core with its probes, the sight point, the drop and the name panel.
    /// </summary>
    public static class EnemyTemplates
    {
        public const string SoldierPath = "Soldier";
        public const string SpearSoldierPath = "SpearSoldier";
        /// <summary>The skeleton soldier: a soldier of bones that bursts into bones when it falls.</summary>
        public const string SkeletonSoldierPath = "Skeleton_1";
        public const string ShieldSoldierPath = "ShieldSoldier";
        public const string ShieldSpearSoldierPath = "ShieldSpearSoldier";
        public const string SpikeShieldPath = "SpikeShield";
        /// <summary>The shield a spike-shield man leaves behind.</summary>
        public const string SpikeShieldDropPath = "SpikeShieldDrop";
        public const string KamikazePath = "Kamikaze";
        public const string GoblinNimblePath = "GoblinNimble";
        /// <summary>Length of the nimble goblin's lunge clip.</summary>
        public const float GoblinLungeLength = 0.8f;
        /// <summary>The bomb of the kamikaze and the bomb throwers.</summary>
        public const string BoomPath = "Boom";
        /// <summary>Length of the kamikaze's self-destruction clip.</summary>
        public const float KamikazeAttackLength = 0.6f;

        /// <summary>Blades a shield soldier's shield turns back, in percent.</summary>
        public const float ShieldBackRate = 35f;

        /// <summary>Length of the strike clip of the soldier rigs and the moment of its blow (seconds into it).</summary>
        public const float SoldierAttackLength = 0.68f, SoldierBlowAt = 0.36f;

        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(SoldierPath)) Resources.RegisterTemplate(SoldierPath, go => BuildSoldier(go, EnemyType.Soldier));
            if (!Resources.IsTemplateRegistered(SpearSoldierPath)) Resources.RegisterTemplate(SpearSoldierPath, go => BuildSoldier(go, EnemyType.SpearSoldier));
            if (!Resources.IsTemplateRegistered(SkeletonSoldierPath)) Resources.RegisterTemplate(SkeletonSoldierPath, go => BuildSoldier(go, EnemyType.Skeleton_1));
            if (!Resources.IsTemplateRegistered(ShieldSoldierPath)) Resources.RegisterTemplate(ShieldSoldierPath, go => BuildShieldSoldier(go, EnemyType.ShieldSoldier));
            if (!Resources.IsTemplateRegistered(ShieldSpearSoldierPath)) Resources.RegisterTemplate(ShieldSpearSoldierPath, go => BuildShieldSoldier(go, EnemyType.ShieldSpearSoldier));
            if (!Resources.IsTemplateRegistered(SpikeShieldPath)) Resources.RegisterTemplate(SpikeShieldPath, BuildSpikeShieldMan);
            if (!Resources.IsTemplateRegistered(SpikeShieldDropPath)) Resources.RegisterTemplate(SpikeShieldDropPath, BuildSpikeShieldDrop);
            if (!Resources.IsTemplateRegistered(KamikazePath)) Resources.RegisterTemplate(KamikazePath, BuildKamikaze);
            if (!Resources.IsTemplateRegistered(GoblinNimblePath)) Resources.RegisterTemplate(GoblinNimblePath, BuildGoblinNimble);
            if (!Resources.IsTemplateRegistered(BoomPath)) Resources.RegisterTemplate(BoomPath, BuildBoom);
            WildTemplates.Register();
            RangedTemplates.Register();
            AmbushTemplates.Register();
        }

        /// <summary>A soldier of <paramref name="kind"/> standing with its feet at <paramref name="feet"/>.</summary>
        public static SoldierEnemy SpawnSoldier(Vector2 feet, EnemyType kind = EnemyType.Soldier, bool faceLeft = false)
        {
            var go = new GameObject(kind.ToString());
            go.transform.position = new Vector3(feet, 0);
            go.transform.localMirrored = faceLeft;
            BuildSoldier(go, kind);
            return go.GetComponent<SoldierEnemy>()!;
        }

        public static void BuildSoldier(GameObject go, EnemyType kind)
        {
            bool spear = kind == EnemyType.SpearSoldier;
            var rig = kind switch { EnemyType.SpearSoldier => "spear_soldier", EnemyType.Skeleton_1 => "skeleton_1", _ => "soldier" };
            var parts = GroundBody(go, rig, new Vector2(0.8f, 2.3f));
            var strike = Child(go, "MeleeAttackPosition", spear ? new Vector2(0.5f, 1.35f) : new Vector2(0.95f, 1.2f));
            go.AddComponent<SoldierEnemy>(e =>
            {
                e.enemyType = kind;
                e.playerCheck = parts.playerCheck;
                e.meleeAttackPosition = strike.transform;
                e.timeAnimAttackState = SoldierAttackLength;
                e.timeTakeAttack = SoldierAttackLength - SoldierBlowAt;
                e.visibleExtent = new Vector2(1.4f, 1.6f);
            });
        }

        /// <summary>An enemy of a kind built by <paramref name="build"/>, standing with its feet at <paramref name="feet"/>.</summary>
        public static T Spawn<T>(Vector2 feet, EnemyType kind, Action<GameObject, EnemyType> build, bool faceLeft = false) where T : EnemyBase
        {
            var go = new GameObject(kind.ToString());
            go.transform.position = new Vector3(feet, 0);
            go.transform.localMirrored = faceLeft;
            build(go, kind);
            return go.GetComponent<T>()!;
        }

        /// <summary>A soldier with a tall shield on its guard arm; the shield's trigger turns blades back by chance.</summary>
        public static void BuildShieldSoldier(GameObject go, EnemyType kind)
        {
            bool spear = kind == EnemyType.ShieldSpearSoldier;
            var parts = GroundBody(go, spear ? "shield_spear_soldier" : "shield_soldier", new Vector2(0.8f, 2.3f));
            var strike = Child(go, "MeleeAttackPosition", spear ? new Vector2(0.5f, 1.35f) : new Vector2(0.95f, 1.2f));
            var guard = Child(go, "Shield", new Vector2(0.62f, 0));
            guard.tag = "Shield";
            guard.layer = 0;   // off the enemy layer: a blade meeting it must not count as a hit on the soldier
            var fx = Child(guard, "Flash", new Vector2(0, 1.2f));
            fx.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Enemy"; r.sortingOrder = 20;
                r.Add(Shape.Ellipse(0.75f, 1.7f, new Color(255, 244, 190, 150), new Color(255, 255, 255), 0.05f));
            });
            fx.SetActive(false);
            var box = guard.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.35f, 1.5f); b.offset = new Vector2(0, 1.2f); });
            guard.AddComponent<EnemyShield>(sh => { sh.fxShield = fx; sh.backRate = ShieldBackRate; });
            go.AddComponent<ShieldSoldierEnemy>(e =>
            {
                e.enemyType = kind;
                e.playerCheck = parts.playerCheck;
                e.meleeAttackPosition = strike.transform;
                e.shieldCollider = box;
                e.timeAnimAttackState = SoldierAttackLength;
                e.timeTakeAttack = SoldierAttackLength - SoldierBlowAt;
                e.visibleExtent = new Vector2(1.4f, 1.6f);
            });
        }

        private static readonly Color SpikeWood = new(112, 86, 60), SpikeIron = new(196, 204, 214), SpikeEdge = new(40, 30, 34);

        /// <summary>A spiked shield as drawn flat: a plank <paramref name="length"/> long with spikes along its upper edge.</summary>
        private static void DrawSpikedPlank(ShapeRenderer r, float length, float thick)
        {
            r.Add(Shape.RoundBox(length, thick, 0.08f, SpikeWood, SpikeEdge, 0.05f));
            r.Add(Shape.Box(length - 0.2f, 0.07f, SpikeIron, default, 0, 0, 0));
            int n = (int)(length / 0.3f);
            for (int i = 0; i < n; i++)
            {
                float x = -length / 2 + 0.15f + i * (length - 0.3f) / Math.Max(1, n - 1);
                r.Add(Shape.Polygon(new[] { new Vector2(x - 0.09f, thick / 2), new Vector2(x, thick / 2 + 0.3f), new Vector2(x + 0.09f, thick / 2) }, SpikeIron, SpikeEdge, 0.03f));
            }
        }

        /// <summary>
        /// The spike-shield man: the shield rides flat on its head until it notices the hero, then stands in front of it
        /// (spikes forward) with a trigger that hurts the hero; the points where a left-behind shield lies or stands.
        /// </summary>
        public static void BuildSpikeShieldMan(GameObject go)
        {
            var parts = GroundBody(go, "spike_shield_man", new Vector2(0.9f, 2.3f));
            var top = Child(go, "ShieldTop", new Vector2(0.05f, 2.95f));
            top.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Enemy"; r.sortingOrder = 20; DrawSpikedPlank(r, 1.9f, 0.34f); });
            var front = Child(go, "Shield", new Vector2(0.9f, 1.2f));
            front.layer = 0;
            front.tag = "Shield";
            front.transform.localRotationZ = -90;   // spikes to the front
            front.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Enemy"; r.sortingOrder = 20; DrawSpikedPlank(r, 2.0f, 0.34f); });
            front.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(2.0f, 0.8f); b.offset = new Vector2(0, 0.2f); });
            front.SetActive(false);
            var lying = Child(go, "ShieldLying", new Vector2(0.4f, 0.2f));
            var standing = Child(go, "ShieldStanding", new Vector2(0.9f, 1.2f));
            var man = go.AddComponent<SpikeShieldMan>(e =>
            {
                e.enemyType = EnemyType.SpikeShield;
                e.playerCheck = parts.playerCheck;
                e.shield = front;
                e.shieldTop = top;
                e.posInitShieldHozital = lying.transform;
                e.posInitShieldVertical = standing.transform;
                e.visibleExtent = new Vector2(1.6f, 1.8f);
            });
            front.AddComponent<EnemyShield>(sh => sh.spikeMan = man);
        }

        /// <summary>The left-behind spiked shield, lying flat with its spikes up; a trigger over plank and spikes.</summary>
        public static void BuildSpikeShieldDrop(GameObject go)
        {
            go.name = "Spike shield";
            go.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Enemy"; r.sortingOrder = 20; DrawSpikedPlank(r, 2.0f, 0.34f); });
            go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(2.0f, 0.8f); b.offset = new Vector2(0, 0.2f); });
            go.AddComponent<SpikeShield>();
        }

        /// <summary>The kamikaze: a bomb strapped to its back, its blast point at its chest, its bomb dropped at its hip.</summary>
        public static void BuildKamikaze(GameObject go)
        {
            var parts = GroundBody(go, "kamikaze", new Vector2(0.8f, 2.2f));
            var blast = Child(go, "MeleeAttackPosition", new Vector2(0.4f, 1.1f));
            var drop = Child(go, "BoomPos", new Vector2(0, 0.8f));
            go.AddComponent<KamikazeEnemy>(e =>
            {
                e.enemyType = EnemyType.Kamikaze;
                e.playerCheck = parts.playerCheck;
                e.meleeAttackPosition = blast.transform;
                e.boomPos = drop.transform;
                e.timeAnimAttackState = KamikazeAttackLength;
                e.timeTakeAttack = 0;
                e.visibleExtent = new Vector2(1.4f, 1.6f);
            });
        }

        /// <summary>The nimble goblin: a small hunched body that leaps at the hero.</summary>
        public static void BuildGoblinNimble(GameObject go)
        {
            var parts = GroundBody(go, "goblin_nimble", new Vector2(0.7f, 1.9f));
            go.transform.localScale = new Vector3(0.85f, 0.85f, 1);
            go.AddComponent<GoblinNimble>(e =>
            {
                e.enemyType = EnemyType.GoblinNimble;
                e.playerCheck = parts.playerCheck;
                e.timeAnimAttackState = GoblinLungeLength;
                e.visibleExtent = new Vector2(1.4f, 1.6f);
            });
        }

        /// <summary>
        /// The bomb: a round body that falls onto ground (on the enemy layer, so the hero walks through it), a trigger the
        /// hero's body and the ground meet, its rig and a hidden burst of flame for the blast.
        /// </summary>
        public static void BuildBoom(GameObject go)
        {
            go.name = "Boom";
            go.layer = HeroPhysics.EnemyLayer;
            var body = go.AddComponent<Rigidbody2D>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; });
            go.AddComponent<CircleCollider2D>(c => c.radius = 0.3f);
            var touch = Child(go, "Touch", Vector2.Zero);
            touch.layer = 0;
            touch.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.45f; });
            var look = Child(go, "Body", Vector2.Zero);
            var rig = look.AddComponent<SkeletonAnimation>(a => { a.rigName = "boom"; a.startAnimation = "Idle_Boom"; a.startLoop = true; a.sortingLayerName = "Enemy"; a.sortingOrder = 14; });
            var fire = Child(go, "Blast", Vector2.Zero);
            var ps = fire.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.loop = false; p.playOnAwake = false; p.rateOverTime = 0; p.bursts.Add(new ParticleBurst(0, 70));
                p.startLifetime = new MinMax(0.3f, 0.7f); p.startSpeed = new MinMax(3f, 9f); p.startSize = new MinMax(0.15f, 0.4f);
                p.startColor = new ColorRange(new Color(255, 220, 120), new Color(230, 70, 40)); p.shape = ParticleShape.Circle;
                p.shapeRadius = 0.3f; p.look = ParticleLook.Circle; p.drag = 3f;
            });
            var anim = go.AddComponent<BoomAnimation>(a => { a.ps = ps; a.skeleton = rig; });
            go.AddComponent<Boom>(b => { b.boomAnimation = anim; b.rb = body; });
        }

        /// <summary>What a placed ground enemy's parts are, for its kind's own component.</summary>
        public readonly struct Parts
        {
            public readonly Transform playerCheck;
            public Parts(Transform playerCheck) { this.playerCheck = playerCheck; }
        }

        /// <summary>
        /// A walking enemy's shared parts on <paramref name="go"/>: a dynamic body on the enemy layer that meets ground,
        /// a hit box tagged "EnemyCombat" for the hero's slash and blades, health, the rig, probes ahead of its feet
        /// and its chest, the drop and the hidden name panel. The rig starts on <paramref name="startAnimation"/>: the
        /// first state's clip of a kind whose rig has no "Move".
        /// </summary>
        public static Parts GroundBody(GameObject go, string rig, Vector2 size, string startAnimation = "Move")
        {
            go.tag = "Enemy";
            go.layer = HeroPhysics.EnemyLayer;
            go.AddComponent<Rigidbody2D>(rb =>
            {
                rb.gravityScale = 3f;
                rb.freezeRotation = true;
                rb.sharedMaterial = new PhysicsMaterial2D("Enemy") { friction = 0 };
            });
            go.AddComponent<CapsuleCollider2D>(c => { c.size = size; c.offset = new Vector2(0, size.Y / 2); });
            go.AddComponent<Health>(h => h.timeBetweenHit = 0.1f);
            go.AddComponent<CoinReward>();

            var look = Child(go, "Body", Vector2.Zero);
            var skeleton = look.AddComponent<SkeletonAnimation>(a => { a.rigName = rig; a.startAnimation = startAnimation; a.startLoop = true; a.sortingLayerName = "Enemy"; });
            go.AddComponent<EnemyAnimation>(a => a.skeleton = skeleton);

            var core = Child(go, "Core", Vector2.Zero);
            core.AddComponent<Core>();
            core.AddComponent<Movement>();
            var ground = Child(core, "GroundCheck", new Vector2(size.X * 0.75f, -0.05f));
            var wall = Child(core, "WallCheck", new Vector2(size.X * 0.75f, size.Y * 0.45f));
            core.AddComponent<CollisionSenses>(s =>
            {
                s.groundCheck = ground.transform; s.wallCheck = wall.transform;
                s.groundCheckRadius = 0.15f; s.wallCheckDistance = 0.2f;
            });
            var combat = Child(core, "Combat", Vector2.Zero);
            combat.tag = "EnemyCombat";
            combat.AddComponent<Combat>();
            combat.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(size.X + 0.2f, size.Y); b.offset = new Vector2(0, size.Y / 2); });

            var check = Child(go, "PlayerCheck", new Vector2(0, size.Y * 0.55f));
            EnemyCanvasForNameAndHPBar.Build(go, new Vector2(0, size.Y + 0.75f));
            return new Parts(check.transform);
        }

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);
    }
}
