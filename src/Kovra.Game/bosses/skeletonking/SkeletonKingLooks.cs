using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The great skeleton's looks and its stage template: a bone-white giant more than twice the hero's height with a
    /// rusted crown, a torn purple cape and green-lit eyes; its flying claw, the stomp's shock ring, the skull spray and
    /// the three wisps on their looping paths. Its rigs are data (content/rigs/skeleton_king.json and skeleton_hand.json),
    /// each attack keyed with a readable wind-up before it lands.
    /// </summary>
    public static class SkeletonKingLooks
    {
        /// <summary>The template a stage places (the king, its wake zone and its wisps, standing on the point).</summary>
        public const string TemplatePath = "Gashadokuro";
        public const string RigName = "skeleton_king", HandRigName = "skeleton_hand";

        /// <summary>The rig's bone white, eye-socket dark and eye glow, for the pieces drawn outside the rig.</summary>
        public static readonly Color BoneWhite = new(232, 226, 204), Socket = new(34, 26, 42), Glow = new(128, 255, 206);

        /// <summary>How far the king looks for the hero (pixels): beyond the skull spray's least distance of 12.5 units.</summary>
        public const float SightFront = 1800f;

        /// <summary>How far the stomp is used (pixels) and how far its quake runs in front of the king (units).</summary>
        public const float StompVision = 800f, StompReach = 8.1f;

        /// <summary>The king's height in units; the hero is 2.6.</summary>
        public const float Height = 6.5f;

        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(TemplatePath)) Resources.RegisterTemplate(TemplatePath, BuildArena);
        }

        // The king and its flying claw are drawn by the rigs "skeleton_king" and "skeleton_hand" in content/rigs/: every
        // clip the states play, its wind-up and the events its moves wait for ("Active", "land", "step") are keyed there.

        /// <summary>
        /// When the stomp's foot lands after the stomp begins: the "land" event of the rig's stomp clip, so retiming the
        /// clip retimes the hit (0.75 s, as first keyed, when the rig has none).
        /// </summary>
        public static float StompLandTime()
        {
            var clip = GameHost.Current.GetModule<AnimationModule>().GetRig(RigName)?.FindAnimation("Attack02");
            if (clip is not null)
                foreach (var e in clip.Events)
                    if (e.Name == "land") return e.Time;
            return 0.75f;
        }

        // ---- the template --------------------------------------------------------------------------------

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);

        /// <summary>Skill tuning of the king: hand, stomp, wisps, skulls (cooldowns in seconds, sights in pixels).</summary>
        public static EnemyExtraData2 Skills() => new()
        {
            ExtraConfig =
            {
                new EnemySkillConfig { SkillName = "Hunger", CD = 7f, Vision = 1500, ATK = 2, Speed = 36 },
                // the stomp reaches a little beyond the claw's least reach (7.8125 units), so no distance in front of
                // the king is left where neither can be used
                new EnemySkillConfig { SkillName = "Stomp", CD = 5f, Vision = StompVision, ATK = 2 },
                new EnemySkillConfig { SkillName = "Necromancy", CD = 30f },
                new EnemySkillConfig { SkillName = "ExplodingSkulls", CD = 9f, Vision = 1900, ATK = 1 },
            },
        };

        /// <summary>
        /// The placed arena piece on <paramref name="root"/>: the king standing on the point facing left (the hero comes
        /// from the left), a wake zone reaching 16 units back from him, and three wisps that fly loops above the floor.
        /// </summary>
        public static void BuildArena(GameObject root)
        {
            root.name = "Great skeleton";
            var king = Child(root, "Gashadokuro", Vector2.Zero);
            BuildKing(king);
            king.transform.localMirrored = true;
            var k = king.GetComponent<SkeletonKing>()!;

            var zone = Child(root, "Wake zone", new Vector2(-9f, 3f));
            zone.layer = 0;
            zone.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(14f, 6f); });
            zone.AddComponent<CheckPlayerInAppearAnimZone>(z => z.enemy = k);

            var loops = new[]
            {
                new Vector2(-6f, 5.5f), new Vector2(0f, 7.5f), new Vector2(6f, 5f),
            };
            var wisps = new List<Wisp>();
            for (int i = 0; i < loops.Length; i++)
                wisps.Add(BuildWisp(Child(root, "Wisp " + (i + 1), loops[i]), k, Child(root, "Wisp path " + (i + 1), loops[i]), i));
            k.wisps = wisps.ToArray();
        }

        /// <summary>The king on <paramref name="go"/>: body, bones, rig, skills and their parts, the mini-boss slot.</summary>
        public static void BuildKing(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, RigName, new Vector2(2.0f, 6.0f));
            var rig = go.GetComponentInChildren<SkeletonAnimation>(true)!;
            rig.startAnimation = "Idle2";
            rig.startLoop = true;
            go.GetComponent<Rigidbody2D>()!.mass = 20f;
            // its name and health over its skull, as every mini-boss shows them
            EnemyCanvasForNameAndHPBar.Build(go, new Vector2(0, 6.6f));

            var head = Child(go, "HeadPos", new Vector2(0.6f, 5.6f));
            var hand = Child(go, "Hand", new Vector2(0.6f, 5.6f));
            hand.layer = 0;
            var handRig = hand.AddComponent<SkeletonAnimation>(a => { a.rigName = HandRigName; a.startAnimation = "Idle"; a.sortingLayerName = "Enemy"; a.sortingOrder = 30; });
            hand.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.55f; });
            var hunger = hand.AddComponent<SkeletonKing_Skill_Hunger>(h => h.skeleton = handRig);

            // the foot lands 1.6 units ahead; its quake runs along the ground from just behind it to StompReach ahead
            const float foot = 1.6f, back = -1.0f;
            float quake = StompReach - back, middle = (StompReach + back) / 2 - foot;
            var stomp = Child(go, "Stomp", new Vector2(foot, 0));
            stomp.layer = 0;
            var ring = Child(stomp, "Ring", new Vector2(0, 0.2f));
            ring.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Ellipse(quake, 0.9f, new Color(210, 196, 160, 120), new Color(120, 100, 80), 0.06f, middle));
                r.Add(Shape.Ellipse(3.0f, 0.5f, new Color(240, 230, 200, 160), default, 0));
            });
            var stompBox = stomp.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(quake, 1.2f); b.offset = new Vector2(middle, 0.6f); b.enabled = false; });
            var stompSkill = stomp.AddComponent<SkeletonKing_Skill_Stomp>(s => { s.hitBox = stompBox; s.ring = ring; s.landAt = StompLandTime(); });

            var mouth = Child(go, "Skulls", new Vector2(1.0f, 5.3f));
            var spray = mouth.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.loop = false; p.playOnAwake = false; p.rateOverTime = 0;
                p.bursts.Add(new ParticleBurst(0, 4, 3, 0.18f));
                p.startLifetime = new MinMax(2.2f, 2.8f); p.startSpeed = new MinMax(7f, 11f); p.startSize = new MinMax(0.45f, 0.6f);
                p.startColor = new ColorRange(BoneWhite, new Color(255, 244, 200)); p.shape = ParticleShape.Cone; p.coneAngle = 22f;
                p.shapeRotation = 20f; p.gravityModifier = 0.55f; p.look = ParticleLook.Circle; p.fadeOut = false;
                p.collisionEnabled = true; p.collisionMask = EnemyBase.PlayerMask; p.collisionLifetimeLoss = 1f; p.collisionRadiusScale = 0.6f;
            });
            var skulls = mouth.AddComponent<SkeletonKing_Skill_Exploding_Skulls>(s => s.skull = spray);

            var bones = Child(go, "Bones", Vector2.Zero);
            bones.layer = 0;
            bones.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(2.4f, 6.0f); b.offset = new Vector2(0, 3.0f); });
            bones.AddComponent<SkeletonKing_Skill_Indestructable>();

            var eye = Child(go, "Eye trail", Vector2.Zero);
            eye.AddComponent<BoneFollower>(f => { f.skeletonAnimation = rig; f.boneName = "head"; f.offset = new Vector2(0.6f, -0.3f); });
            eye.AddComponent<TrailRenderer>(t => { t.time = 0.35f; t.startWidth = 0.14f; t.startColor = Glow; t.endColor = new Color(Glow, 0); t.sortingLayerName = "Effect"; });
            var smoke = Child(go, "Smoke", new Vector2(0, 4.2f)).AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Enemy"; p.sortingOrder = -2; p.rateOverTime = 8; p.startLifetime = new MinMax(1.2f, 2f);
                p.startSpeed = new MinMax(0.3f, 0.8f); p.startSize = new MinMax(0.5f, 0.9f); p.shape = ParticleShape.Box; p.shapeBox = new Vector2(1.6f, 2.6f);
                p.startColor = new ColorRange(new Color(90, 70, 110, 110), new Color(60, 90, 90, 90)); p.gravityModifier = -0.05f;
                p.simulationSpace = ParticleSpace.World;
            });
            var feet = Child(go, "Foot smoke", new Vector2(0, 0.1f)).AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Enemy"; p.sortingOrder = 25; p.rateOverTime = 10; p.startLifetime = new MinMax(0.6f, 1.1f);
                p.startSpeed = new MinMax(0.2f, 0.6f); p.startSize = new MinMax(0.3f, 0.6f); p.shape = ParticleShape.Box; p.shapeBox = new Vector2(2.4f, 0.2f);
                p.startColor = new ColorRange(new Color(120, 110, 130, 120)); p.simulationSpace = ParticleSpace.World;
            });

            var k = go.AddComponent<SkeletonKing>(e =>
            {
                e.enemyType = EnemyType.Gashadokuro;
                e.playerCheck = parts.playerCheck;
                e.extraData2 = Skills();
                // its own sight decides when it starts choosing skills: wide enough for the skull spray's far band
                e.enemyConfig.Vision = new Vision { Front = SightFront, Behind = SightFront / 2 };
                e.headPos = head.transform;
                e.skill_Hunger = hunger;
                e.skill_Stomp = stompSkill;
                e.skill_Exploding_Skulls = new[] { skulls };
                e.eyeTrail = eye;
                e.smoke = smoke;
                e.footSmoke = feet;
                e.visibleExtent = new Vector2(4f, 3.6f);
                e.flipWhenGetHit = true;
            });
            hunger.enemy = k;
            stompSkill.enemy = k;
            skulls.enemy = k;
            // the claw flies free of the king's turning: it keeps the king's facing itself
            hand.AddComponent<FliplWhenCharacterFlip>(f => f.enemy = k);
            go.AddComponent<BossSpawn>(s => s.bossType = PlayerBoss.LockMiniBoss6);
        }

        /// <summary>A wisp of the king on <paramref name="go"/> with its loop path on <paramref name="pathHolder"/>.</summary>
        public static Wisp BuildWisp(GameObject go, SkeletonKing king, GameObject pathHolder, int index)
        {
            go.tag = "Enemy";
            go.layer = HeroPhysics.EnemyLayer;
            go.AddComponent<Rigidbody2D>(rb => { rb.bodyType = RigidbodyType2D.Kinematic; rb.gravityScale = 0; });
            var col = go.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.45f; });
            go.AddComponent<Health>(h => h.timeBetweenHit = 0.1f);
            go.AddComponent<CoinReward>();
            var core = Child(go, "Core", Vector2.Zero);
            core.AddComponent<Core>();
            core.AddComponent<Movement>();
            var combat = Child(core, "Combat", Vector2.Zero);
            combat.tag = "EnemyCombat";
            combat.AddComponent<Combat>();
            combat.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.5f; });

            ParticleSystem Fx(string name, Action<ParticleSystem> set) => Child(go, name, Vector2.Zero).AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.loop = false; p.playOnAwake = false; p.rateOverTime = 0; p.look = ParticleLook.Circle;
                set(p);
            });
            var body = Child(go, "Body", Vector2.Zero).AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.rateOverTime = 30; p.startLifetime = new MinMax(0.4f, 0.8f); p.startSpeed = new MinMax(0.2f, 0.8f);
                p.startSize = new MinMax(0.35f, 0.6f); p.shape = ParticleShape.Circle; p.shapeRadius = 0.25f; p.gravityModifier = -0.1f;
                p.startColor = new ColorRange(new Color(255, 255, 255, 0)); p.useEndColor = true; p.endColor = new Color(Glow, 0);
                p.simulationSpace = ParticleSpace.World;
            });
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect"; r.sortingOrder = 2;
                r.Add(Shape.Circle(0.3f, new Color(210, 255, 236, 220), Glow, 0.05f));
                r.Add(Shape.Circle(0.08f, Socket, default, 0, -0.1f, 0.05f));
                r.Add(Shape.Circle(0.08f, Socket, default, 0, 0.1f, 0.05f));
            });
            var heal = Fx("Heal", p => { p.bursts.Add(new ParticleBurst(0, 18)); p.startLifetime = 0.8f; p.startSpeed = new MinMax(2f, 4f); p.startSize = 0.2f; p.startColor = new ColorRange(Glow); p.forceTarget = king.transform; p.forceStrength = 30f; p.simulationSpace = ParticleSpace.World; });
            var big = Fx("Heal big", p => { p.bursts.Add(new ParticleBurst(0, 50)); p.startLifetime = 1.2f; p.startSpeed = new MinMax(3f, 6f); p.startSize = 0.28f; p.startColor = new ColorRange(Glow, Color.White); p.forceTarget = king.transform; p.forceStrength = 30f; p.simulationSpace = ParticleSpace.World; });
            var absorb = Fx("Absorb", p => { p.bursts.Add(new ParticleBurst(0, 16)); p.startLifetime = 0.9f; p.startSpeed = new MinMax(-3f, -2f); p.startSize = 0.15f; p.shape = ParticleShape.Circle; p.shapeRadius = 1.2f; p.startColor = new ColorRange(new Color(200, 255, 230)); });

            // a loop of four arcs about the wisp's home, each a little different
            float rx = 2.6f + index * 0.4f, ry = 1.1f + index * 0.2f, k = 0.552f;
            var path = pathHolder.AddComponent<BezierPath>(p =>
            {
                p.closed = true;
                p.points.AddRange(new[]
                {
                    new Vector2(rx, 0), new Vector2(rx, ry * k), new Vector2(rx * k, ry),
                    new Vector2(0, ry), new Vector2(-rx * k, ry), new Vector2(-rx, ry * k),
                    new Vector2(-rx, 0), new Vector2(-rx, -ry * k), new Vector2(-rx * k, -ry),
                    new Vector2(0, -ry), new Vector2(rx * k, -ry), new Vector2(rx, -ry * k),
                });
            });
            var follow = go.AddComponent<FollowerBezierCurve>(f => { f.curvePath = path; f.speed = 1.6f; });
            EnemyCanvasForNameAndHPBar.Build(go, new Vector2(0, 0.9f));
            return go.AddComponent<Wisp>(w =>
            {
                w.enemyType = EnemyType.Wisp;
                w.enemy = king;
                w.curvePath = path;
                w.particle = body;
                w.particleHeal = heal;
                w.particleHealBig = big;
                w.particleAbsorb = absorb;
                w.col = col;
                w.follow = follow;
                w.visibleExtent = new Vector2(1f, 1f);
            });
        }
    }
}
