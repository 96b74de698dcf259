using Kovra.Defines;
using Kovra.Engine;
using Kovra.Stage;
using Kovra.Utils;
using Microsoft.Xna.Framework;

namespace Kovra.Enemy
{
    /// <summary>
    /// Templates of the wild kinds that stage maps place by type name: the wolves and their alpha, the strong goblin
    /// and its boulder.
    /// </summary>
    public static class WildTemplates
    {
        public const string WolfPath = "Dog_1";
        public const string GuardDogPath = "GuardDog";
        public const string WolfDogPath = "WolfDog";
        public const string WolfAlphaPath = "WolfAlpha";
        public const string StrongGoblinPath = "StrongGoblin";
        public const string BatManPath = "BatMan";
        public const string BigBatPath = "BigBat";
        public const string EaterFlowerPath = "ManEaterFlower";
        public const string LongNeckPath = "LongNeck";
        public const string GhostTreePath = "GhostTree";
        public const string LegacyWalkerPath = "BaseEnemyController";

        /// <summary>How long a wolf's bite takes from its start to the snap of its jaws.</summary>
        public const float WolfBiteAt = 0.33f;
        /// <summary>The strong goblin's throw: the release comes this far into its heave.</summary>
        public const float GoblinReleaseAt = 0.7f;

        private static readonly Color Stone = new(150, 146, 150), StoneDark = new(70, 66, 74), StoneLight = new(190, 186, 188);

        public static void Register()
        {
            Add(WolfPath, go => BuildWolf(go, EnemyType.Dog_1));
            Add(GuardDogPath, go => BuildWolf(go, EnemyType.GuardDog));
            Add(WolfDogPath, go => BuildWolf(go, EnemyType.WolfDog));
            Add(WolfAlphaPath, go => BuildWolf(go, EnemyType.WolfAlpha));
            Add(StrongGoblinPath, BuildStrongGoblin);
            Add(BatManPath, BuildBatMan);
            Add(BigBatPath, BuildBigBat);
            Add(EaterFlowerPath, BuildEaterFlower);
            Add(LongNeckPath, BuildLongNeck);
            Add(GhostTreePath, BuildGhostTree);
            Add(LegacyWalkerPath, BuildLegacyWalker);
            CoinReward.DropRaised = static go => go.GetComponent<StrongGoblin>() is not null;
            CoinReward.DropFromCombat = static go => go.GetComponent<RoostingFlyer>() is not null;
        }

        private static void Add(string path, Action<GameObject> build)
        {
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, build);
        }

