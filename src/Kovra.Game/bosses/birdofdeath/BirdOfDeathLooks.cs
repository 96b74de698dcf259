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
    /// a hooked beak and red eyes; its feather fan, the ravage's dark rain and the two arena-end zones. Every attack's
    /// clip opens with a tell: the wings drawn back before the fan, a rearing shriek before the dive.
    /// </summary>
    public static class BirdOfDeathLooks
    {
        public const string TemplatePath = "MiniBossBirdOfDeath";
        public const string RigName = "bird_of_death";

        public static readonly Color Plume = new(52, 36, 70), PlumeLight = new(92, 66, 118), Bone = new(232, 226, 204), Ink = new(24, 16, 30);
        public static readonly Color Eye = new(236, 54, 60), Beak = new(206, 190, 150), Rain = new(120, 70, 160);
        private const float Ow = 0.05f;

        /// <summary>Clip lengths the states and tests rely on.</summary>
        public const float FlyLength = 1.0f, FanLength = 1.1f, FanAt = 0.6f, RearLength = 0.8f, LandLength = 0.4f, JumpLength = 0.45f, DieLength = 1.6f;

        /// <summary>
        /// Patrol height above the arena floor, in units: above the 3.45 the bird needs to see the hero, and within the
        /// reach of a blade thrown from the top of a double jump (about 5.6), so every blade can hurt it in flight.
        /// </summary>
        public const float PatrolHeight = 5.2f;

        /// <summary>The collision layer of boss arena zones: they meet enemy bodies only.</summary>
        public const int ArenaZoneLayer = 22;

        private static SkeletonData? s_rig;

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

        public static SkeletonData Rig() => s_rig ??= BuildRig();

        private static SkeletonData BuildRig()
        {
            var d = new SkeletonData { Name = RigName };
            d.AddBone("root", null);
            d.AddBone("body", "root", -0.6f, 0, 0, 1.6f);
            d.AddBone("neck", "body", 1.5f, 0.15f, 25, 0.5f);
            d.AddBone("head", "neck", 0.5f, 0, -25, 0.8f);
            d.AddBone("beak_top", "head", 0.7f, 0.02f, -10, 0.8f);
            d.AddBone("beak_low", "head", 0.65f, -0.12f, -18, 0.6f);
            d.AddBone("tail", "body", 0, 0, 180, 1.2f);
            foreach (var side in new[] { "back", "front" })
            {
                d.AddBone($"{side}_wing", "body", 1.1f, 0.25f, 100, 1.5f);
                d.AddBone($"{side}_wingtip", $"{side}_wing", 1.5f, 0, -30, 1.6f);
                d.AddBone($"{side}_leg", "body", 0.6f, -0.3f, -100, 0.7f);
            }

            Attachment Feathers(string name, float len, float width, Color c) => RigArchetypes.Poly(name, c, Ink, Ow,
                new Vector2(0, -width * 0.4f), new Vector2(len * 0.5f, -width * 0.55f), new Vector2(len, -width * 0.2f),
                new Vector2(len * 0.92f, 0), new Vector2(len * 1.02f, width * 0.15f), new Vector2(len * 0.8f, width * 0.35f),
                new Vector2(len * 0.86f, width * 0.5f), new Vector2(len * 0.5f, width * 0.6f), new Vector2(0, width * 0.45f));

            d.AddSlot("back_wing", "back_wing", Feathers("wing", 1.6f, 0.9f, RigArchetypes.Shade(Plume, 0.75f)));
            d.AddSlot("back_wingtip", "back_wingtip", Feathers("wingtip", 1.8f, 0.8f, RigArchetypes.Shade(Plume, 0.75f)));
            d.AddSlot("back_leg", "back_leg", RigArchetypes.Bar("leg", 0.7f, 0.12f, Beak, Ink, Ow));
            d.AddSlot("tail", "tail", RigArchetypes.Poly("tail", Plume, Ink, Ow,
                new Vector2(0, -0.3f), new Vector2(1.3f, -0.55f), new Vector2(1.1f, -0.15f), new Vector2(1.45f, 0), new Vector2(1.1f, 0.15f), new Vector2(1.3f, 0.55f), new Vector2(0, 0.3f)));
            d.AddSlot("body", "body", RigArchetypes.Oval("body", 0.8f, 0, 2.1f, 1.25f, Plume, Ink, Ow));
            d.AddSlot("breast", "body", RigArchetypes.Oval("breast", 1.05f, -0.18f, 1.1f, 0.7f, PlumeLight, Ink, Ow * 0.6f));
            d.AddSlot("front_leg", "front_leg", RigArchetypes.Bar("leg", 0.7f, 0.13f, Beak, Ink, Ow));
            d.AddSlot("neck", "neck", RigArchetypes.Bar("neck", 0.5f, 0.55f, Plume, Ink, Ow));
            d.AddSlot("ruff", "neck", RigArchetypes.Poly("ruff", PlumeLight, Ink, Ow,
                new Vector2(-0.1f, -0.45f), new Vector2(0.35f, -0.6f), new Vector2(0.2f, -0.2f), new Vector2(0.5f, 0), new Vector2(0.2f, 0.25f), new Vector2(0.3f, 0.6f), new Vector2(-0.1f, 0.45f)));
            d.AddSlot("skull", "head", RigArchetypes.Oval("skull", 0.4f, 0.02f, 0.85f, 0.72f, Bone, Ink, Ow));
            d.AddSlot("socket", "head", RigArchetypes.Oval("socket", 0.45f, 0.1f, 0.3f, 0.26f, Ink, Ink, 0));
            d.AddSlot("eye", "head", RigArchetypes.Oval("eye", 0.47f, 0.1f, 0.15f, 0.12f, Eye, Color.Transparent, 0));
            d.AddSlot("beak_low", "beak_low", RigArchetypes.Poly("beak_low", RigArchetypes.Shade(Beak, 0.8f), Ink, Ow,
                new Vector2(0, -0.1f), new Vector2(0.6f, -0.02f), new Vector2(0, 0.08f)));
            d.AddSlot("beak_top", "beak_top", RigArchetypes.Poly("beak_top", Beak, Ink, Ow,
                new Vector2(0, -0.14f), new Vector2(0.55f, -0.12f), new Vector2(0.85f, -0.3f), new Vector2(0.7f, -0.05f), new Vector2(0.3f, 0.14f), new Vector2(0, 0.14f)));
            d.AddSlot("front_wing", "front_wing", Feathers("wing", 1.6f, 0.95f, Plume));
            d.AddSlot("front_wingtip", "front_wingtip", Feathers("wingtip", 1.8f, 0.85f, Plume));
            Animations(d);
            return d;
        }

        private static void Animations(SkeletonData d)
        {
            void Flap(AnimationBuilder a, float len, float amp, params float[] down)
            {
                a.Rotate("front_wing", (0, amp), (len * 0.5f, -amp), (len, amp))
                 .Rotate("back_wing", (0, amp * 0.8f), (len * 0.5f, -amp * 0.8f), (len, amp * 0.8f))
                 .Rotate("front_wingtip", (0, -20), (len * 0.25f, 10), (len * 0.5f, 25), (len * 0.75f, -5), (len, -20))
                 .Rotate("back_wingtip", (0, -20), (len * 0.25f, 10), (len * 0.5f, 25), (len * 0.75f, -5), (len, -20))
                 .Move("body", (0, 0, 0.15f), (len * 0.5f, 0, -0.15f), (len, 0, 0.15f));
                foreach (var t in down) a.Event(t, "Flap");
            }
            var fly = new AnimationBuilder(d, "Idle1", FlyLength);
            Flap(fly, FlyLength, 40, FlyLength * 0.45f);
            fly.Rotate("head", (0, 0), (FlyLength * 0.5f, 6), (FlyLength, 0)).Rotate("tail", (0, 6), (FlyLength * 0.5f, -6), (FlyLength, 6))
               .Event(FlyLength * 0.25f, "Check").Event(FlyLength * 0.75f, "Check").Add();

            // The fan: both wings drawn far back and held (the tell), then swept forward as the feathers fly.
            new AnimationBuilder(d, "Attack01", FanLength)
                .Rotate("front_wing", (0, 0), (0.45f, 70), (FanAt - 0.05f, 75), (FanAt + 0.1f, -60), (FanLength, 0))
                .Rotate("back_wing", (0, 0), (0.45f, 65), (FanAt - 0.05f, 70), (FanAt + 0.1f, -55), (FanLength, 0))
                .Rotate("front_wingtip", (0, 0), (0.45f, 30), (FanAt + 0.1f, -30), (FanLength, 0))
                .Rotate("back_wingtip", (0, 0), (0.45f, 30), (FanAt + 0.1f, -30), (FanLength, 0))
                .Rotate("neck", (0, 0), (0.45f, 20), (FanAt + 0.1f, -15), (FanLength, 0))
                .Rotate("beak_low", (0, 0), (0.45f, -25), (FanAt + 0.2f, -25), (FanLength, 0))
                .Event(FanAt, "Attack")
                .Add();

            // The dive's tell: it rears up, wings high, beak open in a shriek.
            new AnimationBuilder(d, "Attack02a", RearLength)
                .Rotate("root", (0, 0), (RearLength * 0.6f, 25), (RearLength, -60))
                .Rotate("front_wing", (0, 0), (RearLength * 0.6f, 80), (RearLength, 30))
                .Rotate("back_wing", (0, 0), (RearLength * 0.6f, 75), (RearLength, 30))
                .Rotate("neck", (0, 0), (RearLength * 0.6f, 30), (RearLength, 0))
                .Rotate("beak_low", (0, 0), (RearLength * 0.3f, -35), (RearLength * 0.8f, -35), (RearLength, 0))
                .Add();
            new AnimationBuilder(d, "Attack02b", 0.4f)
                .Rotate("root", (0, -75), (0.2f, -78), (0.4f, -75))
                .Rotate("front_wing", (0, 20), (0.2f, 25), (0.4f, 20))
                .Rotate("back_wing", (0, 20), (0.2f, 25), (0.4f, 20))
                .Rotate("front_wingtip", (0, 40), (0.4f, 40))
                .Rotate("back_wingtip", (0, 40), (0.4f, 40))
                .Add();
            new AnimationBuilder(d, "Attack02c", LandLength)
                .Rotate("root", (0, -75), (LandLength * 0.4f, -40), (LandLength, 0))
                .Move("body", (0, 0, 0), (LandLength * 0.4f, 0, -0.3f), (LandLength, 0, 0))
                .Rotate("front_wing", (0, 20), (LandLength * 0.4f, -60), (LandLength, -80))
                .Rotate("back_wing", (0, 20), (LandLength * 0.4f, -60), (LandLength, -80))
                .Add();
            // Stunned: slumped on the ground, wings spread limp, the head lolling.
            new AnimationBuilder(d, "Stun", 1.2f)
                .Rotate("root", (0, 0), (1.2f, 0))
                .Rotate("front_wing", (0, -80), (0.6f, -85), (1.2f, -80))
                .Rotate("back_wing", (0, -80), (0.6f, -85), (1.2f, -80))
                .Rotate("neck", (0, -40), (0.3f, -30), (0.6f, -45), (0.9f, -30), (1.2f, -40))
                .Rotate("head", (0, -15), (0.4f, 15), (0.8f, -15), (1.2f, -15))
                .Tint("eye", (0, new Color(120, 120, 120)), (1.2f, new Color(120, 120, 120)))
                .Add();
            new AnimationBuilder(d, "Jump1", JumpLength)
                .Move("body", (0, 0, 0), (JumpLength * 0.6f, 0, -0.35f), (JumpLength, 0, 0.2f))
                .Rotate("front_wing", (0, -80), (JumpLength * 0.6f, 60), (JumpLength, -30))
                .Rotate("back_wing", (0, -80), (JumpLength * 0.6f, 55), (JumpLength, -30))
                .Add();
            // The ravage: wings spread wide and beating fast while the dark rain falls.
            var ravage = new AnimationBuilder(d, "Attack03", 0.5f);
            Flap(ravage, 0.5f, 25);
            ravage.Rotate("neck", (0, -20), (0.25f, -25), (0.5f, -20)).Rotate("beak_low", (0, -20), (0.5f, -20)).Add();
            new AnimationBuilder(d, "Die", DieLength)
                .Rotate("root", (0, 0), (0.5f, -30), (DieLength * 0.8f, -170), (DieLength, -180))
                .Rotate("front_wing", (0, 0), (0.4f, 80), (DieLength, -40))
                .Rotate("back_wing", (0, 0), (0.4f, 70), (DieLength, -40))
                .Rotate("neck", (0, 0), (0.4f, 35), (DieLength, -20))
                .Rotate("beak_low", (0, 0), (0.3f, -40), (DieLength, -10))
                .Tint("eye", (0, Color.White), (DieLength * 0.8f, new Color(80, 80, 80)), (DieLength, new Color(80, 80, 80)))
                .Event(0.35f, "Active2")
                .Add();
        }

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
            var rig = look.AddComponent<SkeletonAnimation>(a => { a.skeletonData = Rig(); a.startAnimation = "Idle1"; a.startLoop = true; a.sortingLayerName = "Enemy"; });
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
