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
    /// </summary>
    public static class KiyomiLooks
    {
        public const string TemplatePath = "Kiyomi";
        public const string RigName = "kiyomi", HeadRigName = "kiyomi_fox_head";

        public static readonly Color Fur = new(248, 244, 236), Ink = new(44, 28, 40), Eye = new(255, 190, 60);
        private const float Ow = 0.05f;
        public const int Orbs = 9, TailCount = 9;
        private static SkeletonData? s_rig, s_head;

        /// <summary>A phase's colours: kimono, sash, tails and how many tails show.</summary>
        private readonly record struct PhaseLook(string Skin, Color Robe, Color Sash, Color Tail, int Tails);

        private static readonly PhaseLook[] s_phases =
        {
            new("Phase1", new Color(236, 96, 84), new Color(250, 220, 120), new Color(250, 170, 80), 3),
            new("Phase2", new Color(214, 80, 140), new Color(255, 200, 220), new Color(244, 120, 150), 6),
            new("Phase3", new Color(88, 52, 140), new Color(190, 150, 255), new Color(150, 90, 230), 9),
        };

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

        private static void Pool(ObjectPoolType type, Action<GameObject> build)
        {
            var path = ObjectPool.TemplatePath(type);
            if (!Resources.IsTemplateRegistered(path)) Resources.RegisterTemplate(path, build);
        }

        // ---- rig -----------------------------------------------------------------------------------------

        public static SkeletonData Rig() => s_rig ??= BuildRig();

        private static SkeletonData BuildRig()
        {
            var d = new SkeletonData { Name = RigName };
            d.AddBone("root", null);
            d.AddBone("hip", "root", 0, 2.2f);
            d.AddBone("torso", "hip", 0, 0, 90, 1.5f);
            d.AddBone("head", "torso", 1.5f, 0, 0, 0.9f);
            d.AddBone("jaw", "head", 0.25f, -0.3f, -20, 0.45f);
            for (int i = 0; i < TailCount; i++)
            {
                float a = 120 + (i - (TailCount - 1) * 0.5f) * 9f;
                d.AddBone("tail" + i, "hip", 0.1f, 0.25f, a, 2.2f);
            }
            foreach (var side in new[] { "back", "front" })
            {
                float dz = side == "back" ? 0.15f : -0.1f;
                d.AddBone($"{side}_upperarm", "torso", 1.35f, dz, 180, 0.8f);
                d.AddBone($"{side}_forearm", $"{side}_upperarm", 0.8f, 0, 0, 0.75f);
                d.AddBone($"{side}_hand", $"{side}_forearm", 0.75f, 0, 0, 0.3f);
                d.AddBone($"{side}_thigh", "hip", 0, dz * 0.5f, -90, 1.1f);
                d.AddBone($"{side}_shin", $"{side}_thigh", 1.1f, 0, 0, 1.05f);
            }

            var p1 = s_phases[0];
            void Arm(string side)
            {
                d.AddSlot($"{side}_upperarm", $"{side}_upperarm", RigArchetypes.Bar("sleeve", 0.8f, 0.42f, p1.Robe, Ink, Ow));
                d.AddSlot($"{side}_forearm", $"{side}_forearm", RigArchetypes.Bar("forearm", 0.75f, 0.36f, p1.Robe, Ink, Ow));
                d.AddSlot($"{side}_hand", $"{side}_hand", RigArchetypes.Poly("claw", Fur, Ink, Ow,
                    new Vector2(0, -0.12f), new Vector2(0.45f, -0.16f), new Vector2(0.25f, -0.04f), new Vector2(0.5f, 0.02f),
                    new Vector2(0.25f, 0.08f), new Vector2(0.42f, 0.18f), new Vector2(0, 0.12f)));
            }
            void Leg(string side)
            {
                d.AddSlot($"{side}_thigh", $"{side}_thigh", RigArchetypes.Bar("thigh", 1.1f, 0.3f, RigArchetypes.Shade(p1.Robe, 0.85f), Ink, Ow));
                d.AddSlot($"{side}_shin", $"{side}_shin", RigArchetypes.Bar("shin", 1.05f, 0.22f, Fur, Ink, Ow));
            }

            // the tails, behind everything: which show and in what colour is the phase's skin
            var tailSlots = new int[TailCount];
            for (int i = 0; i < TailCount; i++)
            {
                var slot = d.AddSlot("tail" + i, "tail" + i);
                slot.Attachment = "tail";
                tailSlots[i] = slot.Index;
            }
            Arm("back");
            Leg("back");
            int robe = d.AddSlot("robe", "torso", Robe(p1.Robe)).Index;
            int sash = d.AddSlot("sash", "torso", Sash(p1.Sash)).Index;
            Leg("front");
            d.AddSlot("ear_back", "head", RigArchetypes.Poly("ear", Fur, Ink, Ow, new Vector2(0.55f, 0.2f), new Vector2(1.35f, 0.45f), new Vector2(0.75f, 0.45f)));
            d.AddSlot("face", "head", RigArchetypes.Oval("face", 0.45f, 0, 0.9f, 0.8f, Fur, Ink, Ow));
            d.AddSlot("snout", "head", RigArchetypes.Poly("snout", Fur, Ink, Ow,
                new Vector2(0.15f, -0.2f), new Vector2(0.3f, -0.75f), new Vector2(0.55f, -0.25f)));
            d.AddSlot("jaw", "jaw", RigArchetypes.Poly("jaw", RigArchetypes.Shade(Fur, 0.9f), Ink, Ow * 0.6f, new Vector2(0, 0), new Vector2(0.05f, -0.4f), new Vector2(0.2f, -0.05f)));
            d.AddSlot("nose", "head", RigArchetypes.Oval("nose", 0.3f, -0.74f, 0.12f, 0.1f, Ink, Ink, 0));
            int marks = d.AddSlot("marks", "head", Marks(p1.Robe)).Index;
            d.AddSlot("eye", "head", RigArchetypes.Poly("eye", Eye, Ink, Ow * 0.5f, new Vector2(0.5f, -0.22f), new Vector2(0.62f, -0.42f), new Vector2(0.56f, -0.18f)));
            d.AddSlot("ear", "head", RigArchetypes.Poly("ear", Fur, Ink, Ow, new Vector2(0.6f, -0.1f), new Vector2(1.45f, -0.1f), new Vector2(0.85f, 0.2f)));
            Arm("front");

            // the phases' skins: tails shown and tinted, the robe, sash and face marks recoloured
            foreach (var look in s_phases)
            {
                var skin = new Skin(look.Skin);
                for (int i = 0; i < look.Tails; i++)
                {
                    int t = i * TailCount / look.Tails + (TailCount / look.Tails) / 2;
                    skin.SetAttachment(tailSlots[t], Tail(look.Tail));
                }
                skin.SetAttachment(robe, Robe(look.Robe));
                skin.SetAttachment(sash, Sash(look.Sash));
                skin.SetAttachment(marks, Marks(look.Robe));
                d.Skins.Add(skin);
            }
            Animations(d);
            return d;
        }

        private static Attachment Robe(Color fill) => RigArchetypes.Poly("robe", fill, Ink, Ow,
            new Vector2(-1.3f, -0.75f), new Vector2(1.45f, -0.45f), new Vector2(1.45f, 0.45f), new Vector2(-1.3f, 0.85f));

        private static Attachment Sash(Color fill) => new()
        {
            Name = "sash", Kind = AttachmentKind.RoundRect, X = 0.2f, Width = 0.34f, Height = 1.0f, Radius = 0.08f,
            Fill = fill, Outline = Ink, OutlineWidth = Ow,
        };

        private static Attachment Marks(Color fill) => RigArchetypes.Poly("marks", fill, Color.Transparent, 0,
            new Vector2(0.7f, -0.05f), new Vector2(0.95f, -0.2f), new Vector2(0.8f, 0.05f));

        private static Attachment Tail(Color fill) => RigArchetypes.Poly("tail", fill, Ink, Ow,
            new Vector2(0, -0.18f), new Vector2(0.8f, -0.42f), new Vector2(1.6f, -0.38f), new Vector2(2.3f, -0.05f),
            new Vector2(2.05f, 0.12f), new Vector2(2.25f, 0.3f), new Vector2(1.5f, 0.42f), new Vector2(0.7f, 0.36f), new Vector2(0, 0.18f));

        private static void Animations(SkeletonData d)
        {
            void TailSway(AnimationBuilder a, float len, float amp)
            {
                for (int i = 0; i < TailCount; i++)
                {
                    float ph = (i % 3) * 0.33f * len;
                    a.Rotate("tail" + i, (0, 0), ((ph + len * 0.5f) % len, amp), (len, 0));
                }
            }
            var idle = new AnimationBuilder(d, "Idle", 1.6f)
                .Move("hip", (0, 0, 0), (0.8f, 0, -0.06f), (1.6f, 0, 0))
                .Rotate("head", (0, 0), (0.8f, -4), (1.6f, 0))
                .Rotate("front_upperarm", (0, 15), (0.8f, 20), (1.6f, 15))
                .Rotate("back_upperarm", (0, -10), (0.8f, -14), (1.6f, -10));
            TailSway(idle, 1.6f, 8);
            idle.Add();
            const float r = 0.6f;
            var run = new AnimationBuilder(d, "Run", r)
                .Move("hip", (0, 0, 0), (r * 0.25f, 0, 0.12f), (r * 0.5f, 0, 0), (r * 0.75f, 0, 0.12f), (r, 0, 0))
                .Rotate("torso", (0, -12), (r, -12))
                .Rotate("front_thigh", (0, 40), (r * 0.5f, -30), (r, 40))
                .Rotate("back_thigh", (0, -30), (r * 0.5f, 40), (r, -30))
                .Rotate("front_shin", (0, -10), (r * 0.25f, -70), (r * 0.5f, -10), (r, -10))
                .Rotate("back_shin", (0, -10), (r * 0.75f, -70), (r, -10))
                .Rotate("front_upperarm", (0, -30), (r * 0.5f, 30), (r, -30))
                .Rotate("back_upperarm", (0, 30), (r * 0.5f, -30), (r, 30));
            TailSway(run, r, 14);
            run.Add();

            // The claw: drawn back and up (the tell) for 0.45 s, then the sweep.
            Swipe(d, "Attack1", 0.9f, 0.45f, 1);
            Swipe(d, "Attack01", 1.1f, 0.3f, 2);
            // The charm: both hands lifted to the lips, then opened towards the hero.
            new AnimationBuilder(d, "Attack2", 1.2f)
                .Rotate("front_upperarm", (0, 0), (0.5f, 120), (0.8f, 70), (1.2f, 0))
                .Rotate("front_forearm", (0, 0), (0.5f, 60), (0.8f, 0), (1.2f, 0))
                .Rotate("back_upperarm", (0, 0), (0.5f, 110), (0.8f, 60), (1.2f, 0))
                .Rotate("head", (0, 0), (0.5f, 10), (0.8f, -8), (1.2f, 0))
                .Add();
            Raise(d, "Attack3", 1.0f, null, 0);
            Raise(d, "Attack6", 1.0f, null, 0);
            Raise(d, "Attack7", 1.2f, "atk", 0.6f);
            // Tail shots: the tails lift and shake (the tell), then flick at "atk".
            var shots = new AnimationBuilder(d, "Attack4", 1.2f).Rotate("torso", (0, 0), (0.45f, 15), (0.55f, -10), (1.2f, 0));
            for (int i = 0; i < TailCount; i++) shots.Rotate("tail" + i, (0, 0), (0.35f, -30), (0.42f, -24), (0.5f, -30), (0.6f, 20), (1.2f, 0));
            shots.Event(0.55f, "atk").Add();
            // The cry: head back, hands to the face.
            new AnimationBuilder(d, "Attack5", 0.6f)
                .Rotate("head", (0, 0), (0.6f, 25)).Rotate("front_upperarm", (0, 0), (0.6f, 140)).Rotate("back_upperarm", (0, 0), (0.6f, 130))
                .Rotate("front_forearm", (0, 0), (0.6f, 80)).Rotate("jaw", (0, 0), (0.6f, -20)).Add();
            var crying = new AnimationBuilder(d, "Attack5_loop", 0.8f)
                .Rotate("head", (0, 25), (0.4f, 30), (0.8f, 25)).Rotate("front_upperarm", (0, 140), (0.8f, 140)).Rotate("back_upperarm", (0, 130), (0.8f, 130))
                .Rotate("front_forearm", (0, 80), (0.8f, 80)).Rotate("jaw", (0, -20), (0.4f, -28), (0.8f, -20)).Move("hip", (0, 0, 0), (0.2f, 0.04f, 0), (0.4f, -0.04f, 0), (0.8f, 0, 0));
            crying.Add();
            // The change: a spin of fox-fire, the new look lands at "atk".
            var change = new AnimationBuilder(d, "Transform", 1.4f)
                .Rotate("root", (0, 0), (0.4f, 0), (0.8f, 360), (1.4f, 360))
                .Move("hip", (0, 0, 0), (0.4f, 0, 0.5f), (0.8f, 0, 0.5f), (1.4f, 0, 0))
                .Rotate("front_upperarm", (0, 0), (0.4f, 160), (1.0f, 160), (1.4f, 0))
                .Rotate("back_upperarm", (0, 0), (0.4f, 150), (1.0f, 150), (1.4f, 0));
            TailSway(change, 0.7f, 30);
            change.Event(0.8f, "atk").Add();
            // The heads: the fox calls them with a sweep of the arm.
            Raise(d, "Attack8", 1.2f, "atk", 0.7f);
            // The nine tails: she hangs in the air, tails raised, then drives them down at "stop".
            var nine = new AnimationBuilder(d, "Attack9", 1.6f)
                .Rotate("torso", (0, 0), (0.45f, -20), (1.6f, 0))
                .Rotate("front_upperarm", (0, 0), (0.45f, 170), (1.6f, 0))
                .Rotate("back_upperarm", (0, 0), (0.45f, 160), (1.6f, 0));
            for (int i = 0; i < TailCount; i++) nine.Rotate("tail" + i, (0, 0), (0.4f, -50), (0.5f, 40), (1.6f, 0));
            nine.Event(0.5f, "stop").Add();
        }

        private static void Swipe(SkeletonData d, string name, float len, float at, int swipes)
        {
            var a = new AnimationBuilder(d, name, len);
            if (swipes == 1)
                a.Rotate("front_upperarm", (0, 0), (at, -120), (at + 0.12f, 90), (len, 0))
                 .Rotate("front_forearm", (0, 0), (at, -40), (at + 0.12f, 0), (len, 0))
                 .Rotate("torso", (0, 0), (at, 10), (at + 0.12f, -14), (len, 0));
            else
                a.Rotate("front_upperarm", (0, 0), (at, -110), (at + 0.12f, 90), (at + 0.35f, -60), (at + 0.47f, 90), (len, 0))
                 .Rotate("back_upperarm", (0, 0), (at + 0.35f, -110), (at + 0.47f, 80), (len, 0))
                 .Rotate("torso", (0, 0), (at, 10), (at + 0.12f, -14), (at + 0.47f, -14), (len, 0));
            a.Add();
        }

        private static void Raise(SkeletonData d, string name, float len, string? evt, float at)
        {
            var a = new AnimationBuilder(d, name, len)
                .Rotate("front_upperarm", (0, 0), (len * 0.45f, 165), (len * 0.7f, 150), (len, 0))
                .Rotate("back_upperarm", (0, 0), (len * 0.45f, 155), (len * 0.7f, 140), (len, 0))
                .Rotate("head", (0, 0), (len * 0.45f, 15), (len, 0))
                .Move("hip", (0, 0, 0), (len * 0.45f, 0, 0.25f), (len, 0, 0));
            if (evt is not null) a.Event(at, evt);
            a.Add();
        }

        public static SkeletonData HeadRig() => s_head ??= BuildHeadRig();

        private static SkeletonData BuildHeadRig()
        {
            var d = new SkeletonData { Name = HeadRigName };
            d.AddBone("root", null);
            d.AddBone("head", "root", -0.3f, 0, 0, 0.8f);
            d.AddBone("jaw", "head", 0.2f, -0.15f, -10, 0.6f);
            var fire = new Color(170, 110, 240, 200);
            d.AddSlot("flame", "head", RigArchetypes.Poly("flame", fire, Color.Transparent, 0,
                new Vector2(-0.6f, 0), new Vector2(-0.1f, 0.35f), new Vector2(0.2f, 0.2f), new Vector2(0.2f, -0.2f), new Vector2(-0.1f, -0.35f)));
            d.AddSlot("skull", "head", RigArchetypes.Oval("skull", 0.3f, 0.05f, 0.75f, 0.55f, Fur, Ink, Ow));
            d.AddSlot("ear", "head", RigArchetypes.Poly("ear", Fur, Ink, Ow, new Vector2(0.15f, 0.2f), new Vector2(0.2f, 0.62f), new Vector2(0.42f, 0.25f)));
            d.AddSlot("snout", "head", RigArchetypes.Poly("snout", Fur, Ink, Ow, new Vector2(0.5f, 0.12f), new Vector2(1.0f, -0.02f), new Vector2(0.5f, -0.12f)));
            d.AddSlot("jaw", "jaw", RigArchetypes.Poly("jaw", RigArchetypes.Shade(Fur, 0.85f), Ink, Ow * 0.6f, new Vector2(0, 0), new Vector2(0.6f, -0.05f), new Vector2(0.05f, -0.15f)));
            d.AddSlot("eye", "head", RigArchetypes.Poly("eye", Eye, Color.Transparent, 0, new Vector2(0.35f, 0.12f), new Vector2(0.55f, 0.08f), new Vector2(0.4f, 0.02f)));
            new AnimationBuilder(d, "Attack8_Start", 0.6f).Scale("root", (0, 0.1f, 0.1f), (0.45f, 1.1f, 1.1f), (0.6f, 1, 1)).Add();
            new AnimationBuilder(d, "Attack8_Idle", 0.8f).Move("root", (0, 0, 0), (0.4f, 0, 0.15f), (0.8f, 0, 0)).Rotate("jaw", (0, 0), (0.4f, -8), (0.8f, 0)).Add();
            new AnimationBuilder(d, "Attack8", 0.8f).Rotate("jaw", (0, 0), (0.1f, -30), (0.8f, -30)).Event(0.05f, "go").Add();
            return d;
        }

        // ---- the boss ------------------------------------------------------------------------------------

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);

        public static void BuildKiyomi(GameObject go)
        {
            var parts = EnemyTemplates.GroundBody(go, RigName, new Vector2(1.4f, 4.2f));
            var rig = go.GetComponentInChildren<SkeletonAnimation>(true)!;
            rig.rigName = null;
            rig.skeletonData = Rig();
            rig.initialSkin = "Phase1";
            rig.startAnimation = "Idle";
            if (go.GetComponent<Rigidbody2D>() is { } rb) { rb.gravityScale = 4f; rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous; }

            var claws = Child(go, "Claws", new Vector2(1.4f, 2.4f));
            claws.layer = 0;
            claws.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(2.2f, 2.4f); });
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
                pivot.transform.localEulerAngles = new Vector3(0, 0, i * 360f / Orbs);
                var slot = Child(pivot, "Slot " + i, new Vector2(2.4f, 0));
                slots[i] = slot.transform;
                orbs[i] = BuildOrb(Child(slot, "Orb " + i, Vector2.Zero), slot.transform);
            }
            var ring = ringGo.AddComponent<Kiyomi_SpiritGuardian>(g => { g.listSlot = slots; g.listEnemyBall = orbs; g.movement = go.GetComponentInChildren<Movement>(true); });

            // nine tails hanging under her, spread across the arena, that plunge into the ground
            var tailsGo = Child(go, "Nine tails", new Vector2(0, 0.6f));
            var nine = tailsGo.AddComponent<Kiyomi_NineTails>();
            for (int i = 0; i < TailCount; i++) nine.nineTails.Add(BuildPlungingTail(Child(tailsGo, "Plunging tail " + i, new Vector2((i - 4) * 1.8f, 0))));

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
            slash.boss = k;
            go.AddComponent<BossSpawn>(s => s.bossType = PlayerBoss.LockBoss3);
        }

        private static Kiyomi_EnergyBall BuildOrb(GameObject go, Transform slot)
        {
            go.layer = 0;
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
            go.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1f, 0.5f); b.offset = new Vector2(0.5f, 0); });
            var tip = Child(go, "Tip", new Vector2(1f, 0));
            var ps = tip.AddComponent<ParticleSystem>(p =>
            {
                p.sortingLayerName = "Effect"; p.playOnAwake = false; p.rateOverTime = 30; p.startLifetime = new MinMax(0.3f, 0.6f);
                p.startSpeed = new MinMax(0.5f, 2f); p.startSize = new MinMax(0.15f, 0.35f); p.simulationSpace = ParticleSpace.World;
                p.startColor = new ColorRange(new Color(200, 160, 255), new Color(120, 60, 200));
            });
            var t = go.AddComponent<Kiyomi_Tail>(x => { x.tailImages = new[] { look }; x.ps = ps; });
            go.SetActive(false);
            return t;
        }

        // ---- pooled pieces -------------------------------------------------------------------------------

        private static void Body(GameObject go, float radius)
        {
            go.layer = 12;
            go.tag = "Bullet";
            go.AddComponent<Rigidbody2D>(r => { r.isKinematic = true; r.gravityScale = 0; r.freezeRotation = true; });
            go.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = radius; });
        }

        public static void BuildBullet(GameObject go)
        {
            Body(go, 0.22f);
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Polygon(new[] { new Vector2(-0.45f, 0), new Vector2(0, 0.22f), new Vector2(0.3f, 0), new Vector2(0, -0.22f) }, new Color(255, 170, 80, 220), new Color(200, 80, 40), 0.03f));
                r.Add(Shape.Circle(0.1f, new Color(255, 246, 200), default, 0, 0.1f, 0));
            });
            go.AddComponent<Kiyomi_bullet>();
        }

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
            reach.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(1f, 1.6f); b.offset = new Vector2(0.5f, 0); });
            reach.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Effect"; r.Add(Shape.Box(1f, 1.6f, new Color(255, 170, 220, 70), default, 0, 0.5f, 0)); });
            reach.AddComponent<Kiyomi_CharmReach>();
            go.AddComponent<Kiyomi_Charm>(c => { c.ps = ps; c.trigerObj = reach.transform; c.maxSizeTrigerScale = 7f; c.speedToMaxSizeTriger = 7f; c.delayTrigerScale = 0.3f; c.delayDeactive = 2.5f; c.timeInvertMove = 6; });
        }

        public static void BuildFoxHead(GameObject go)
        {
            Body(go, 0.5f);
            var rig = go.AddComponent<SkeletonAnimation>(a => { a.skeletonData = HeadRig(); a.startAnimation = "Attack8_Idle"; a.startLoop = true; a.sortingLayerName = "Effect"; });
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
                p.sortingLayerName = "Effect"; p.loop = false; p.playOnAwake = false; p.rateOverTime = 0; p.bursts.Add(new ParticleBurst(0, 40));
                p.startLifetime = new MinMax(0.4f, 0.9f); p.startSpeed = new MinMax(3f, 7f); p.startSize = new MinMax(0.15f, 0.35f); p.gravityModifier = 0.6f;
                p.shape = ParticleShape.Cone; p.coneAngle = 60f; p.shapeRotation = 90f; p.startColor = new ColorRange(new Color(190, 150, 255), new Color(110, 70, 60));
                p.collisionMask = EnemyBase.PlayerMask; p.collisionLifetimeLoss = 1f;
            });
            go.AddComponent<GroundHit_ps>();
        }
    }

    /// <summary>The charm's reach: passes a hero's touch on to the charm it belongs to.</summary>
    public class Kiyomi_CharmReach : MonoBehaviour
    {
        private Kiyomi_Charm? _charm;

        protected override void OnTriggerEnter2D(Collider2D other) => (_charm ??= GetComponentInParent<Kiyomi_Charm>())?.Charm(other);
    }
}