        /// <summary>An enemy built by <paramref name="build"/> with its feet at <paramref name="feet"/>.</summary>
        public static T Spawn<T>(Vector2 feet, Action<GameObject> build, bool faceLeft = false) where T : EnemyBase
        {
            var go = new GameObject(typeof(T).Name);
            go.transform.position = new Vector3(feet, 0);
            go.transform.localMirrored = faceLeft;
            build(go);
            return go.GetComponent<T>()!;
        }

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);

        /// <summary>
        /// A wolf of <paramref name="kind"/>: a long low body, a bite point at its muzzle and a probe where its leap would
        /// land. The alpha is bigger, leaps farther and carries the boss presence of its mini-boss slot.
        /// </summary>
        public static void BuildWolf(GameObject go, EnemyType kind)
        {
            bool alpha = kind == EnemyType.WolfAlpha;
            string rig = kind switch { EnemyType.GuardDog => "guard_dog", EnemyType.WolfDog => "wolf_dog", EnemyType.WolfAlpha => "wolf_alpha", _ => "wolf" };
            var size = alpha ? new Vector2(2.0f, 1.1f) : new Vector2(1.5f, 1.0f);
            var parts = EnemyTemplates.GroundBody(go, rig, size);
            if (go.GetComponent<CapsuleCollider2D>() is { } body) body.direction = CapsuleDirection2D.Horizontal;
            var bite = Child(go, "MeleeAttackPosition", new Vector2(size.X * 0.62f, size.Y * 0.55f));
            var senses = go.GetComponentInChildren<CollisionSenses>(true)!;
            // the ledge probe just past the muzzle, so a charging wolf keeps its run-up close to an edge
            senses.groundCheck!.localPosition = new Vector3(size.X * 0.55f, -0.05f, 0);
            // ground where the leap comes down: a regular wolf does not leap at a hero across a gap it cannot clear
            float landing = alpha ? 4.4f : 3.6f;
            var hole = Child(senses.gameObject, "HoleCheck", new Vector2(landing, -0.1f));
            senses.holeCheck = hole.transform;
            go.AddComponent<Dog_1>(e =>
            {
                e.enemyType = kind;
                e.playerCheck = parts.playerCheck;
                e.meleeAttackPosition = bite.transform;
                // the leap hurts by this record's attack: a heart, even for the alpha, whose leaps come every second or
                // two (its rarer bite takes the table's two)
                e.enemyConfig.Atk = 1;
                e.timeAnimAttackState = WolfBiteAt;
                e.timeBeforJump = 0.5f;
                e.timeJump = 0.3f;
                e.hightJump = alpha ? 6.5f : 6f;
                e.visibleExtent = alpha ? new Vector2(2.2f, 1.6f) : new Vector2(1.6f, 1.2f);
            });
            if (alpha)
            {
                // a longer lock on turning: after a leap past the hero the alpha trots on a moment before it turns
                // back, the gap in which it can be punished
                if (go.GetComponentInChildren<Movement>(true) is { } legs) legs.delayFlip = 1.2f;
                go.AddComponent<BossSpawn>(s => s.bossType = PlayerBoss.LockMiniBoss2);
                if (go.GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true) is { } plate) plate.transform.localPosition = new Vector3(0, size.Y + 0.9f, 0);
            }
        }

        /// <summary>
        /// The strong goblin: a broad body with a boulder riding above its head (its own body, kept out of the world
        /// until thrown) and a blocker around the boulder.
        /// </summary>
        public static void BuildStrongGoblin(GameObject go)
        {
            var size = new Vector2(1.1f, 2.4f);
            var parts = EnemyTemplates.GroundBody(go, "strong_goblin", size);
            var block = Child(go, "RockBlock", new Vector2(0.1f, 2.95f));
            var blockCol = block.AddComponent<CircleCollider2D>(c => c.radius = 0.5f);
            var rockGo = Child(go, "Rock", new Vector2(0.1f, 2.95f));
            rockGo.layer = 0;   // meets the hero's body and the ground, not the enemies
            var rockBody = rockGo.AddComponent<Rigidbody2D>(r => { r.isKinematic = true; r.simulated = false; r.freezeRotation = false; r.gravityScale = 3f; });
            rockGo.AddComponent<CircleCollider2D>(c => c.radius = 0.48f);
            rockGo.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Enemy"; r.sortingOrder = 18; DrawBoulder(r); });
            var rock = rockGo.AddComponent<StrongGoblinRock>(r => r._rb = rockBody);
            go.AddComponent<StrongGoblin>(e =>
            {
                e.enemyType = EnemyType.StrongGoblin;
                e.playerCheck = parts.playerCheck;
                e.rock = rock;
                e.rb = go.GetComponent<Rigidbody2D>();
                e.parentCol = go.GetComponent<CapsuleCollider2D>();
                e.combatCol = go.GetComponentInChildren<Combat>(true)?.GetComponent<BoxCollider2D>();
                e.rockBlockCol = blockCol;
                e.visibleExtent = new Vector2(1.5f, 2.0f);
            });
            if (go.GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true) is { } plate) plate.transform.localPosition = new Vector3(0, 4.0f, 0);
        }

        /// <summary>
        /// A flyer's shared parts on <paramref name="go"/>: a weightless body on the enemy layer whose collider (a trigger:
        /// flyers pass over terrain) is reshaped for hanging and flying, the hit box over its flying body, health, the rig
        /// (its origin at the nest), the core and the hidden name panel.
        /// </summary>
        private static (Transform check, BoxCollider2D col) FlyerBody(GameObject go, string rig, Vector2 hurtBox, Vector2 hurtAt, Vector2 plateAt)
        {
            go.tag = "Enemy";
            go.layer = Kovra.Player.HeroPhysics.EnemyLayer;
            go.AddComponent<Rigidbody2D>(rb => { rb.gravityScale = 0; rb.freezeRotation = true; });
            var col = go.AddComponent<BoxCollider2D>(c => c.isTrigger = true);
            go.AddComponent<Kovra.Player.Health>(h => h.timeBetweenHit = 0.1f);
            go.AddComponent<CoinReward>();
            var look = Child(go, "Body", Vector2.Zero);
            var skeleton = look.AddComponent<SkeletonAnimation>(a => { a.rigName = rig; a.startAnimation = "Idle"; a.startLoop = true; a.sortingLayerName = "Enemy"; });
            go.AddComponent<EnemyAnimation>(a => a.skeleton = skeleton);
            var core = Child(go, "Core", Vector2.Zero);
            core.AddComponent<Core>();
            core.AddComponent<Movement>();
            var combat = Child(core, "Combat", hurtAt);
            combat.tag = "EnemyCombat";
            combat.AddComponent<Combat>();
            combat.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = hurtBox; });
            var check = Child(go, "PlayerCheck", Vector2.Zero);
            EnemyCanvasForNameAndHPBar.Build(go, plateAt);
            return (check.transform, col);
        }

        /// <summary>The bat man: hangs from its nest; in a dive a hitbox on its body and a streak behind it.</summary>
        public static void BuildBatMan(GameObject go)
        {
            var (check, col) = FlyerBody(go, "bat_man", new Vector2(1.3f, 1.2f), new Vector2(0.1f, 0.2f), new Vector2(0, 1.9f));
            var hit = Child(go, "HitCollider", new Vector2(0.2f, 0.7f));
            hit.layer = 0;
            hit.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1.2f, 0.9f); });
            var hitbox = hit.AddComponent<BatMan_HitCollider>();
            hit.SetActive(false);
            var trail = Child(go, "Trail", new Vector2(0, 0.7f));
            trail.AddComponent<TrailRenderer>(r => { r.sortingLayerName = "Effect"; r.time = 0.25f; r.startWidth = 0.5f; r.endWidth = 0; r.startColor = new Color(200, 170, 230, 200); });
            trail.SetActive(false);
            go.AddComponent<BatMan>(e =>
            {
                e.enemyType = EnemyType.BatMan;
                e.playerCheck = check;
                e.col = col;
                e.batMan_HitCollider = hitbox;
                e.trailFx = trail;
                e.visibleExtent = new Vector2(1.4f, 1.6f);
            });
        }

        /// <summary>The big bat: hangs from its nest, a wide wing span in flight, its bite under its body.</summary>
        public static void BuildBigBat(GameObject go)
        {
            var (check, col) = FlyerBody(go, "big_bat", new Vector2(2.2f, 2.6f), new Vector2(0, 0.4f), new Vector2(0, 1.6f));
            var bite = Child(go, "MeleeAttackPosition", new Vector2(0.4f, 0.2f));
            go.AddComponent<BigBat>(e =>
            {
                e.enemyType = EnemyType.BigBat;
                e.playerCheck = check;
                e.col = col;
                e.meleeAttackPosition = bite.transform;
                e.timeAnimAttackState = 0.5f;
                e.timeTakeAttack = 0.3f;
                e.visibleExtent = new Vector2(2.2f, 2.0f);
            });
        }

        /// <summary>The eater flower: rooted, its hurt box the open flower's (it closes it while it waits), its bite at its jaws.</summary>
        public static void BuildEaterFlower(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, "eater_flower", new Vector2(0.8f, 2.2f), "Idle1");
            if (go.GetComponentInChildren<Combat>(true)?.GetComponent<BoxCollider2D>() is { } hurt)
            {
                hurt.size = EaterFlower_IdleState.OpenSize;
                hurt.offset = EaterFlower_IdleState.OpenOffset;
            }
            if (go.transform.Find("Body") is { } look) look.localPosition = new Vector3(-0.4f, 0, 0);
            var bite = Child(go, "MeleeAttackPosition", new Vector2(0.35f, 1.7f));
            go.AddComponent<EaterFlowerEnemy>(e =>
            {
                e.enemyType = EnemyType.ManEaterFlower;
                e.playerCheck = parts.playerCheck;
                e.meleeAttackPosition = bite.transform;
                e.timeAnimAttackState = 0.6f;
                e.timeTakeAttack = 0.25f;
                e.visibleExtent = new Vector2(1.4f, 1.6f);
            });
        }

        /// <summary>
        /// The long-neck: a low body, and a head object of its own (hidden until it strikes) carrying the head's rig,
        /// the neck below it and the strike's origin at the jaws.
        /// </summary>
        public static void BuildLongNeck(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, "long_neck", new Vector2(1.8f, 1.1f));
            if (go.GetComponent<CapsuleCollider2D>() is { } body) body.direction = CapsuleDirection2D.Horizontal;
            var headGo = Child(go, "Head", new Vector2(0.85f, 0.7f));
            var neck = Child(headGo, "Neck", Vector2.Zero);
            neck.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Enemy"; r.sortingOrder = 1;
                r.Add(Shape.RoundBox(0.34f, 0.14f, 0.06f, new Color(116, 92, 150), new Color(52, 40, 68), 0.02f, 0, 0.07f));
                r.Add(Shape.Box(0.12f, 0.14f, new Color(226, 170, 70), default, 0, 0.08f, 0.07f));
            });
            var skull = Child(headGo, "HeadSkeleton", Vector2.Zero);
            skull.AddComponent<SkeletonAnimation>(a => { a.rigName = "long_neck_head"; a.startAnimation = "Idle"; a.startLoop = false; a.sortingLayerName = "Enemy"; a.sortingOrder = 2; });
            var strike = Child(skull, "MeleeAttackPosition", new Vector2(0.3f, 0));
            var head = headGo.AddComponent<LongNeck_Head>(h => { h.neck = neck; h.timeUpHead = 0.5f; });
            headGo.SetActive(false);
            go.AddComponent<LongNeck>(e =>
            {
                e.enemyType = EnemyType.LongNeck;
                e.playerCheck = parts.playerCheck;
                e.meleeAttackPosition = strike.transform;
                e.Head = head;
                e.timeAnimAttackState = 0.8f;
                e.timeTakeAttack = 0.5f;
                e.visibleExtent = new Vector2(1.8f, 1.6f);
            });
        }

        /// <summary>The ghost tree: a tall trunk whose hurt box it keeps off while dormant, a branch to strike with, one to throw.</summary>
        public static void BuildGhostTree(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, "ghost_tree", new Vector2(1.0f, 3.2f), "Idle");
            var strike = Child(go, "MeleeAttackPosition", new Vector2(1.1f, 1.3f));
            var muzzle = Child(go, "RangeAttackPos", new Vector2(0.7f, 1.4f));
            go.AddComponent<GhostTree>(e =>
            {
                e.enemyType = EnemyType.GhostTree;
                e.playerCheck = parts.playerCheck;
                e.meleeAttackPosition = strike.transform;
                e.rangeAttackPos = muzzle.transform;
                e.projectile = ObjectPoolType.GhostTreeBranch;
                e.timeAnimAttackState = 0.8f;
                e.timeTakeAttack = 0.3f;
                e.visibleExtent = new Vector2(1.6f, 2.2f);
            });
            if (go.GetComponentInChildren<EnemyCanvasForNameAndHPBar>(true) is { } plate) plate.transform.localPosition = new Vector3(0, 4.6f, 0);
        }

        /// <summary>The pooled looks of the wild kinds: the ghost tree's thrown branch, the skeleton soldier's burst of bones.</summary>
        public static void RegisterPoolLooks()
        {
            var path = ObjectPool.TemplatePath(ObjectPoolType.GhostTreeBranch);
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, BuildBranch);
            var bones = ObjectPool.TemplatePath(ObjectPoolType.BoneExplosion);
            if (!Resources.IsTemplateRegistered(bones)) Resources.RegisterTemplate(bones, BuildBoneExplosion);
        }

        /// <summary>How long a burst of bones lies about before it goes back to the pool, in seconds.</summary>
        public const float BoneExplosionSeconds = 1.2f;

        private static readonly Color Bone = new(228, 223, 204), BoneShade = new(150, 142, 118);

        /// <summary>A skeleton soldier's remains: bones flung up and out that fall and fade, then the copy is switched off.</summary>
        private static void BuildBoneExplosion(GameObject go)
        {
            var ps = go.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect";
                p.loop = false; p.duration = BoneExplosionSeconds; p.playOnAwake = false; p.rateOverTime = 0;
                p.bursts.Add(new ParticleBurst(0, 14));
                p.startLifetime = new MinMax(0.7f, BoneExplosionSeconds); p.startSpeed = new MinMax(2.5f, 6f);
                p.startSize = new MinMax(0.12f, 0.3f); p.startColor = new ColorRange(Bone, BoneShade);
                p.shape = ParticleShape.Circle; p.shapeRadius = 0.35f; p.gravityModifier = 1.2f;
                p.look = ParticleLook.Square; p.maxParticles = 28;
            });
            go.AddComponent<Kovra.Player.EffectBurst>(b => { b.particles = ps; b.baseColour = Bone; });
            go.AddComponent<DelayDisable>(d => d.delayTime = BoneExplosionSeconds);
        }

        private static readonly Color Bark = new(112, 84, 64), BarkDark = new(56, 40, 34), Leaf = new(120, 160, 90);

        /// <summary>A thorny branch flying along its right axis, hurting the hero it meets.</summary>
        private static void BuildBranch(GameObject go)
        {
            go.tag = "EnemyBullet";
            go.layer = Projectile.Layer;
            var rb = go.AddComponent<Rigidbody2D>(r => { r.gravityScale = 0; r.freezeRotation = true; });
            var col = go.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.2f; });
            var spin = Child(go, "Image", Vector2.Zero);
            spin.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.RoundBox(0.8f, 0.12f, 0.05f, Bark, BarkDark, 0.03f));
                foreach (var x in new[] { -0.25f, 0f, 0.25f })
                    r.Add(Shape.Polygon(new[] { new Vector2(x - 0.05f, 0.05f), new Vector2(x + 0.02f, 0.18f), new Vector2(x + 0.06f, 0.05f) }, new Color(196, 70, 56), BarkDark, 0.02f));
                r.Add(Shape.Ellipse(0.22f, 0.12f, Leaf, BarkDark, 0.02f, 0.35f, -0.06f));
            });
            spin.AddComponent<RotationBullet>();
            go.AddComponent<Projectile>(p => { p._rb = rb; p._cl = col; p.timerDestroy = 3f; });
        }

        /// <summary>
        /// The early walking enemy: its body "alive" (a round little walker) with the probes at its front foot, its
        /// controller on the object above it.
        /// </summary>
        public static void BuildLegacyWalker(GameObject go)
        {
            go.name = "Walker";
            var body = Child(go, "alive", Vector2.Zero);
            body.tag = "Enemy";
            body.layer = Kovra.Player.HeroPhysics.EnemyLayer;
            body.AddComponent<Rigidbody2D>(rb => { rb.gravityScale = 3f; rb.freezeRotation = true; rb.sharedMaterial = new PhysicsMaterial2D("Walker") { friction = 0 }; });
            body.AddComponent<CircleCollider2D>(c => { c.radius = 0.45f; c.offset = new Vector2(0, 0.45f); });
            body.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Enemy";
                r.Add(Shape.Ellipse(1.0f, 0.85f, new Color(150, 120, 190), new Color(70, 50, 96), 0.05f, 0, 0.43f));
                r.Add(Shape.Circle(0.09f, Color.White, default, 0, 0.22f, 0.55f));
                r.Add(Shape.Circle(0.09f, Color.White, default, 0, 0.4f, 0.55f));
            });
            var ground = Child(body, "GroundCheck", new Vector2(0.45f, 0.1f));
            var wall = Child(body, "WallCheck", new Vector2(0.4f, 0.45f));
            go.AddComponent<BaseEnemyController>(c => { c.groundCheck = ground.transform; c.wallCheck = wall.transform; });
        }

        /// <summary>A lumpy grey boulder with a lit top and two cracks.</summary>
        public static void DrawBoulder(ShapeRenderer r)
        {
            r.Add(Shape.Polygon(new[]
            {
                new Vector2(-0.5f, -0.2f), new Vector2(-0.38f, 0.3f), new Vector2(-0.05f, 0.5f), new Vector2(0.35f, 0.4f),
                new Vector2(0.52f, 0.05f), new Vector2(0.4f, -0.38f), new Vector2(-0.1f, -0.5f), new Vector2(-0.42f, -0.4f),
            }, Stone, StoneDark, 0.05f));
            r.Add(Shape.Polygon(new[] { new Vector2(-0.3f, 0.28f), new Vector2(-0.05f, 0.44f), new Vector2(0.3f, 0.35f), new Vector2(0.05f, 0.25f) }, StoneLight, default, 0));
            r.Add(Shape.Line(new Vector2(0.1f, 0.1f), new Vector2(0.3f, -0.2f), StoneDark, 0.04f));
            r.Add(Shape.Line(new Vector2(-0.25f, -0.05f), new Vector2(-0.1f, -0.3f), StoneDark, 0.04f));
        }
    }
}
