using Kovra.Data;
using Kovra.Defines;
using Kovra.Engine;
using Kovra.Player;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// The bird of death's looks and its arena template: a great black-violet bird with a bone-white skull for a head,
    /// a hooked beak and red eyes; its feather fan, the ravage's dark rain and the two arena-end zones. Its rig is data
    /// (content/rigs/bird_of_death.json); every attack's clip opens with a tell: the wings drawn back before the fan, a
    /// rearing shriek before the dive.
    /// </summary>
    public static class BirdOfDeathLooks
    {
        public const string TemplatePath = "MiniBossBirdOfDeath";
        public const string RigName = "bird_of_death";

        /// <summary>The rig's plumage, bone and ink, and the ravage's rain, for the pieces drawn outside the rig.</summary>
        public static readonly Color Plume = new(52, 36, 70), PlumeLight = new(92, 66, 118), Bone = new(232, 226, 204), Ink = new(24, 16, 30);
        public static readonly Color Rain = new(120, 70, 160);

        /// <summary>
        /// Patrol height above the arena floor, in units: above the 3.45 the bird needs to see the hero, and within the
        /// reach of a blade thrown from the top of a double jump (about 5.6), so every blade can hurt it in flight.
        /// </summary>
        public const float PatrolHeight = 5.2f;

        /// <summary>The collision layer of boss arena zones: they meet enemy bodies only.</summary>
        public const int ArenaZoneLayer = 22;

        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(TemplatePath)) Resources.RegisterTemplate(TemplatePath, BuildArena);
        }

        /// <summary>The pooled feather fan.</summary>
        public static void RegisterPool()
        {
            var path = ObjectPool.TemplatePath(ObjectPoolType.BirdOfDeathWingsBullet);
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, BuildVolley);
        }

        // The bird is drawn by the rig "bird_of_death" in content/rigs/: every clip its states play, each opening with its
        // tell, and the events its moves wait for are keyed there.

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);

        public static EnemyExtraData2 Skills() => new()
        {
            ExtraConfig =
            {
                new EnemySkillConfig { SkillName = "Wings", CD = 5f, Vision = 1300, ATK = 1, Speed = 8f },
                new EnemySkillConfig { SkillName = "Beak", CD = 7f, ATK = 2, Speed = 14f },
                new EnemySkillConfig { SkillName = "Ravage", CD = 14f, ATK = 1, Vision = 1600 },
                new EnemySkillConfig { SkillName = "Recover", ATK = 1 },
            },
        };

        /// <summary>
        /// The arena piece placed on the floor point at its middle: the bird patrolling <see cref="PatrolHeight"/> above
        /// it between anchors 11 units either side, the two arena-end zones there and their markers 12.5 units out.
        /// </summary>
        public static void BuildArena(GameObject root)
        {
            root.name = "Bird of death arena";
            var bird = Child(root, "MiniBossBirdOfDeath", new Vector2(0, PatrolHeight));
            var b = BuildBird(bird);
            var left = Child(root, "Anchor left", new Vector2(-11f, PatrolHeight));
            var right = Child(root, "Anchor right", new Vector2(11f, PatrolHeight));
            b.pos1 = left.transform; b.pos2 = right.transform; b.hasAnchorX = true;
            var leftEnd = Child(root, "Ravage left end", new Vector2(-12.5f, 0));
            var rightEnd = Child(root, "Ravage right end", new Vector2(12.5f, 0));
            // the zones lie at the patrol's turning points: a bird that followed the hero to an end sweeps back from it;
            // they count from where the bird's wing-wide body first touches them, up to 5 units from the end marker
            foreach (var (name, x) in new[] { ("Ravage zone left", -11f), ("Ravage zone right", 11f) })
            {
                var z = Child(root, name, new Vector2(x, PatrolHeight));
                z.layer = ArenaZoneLayer;
                z.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(2.5f, 5f); });
                z.AddComponent<BirdOfDeath_RavageZone>(r => { r.bird = b; r.leftZone = leftEnd.transform; r.rightZone = rightEnd.transform; r.distanceInsideZone = 5f; });
            }
        }

        /// <summary>The bird on <paramref name="go"/>: a flying body without gravity, its rig, skills, recovery and boss slot.</summary>
        public static BirdOfDeath BuildBird(GameObject go)
        {
            go.tag = "Enemy";
            go.layer = HeroPhysics.EnemyLayer;
            go.AddComponent<Rigidbody2D>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; rb.mass = 10f; rb.sharedMaterial = new PhysicsMaterial2D("Bird") { friction = 0 }; });
            go.AddComponent<CapsuleCollider2D>(c => { c.size = new Vector2(2.2f, 1.2f); c.direction = CapsuleDirection2D.Horizontal; c.offset = Vector2.Zero; });
            go.AddComponent<Health>(h => h.timeBetweenHit = 0.1f);
            go.AddComponent<CoinReward>();
            var look = Child(go, "Body", Vector2.Zero);
            var rig = look.AddComponent<SkeletonAnimation>(a => { a.rigName = RigName; a.startAnimation = "Idle1"; a.startLoop = true; a.sortingLayerName = "Enemy"; });
            go.AddComponent<EnemyAnimation>(a => a.skeleton = rig);
            var events = look.AddComponent<BirdOfDeath_SpineEvent>();

            var core = Child(go, "Core", Vector2.Zero);
            core.AddComponent<Core>();
            core.AddComponent<Movement>();
            var ground = Child(core, "GroundCheck", new Vector2(0, -0.7f));
            var wall = Child(core, "WallCheck", new Vector2(1.2f, 0));
            core.AddComponent<CollisionSenses>(s => { s.groundCheck = ground.transform; s.wallCheck = wall.transform; s.groundCheckRadius = 0.2f; s.wallCheckDistance = 0.3f; });
            var combat = Child(core, "Combat", Vector2.Zero);
            combat.tag = "EnemyCombat";
            combat.AddComponent<Combat>();
            combat.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(2.6f, 1.6f); });
            var check = Child(go, "PlayerCheck", new Vector2(0.6f, 0));

            var aim = Child(go, "Wings aim", new Vector2(0.8f, 0.2f));
            var wings = aim.AddComponent<BirdOfDeath_WingsSetUp>();
            var beakBox = Child(go, "Beak", new Vector2(0, -0.8f));
            beakBox.layer = 0;
            beakBox.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(1.4f, 1.2f); });
            var beak = beakBox.AddComponent<BirdOfDeath_Skill_Beak>();
            var column = Child(go, "Dive column", new Vector2(0.4f, -4f));
            column.layer = 0;
            column.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(2.2f, 8f); });
            var detect = column.AddComponent<BirdOfDeath_Beak_DetectPlayer>();

            var rain = Child(go, "Ravage", new Vector2(0, -0.6f));
            rain.transform.localScale = Vector3.Zero;
            var rainPs = rain.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.playOnAwake = false; p.rateOverTime = 26; p.startLifetime = new MinMax(0.9f, 1.3f);
                p.startSpeed = new MinMax(6f, 9f); p.startSize = new MinMax(0.3f, 0.5f); p.shape = ParticleShape.Cone; p.coneAngle = 14f;
                p.shapeRotation = -90f; p.look = ParticleLook.Diamond; p.startColor = new ColorRange(Rain, new Color(200, 60, 90));
                p.simulationSpace = ParticleSpace.World; p.collisionEnabled = true; p.collisionMask = EnemyBase.PlayerMask; p.collisionLifetimeLoss = 1f;
            });
            var ravageHit = rain.AddComponent<BirdOfDeath_Skill_Ravage>(r => r.hurtOverTime = true);
            var ravage = go.AddComponent<BirdOfDeath_RavageActivate>(r => r.skill_Ravage = ravageHit);

            var flame = Child(go, "Flame", new Vector2(-0.4f, 0.3f)).AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Enemy"; p.sortingOrder = -1; p.rateOverTime = 14; p.startLifetime = new MinMax(0.4f, 0.8f);
                p.startSpeed = new MinMax(0.3f, 1f); p.startSize = new MinMax(0.25f, 0.5f); p.shape = ParticleShape.Circle; p.shapeRadius = 0.6f;
                p.startColor = new ColorRange(new Color(120, 60, 170, 160), new Color(60, 20, 80, 120)); p.simulationSpace = ParticleSpace.World; p.gravityModifier = -0.1f;
            });
            var burst = Child(go, "Death burst", Vector2.Zero);
            var dead = burst.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.loop = false; p.playOnAwake = false; p.rateOverTime = 0; p.bursts.Add(new ParticleBurst(0, 60));
                p.startLifetime = new MinMax(1f, 2.5f); p.startSpeed = new MinMax(2f, 6f); p.startSize = new MinMax(0.25f, 0.5f); p.gravityModifier = 0.2f;
                p.shape = ParticleShape.Circle; p.shapeRadius = 0.8f; p.look = ParticleLook.Diamond; p.startColor = new ColorRange(Plume, PlumeLight);
            });
            burst.SetActive(false);
            var fx = Child(go, "Healing", new Vector2(0, 0.2f));
            fx.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.Add(Shape.Ellipse(3.2f, 2.2f, new Color(120, 255, 160, 60), new Color(120, 255, 160, 160), 0.06f)); });
            fx.SetActive(false);

            EnemyCanvasForNameAndHPBar.Build(go, new Vector2(0, 1.6f));
            var bird = go.AddComponent<BirdOfDeath>(e =>
            {
                e.enemyType = EnemyType.MiniBossBirdOfDeath;
                e.playerCheck = check.transform;
                e.extraData2 = Skills();
                e.detectPlayer = detect;
                e.wingsSetUp = wings;
                e.skillBeak = beak;
                e.ravageActive = ravage;
                e.flameParticle = flame;
                e.deadParticle = dead;
                e.visibleExtent = new Vector2(3f, 4f);
            });
            wings.miniBoss_Bird = bird;
            events.enemy = bird;
            go.AddComponent<BirdOfDeath_Recover>(r => { r.miniBoss_Bird = bird; r.healingFx = fx; });
            go.AddComponent<BossSpawn>(s => s.bossType = PlayerBoss.LockMiniBoss5);
            return bird;
        }

        /// <summary>The feather fan: seven feathers spread over 60 degrees, each flying along its own back.</summary>
        public static void BuildVolley(GameObject go)
        {
            go.name = "Bird feathers";
            go.layer = 0;
            for (int i = 0; i < 7; i++)
            {
                float angle = -30f + i * 10f;
                var f = Child(go, "Feather " + i, Vector2.Zero);
                f.transform.localEulerAngles = new Vector3(0, 0, 90f + angle);
                var rb = f.AddComponent<Rigidbody2D>(r => { r.isKinematic = true; r.gravityScale = 0; });
                var col = f.AddComponent<CapsuleCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(0.7f, 0.18f); c.direction = CapsuleDirection2D.Horizontal; });
                var look = f.AddComponent<ShapeRenderer>(r =>
                {
                    r.sortingLayerName = "Effect";
                    r.Add(Shape.Polygon(new[] { new Vector2(-0.4f, 0), new Vector2(-0.1f, 0.1f), new Vector2(0.4f, 0.02f), new Vector2(0.4f, -0.02f), new Vector2(-0.1f, -0.1f) }, PlumeLight, Ink, 0.03f));
                    r.Add(Shape.Line(new Vector2(-0.38f, 0), new Vector2(0.4f, 0), Bone, 0.025f));
                });
                var streak = f.AddComponent<TrailRenderer>(t => { t.time = 0.2f; t.startWidth = 0.12f; t.startColor = new Color(PlumeLight, 180); t.endColor = new Color(PlumeLight, 0); t.sortingLayerName = "Effect"; });
                f.AddComponent<BirdOfDeath_Skill_Wings>(w => { w._rb = rb; w.col = col; w.look = look; w.streak = streak; });
            }
            go.AddComponent<BirdOfDeath_WingsActivate>();
        }
    }
}
