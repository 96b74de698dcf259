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
    /// the three wisps on their looping paths. Every clip its states play is keyed here, each attack with a readable
    /// wind-up before it lands.
    /// </summary>
    public static class SkeletonKingLooks
    {
        /// <summary>The template a stage places (the king, its wake zone and its wisps, standing on the point).</summary>
        public const string TemplatePath = "Gashadokuro";
        public const string RigName = "skeleton_king", HandRigName = "skeleton_hand";

        public static readonly Color BoneWhite = new(232, 226, 204), BoneShade = new(198, 190, 166), Ink = new(58, 46, 62);
        public static readonly Color Socket = new(34, 26, 42), Glow = new(128, 255, 206), Crown = new(204, 164, 70), Cape = new(78, 48, 98);
        private static readonly Color Dim = new(70, 70, 70);
        private const float Ow = 0.05f;

        /// <summary>How far the king looks for the hero (pixels): beyond the skull spray's least distance of 12.5 units.</summary>
        public const float SightFront = 1800f;

        /// <summary>The king's height in units; the hero is 2.6.</summary>
        public const float Height = 6.5f;

        /// <summary>Clip lengths the states and the stomp rely on.</summary>
        public const float ApearLength = 2.2f, StompLength = 1.3f, StompLandAt = 0.75f, SkullsLength = 1.4f, SkullsAt = 0.75f,
            GrabLength = 1.0f, GrabAt = 0.6f, CallLength = 1.8f, DieLength = 2.0f;

        private static SkeletonData? s_king, s_hand;

        public static void Register()
        {
            if (!Resources.IsTemplateRegistered(TemplatePath)) Resources.RegisterTemplate(TemplatePath, BuildArena);
        }

        // ---- the rigs ------------------------------------------------------------------------------------

        public static SkeletonData KingRig() => s_king ??= BuildKingRig();
        public static SkeletonData HandRig() => s_hand ??= BuildHandRig();

        private static Attachment Round(string name, float x, float y, float w, float h, Color fill, Color? outline = null, float r = -1) => new()
        {
            Name = name, Kind = AttachmentKind.RoundRect, X = x, Y = y, Width = w, Height = h, Radius = r < 0 ? MathF.Min(w, h) * 0.5f : r,
            Fill = fill, Outline = outline ?? Ink, OutlineWidth = Ow,
        };

        private static SkeletonData BuildKingRig()
        {
            var d = new SkeletonData { Name = RigName };
            d.AddBone("root", null);
            d.AddBone("hip", "root", 0, 2.9f);
            d.AddBone("spine", "hip", 0, 0, 90, 1.3f);
            d.AddBone("chest", "spine", 1.3f, 0, 0, 1.2f);
            d.AddBone("head", "chest", 1.25f, -0.1f, -8, 1.1f);
            d.AddBone("jaw", "head", 0.2f, -0.25f, 0, 0.5f);
            d.AddBone("cape", "chest", 1.05f, 0.25f, 180, 2.2f);
            foreach (var side in new[] { "back", "front" })
            {
                float dz = side == "back" ? 0.18f : -0.12f;
                d.AddBone($"{side}_upperarm", "chest", 1.0f, dz, 180, 1.4f);
                d.AddBone($"{side}_forearm", $"{side}_upperarm", 1.4f, 0, 0, 1.3f);
                d.AddBone($"{side}_hand", $"{side}_forearm", 1.3f, 0, 0, 0.6f);
                d.AddBone($"{side}_thigh", "hip", 0, dz * 0.5f, -90, 1.5f);
                d.AddBone($"{side}_shin", $"{side}_thigh", 1.5f, 0, 0, 1.4f);
                d.AddBone($"{side}_foot", $"{side}_shin", 1.4f, 0, 90, 0.7f);
            }

            void Arm(string side, Color c)
            {
                d.AddSlot($"{side}_upperarm", $"{side}_upperarm", RigArchetypes.Bar("upperarm", 1.4f, 0.2f, c, Ink, Ow));
                d.AddSlot($"{side}_elbow", $"{side}_forearm", RigArchetypes.Oval("elbow", 0, 0, 0.32f, 0.32f, c, Ink, Ow));
                d.AddSlot($"{side}_forearm", $"{side}_forearm", RigArchetypes.Bar("forearm", 1.3f, 0.15f, c, Ink, Ow));
                d.AddSlot($"{side}_hand", $"{side}_hand", RigArchetypes.Poly("hand", c, Ink, Ow,
                    new Vector2(-0.1f, -0.16f), new Vector2(0.25f, -0.2f), new Vector2(0.62f, -0.3f), new Vector2(0.36f, -0.08f),
                    new Vector2(0.66f, 0), new Vector2(0.36f, 0.08f), new Vector2(0.6f, 0.26f), new Vector2(0.22f, 0.18f), new Vector2(-0.1f, 0.16f)));
            }
            void Leg(string side, Color c)
            {
                d.AddSlot($"{side}_thigh", $"{side}_thigh", RigArchetypes.Bar("thigh", 1.5f, 0.24f, c, Ink, Ow));
                d.AddSlot($"{side}_knee", $"{side}_shin", RigArchetypes.Oval("knee", 0, 0, 0.36f, 0.36f, c, Ink, Ow));
                d.AddSlot($"{side}_shin", $"{side}_shin", RigArchetypes.Bar("shin", 1.4f, 0.19f, c, Ink, Ow));
                d.AddSlot($"{side}_foot", $"{side}_foot", RigArchetypes.Poly("foot", c, Ink, Ow,
                    new Vector2(-0.15f, -0.14f), new Vector2(0.75f, -0.1f), new Vector2(0.8f, 0.08f), new Vector2(-0.1f, 0.14f)));
            }

            Arm("back", BoneShade);
            Leg("back", BoneShade);
            // the torn cape hangs from the shoulders down the back
            d.AddSlot("cape", "cape", RigArchetypes.Poly("cape", Cape, RigArchetypes.Shade(Cape, 0.6f), Ow,
                new Vector2(0, -0.25f), new Vector2(0, 0.55f), new Vector2(1.6f, 1.05f), new Vector2(2.3f, 0.95f), new Vector2(2.0f, 0.6f),
                new Vector2(2.35f, 0.35f), new Vector2(1.95f, 0.1f), new Vector2(2.25f, -0.15f), new Vector2(1.4f, -0.3f)));
            d.AddSlot("pelvis", "spine", RigArchetypes.Poly("pelvis", BoneWhite, Ink, Ow,
                new Vector2(-0.35f, -0.55f), new Vector2(0.35f, -0.75f), new Vector2(0.45f, -0.2f), new Vector2(0.3f, 0), new Vector2(0.45f, 0.2f),
                new Vector2(0.35f, 0.75f), new Vector2(-0.35f, 0.55f), new Vector2(-0.15f, 0)));
            for (int i = 0; i < 4; i++) d.AddSlot("vertebra" + i, "spine", Round("vertebra", 0.45f + i * 0.24f, 0, 0.18f, 0.3f, BoneWhite));
            d.AddSlot("ribs", "chest", RigArchetypes.Oval("ribs", 0.5f, 0, 1.35f, 1.55f, BoneWhite, Ink, Ow));
            d.AddSlot("ribs_hollow", "chest", RigArchetypes.Oval("ribs_hollow", 0.42f, 0.05f, 1.0f, 1.05f, Socket, Ink, Ow * 0.6f));
            for (int i = 0; i < 3; i++) d.AddSlot("rib" + i, "chest", Round("rib", 0.12f + i * 0.3f, 0.05f, 0.1f, 1.1f - i * 0.08f, BoneShade));
            d.AddSlot("sternum", "chest", Round("sternum", 0.5f, -0.02f, 1.0f, 0.16f, BoneWhite));
            Leg("front", BoneWhite);
            d.AddSlot("skull", "head", RigArchetypes.Oval("skull", 0.6f, 0.02f, 1.15f, 1.05f, BoneWhite, Ink, Ow));
            d.AddSlot("cheek", "head", RigArchetypes.Oval("cheek", 0.25f, -0.18f, 0.5f, 0.62f, BoneWhite, Ink, Ow));
            d.AddSlot("socket", "head", RigArchetypes.Oval("socket", 0.6f, -0.26f, 0.34f, 0.3f, Socket, Ink, Ow * 0.6f));
            d.AddSlot("socket_back", "head", RigArchetypes.Oval("socket_back", 0.62f, 0.08f, 0.26f, 0.22f, Socket, Ink, Ow * 0.6f));
            d.AddSlot("eye", "head", RigArchetypes.Oval("eye", 0.6f, -0.3f, 0.16f, 0.13f, Glow, Color.Transparent, 0));
            d.AddSlot("nose", "head", RigArchetypes.Poly("nose", Socket, Color.Transparent, 0,
                new Vector2(0.32f, -0.42f), new Vector2(0.44f, -0.36f), new Vector2(0.3f, -0.3f)));
            d.AddSlot("jaw", "jaw", RigArchetypes.Poly("jaw", BoneWhite, Ink, Ow,
                new Vector2(-0.1f, 0.25f), new Vector2(0.12f, 0.2f), new Vector2(0.1f, -0.25f), new Vector2(0.02f, -0.38f),
                new Vector2(-0.18f, -0.32f), new Vector2(-0.26f, -0.05f)));
            d.AddSlot("teeth", "jaw", RigArchetypes.Poly("teeth", BoneShade, Ink, Ow * 0.5f,
                new Vector2(0.1f, -0.1f), new Vector2(0.2f, -0.14f), new Vector2(0.1f, -0.2f), new Vector2(0.2f, -0.26f), new Vector2(0.08f, -0.32f)));
            d.AddSlot("crown", "head", RigArchetypes.Poly("crown", Crown, RigArchetypes.Shade(Crown, 0.5f), Ow,
                new Vector2(1.02f, -0.48f), new Vector2(1.5f, -0.5f), new Vector2(1.28f, -0.28f), new Vector2(1.55f, -0.02f), new Vector2(1.3f, 0.12f),
                new Vector2(1.5f, 0.42f), new Vector2(1.05f, 0.45f)));
            Arm("front", BoneWhite);
            KingAnimations(d);
            return d;
        }

        private static void KingAnimations(SkeletonData d)
        {
            // Dormant: a heap of bones half sunk in the ground, eyes dark.
            const float sink = -2.3f;
            void Heap(AnimationBuilder a, float t)
            {
                a.Move("hip", (t, 0, sink)).Rotate("spine", (t, -70)).Rotate("head", (t, 40)).Rotate("front_upperarm", (t, 40))
                    .Rotate("back_upperarm", (t, 60)).Rotate("front_thigh", (t, 80)).Rotate("front_shin", (t, -150))
                    .Rotate("back_thigh", (t, 70)).Rotate("back_shin", (t, -140)).Rotate("cape", (t, -40));
            }
            var idle2 = new AnimationBuilder(d, "Idle2", 2f);
            Heap(idle2, 0);
            idle2.Tint("eye", (0, Dim)).Add();

            var apear = new AnimationBuilder(d, "Apear", ApearLength)
                .Move("hip", (0, 0, sink), (0.6f, 0, sink + 0.3f), (1.4f, 0, -0.2f), (ApearLength, 0, 0))
                .Rotate("spine", (0, -70), (0.8f, -50), (1.4f, -5), (ApearLength, 0))
                .Rotate("head", (0, 40), (1.2f, 20), (1.45f, -18), (ApearLength, 0))
                .Rotate("front_upperarm", (0, 40), (0.6f, 110), (1.2f, 60), (ApearLength, 8))
                .Rotate("back_upperarm", (0, 60), (0.6f, 100), (1.2f, 40), (ApearLength, -8))
                .Rotate("front_thigh", (0, 80), (1.0f, 50), (1.6f, 0), (ApearLength, 0))
                .Rotate("front_shin", (0, -150), (1.0f, -90), (1.6f, 0), (ApearLength, 0))
                .Rotate("back_thigh", (0, 70), (1.0f, 40), (1.6f, 0), (ApearLength, 0))
                .Rotate("back_shin", (0, -140), (1.0f, -80), (1.6f, 0), (ApearLength, 0))
                .Rotate("jaw", (0, 0), (1.4f, 0), (1.55f, -28), (1.9f, -28), (ApearLength, 0))
                .Rotate("cape", (0, -40), (1.4f, 10), (ApearLength, 0))
                .Tint("eye", (0, Dim), (1.38f, Dim), (1.45f, Color.White))
                .Event(1.4f, "Active");
            apear.Add();

            new AnimationBuilder(d, "Idle", 1.8f)
                .Move("hip", (0, 0, 0), (0.9f, 0, -0.08f), (1.8f, 0, 0))
                .Rotate("chest", (0, 0), (0.9f, 3), (1.8f, 0))
                .Rotate("head", (0, 0), (0.9f, -4), (1.8f, 0))
                .Rotate("jaw", (0, 0), (0.9f, -6), (1.8f, 0))
                .Rotate("front_upperarm", (0, 8), (0.9f, 12), (1.8f, 8))
                .Rotate("back_upperarm", (0, -8), (0.9f, -12), (1.8f, -8))
                .Rotate("front_forearm", (0, 12), (0.9f, 18), (1.8f, 12))
                .Rotate("back_forearm", (0, 12), (0.9f, 18), (1.8f, 12))
                .Rotate("cape", (0, 0), (0.9f, 4), (1.8f, 0))
                .Add();

            const float w = 1.5f;
            new AnimationBuilder(d, "Move", w)
                .Move("hip", (0, 0, 0), (w * 0.25f, 0, -0.15f), (w * 0.5f, 0, 0), (w * 0.75f, 0, -0.15f), (w, 0, 0))
                .Rotate("front_thigh", (0, 24), (w * 0.5f, -22), (w, 24))
                .Rotate("back_thigh", (0, -22), (w * 0.5f, 24), (w, -22))
                .Rotate("front_shin", (0, -8), (w * 0.25f, -40), (w * 0.5f, -4), (w * 0.75f, -10), (w, -8))
                .Rotate("back_shin", (0, -4), (w * 0.25f, -10), (w * 0.5f, -8), (w * 0.75f, -40), (w, -4))
                .Rotate("front_upperarm", (0, -16), (w * 0.5f, 22), (w, -16))
                .Rotate("back_upperarm", (0, 22), (w * 0.5f, -16), (w, 22))
                .Rotate("front_forearm", (0, 16), (w * 0.5f, 30), (w, 16))
                .Rotate("back_forearm", (0, 30), (w * 0.5f, 16), (w, 30))
                .Rotate("chest", (0, -4), (w * 0.5f, -6), (w, -4))
                .Rotate("head", (0, 3), (w * 0.5f, -3), (w, 3))
                .Rotate("cape", (0, 6), (w * 0.5f, 12), (w, 6))
                .Event(w * 0.25f, "step").Event(w * 0.75f, "step")
                .Add();

            // The grab: the claw is drawn back over the shoulder (the tell), then flung forward and leaves the arm.
            new AnimationBuilder(d, "Attack01a", GrabLength)
                .Rotate("front_upperarm", (0, 0), (0.45f, -130), (GrabAt, 95), (GrabLength, 90))
                .Rotate("front_forearm", (0, 0), (0.45f, -40), (GrabAt, 0), (GrabLength, 0))
                .Rotate("chest", (0, 0), (0.45f, 10), (GrabAt, -10), (GrabLength, -8))
                .Rotate("head", (0, 0), (0.45f, 10), (GrabAt, -12), (GrabLength, -10))
                .Rotate("jaw", (0, 0), (0.45f, -20), (GrabAt, -30), (GrabLength, -10))
                .Attach("front_hand", (0, "hand"), (GrabAt, null))
                .Event(GrabAt, "Active")
                .Add();
            new AnimationBuilder(d, "Attack01b", 1f)
                .Rotate("front_upperarm", (0, 90), (0.5f, 86), (1f, 90))
                .Rotate("chest", (0, -8), (1f, -8))
                .Rotate("jaw", (0, -10), (0.5f, -16), (1f, -10))
                .Attach("front_hand", (0, null))
                .Add();
            new AnimationBuilder(d, "Attack01c", 0.5f)
                .Rotate("front_upperarm", (0, 90), (0.5f, 8))
                .Rotate("chest", (0, -8), (0.5f, 0))
                .Attach("front_hand", (0, "hand"))
                .Add();

            // The stomp: the knee comes up high and hangs (the tell), then the foot slams at StompLandAt.
            float land = StompLandAt, end = StompLength;
            new AnimationBuilder(d, "Attack02", end)
                .Rotate("front_thigh", (0, 0), (0.5f, 75), (land - 0.05f, 70), (land, -5), (end, 0))
                .Rotate("front_shin", (0, 0), (0.5f, -70), (land - 0.05f, -60), (land, 0), (end, 0))
                .Move("hip", (0, 0, 0), (0.5f, -0.2f, 0.15f), (land, 0.35f, -0.25f), (land + 0.15f, 0.35f, -0.2f), (end, 0, 0))
                .Rotate("chest", (0, 0), (0.5f, 8), (land, -12), (end, 0))
                .Rotate("front_upperarm", (0, 0), (0.5f, -40), (land, 30), (end, 0))
                .Rotate("back_upperarm", (0, 0), (0.5f, 40), (land, -20), (end, 0))
                .Rotate("cape", (0, 0), (land, 25), (end, 0))
                .Event(land, "land")
                .Add();

            // The skulls: the head rears back with the jaw gaping (the tell), then spits them forward.
            float at = SkullsAt, sEnd = SkullsLength;
            new AnimationBuilder(d, "Attack03", sEnd)
                .Rotate("head", (0, 0), (0.55f, 30), (at, -20), (at + 0.3f, -15), (sEnd, 0))
                .Rotate("jaw", (0, 0), (0.55f, -35), (at, -45), (at + 0.35f, -40), (sEnd, 0))
                .Rotate("chest", (0, 0), (0.55f, 12), (at, -10), (sEnd, 0))
                .Rotate("front_upperarm", (0, 0), (0.55f, -30), (at, 20), (sEnd, 0))
                .Rotate("back_upperarm", (0, 0), (0.55f, 30), (at, -10), (sEnd, 0))
                .Tint("eye", (0, Color.White), (0.5f, new Color(255, 255, 160)), (sEnd, Color.White))
                .Event(at, "Active")
                .Add();

            // The call: both arms rise, the eyes flare, the jaw chatters.
            float c = CallLength;
            new AnimationBuilder(d, "Attack04", c)
                .Rotate("front_upperarm", (0, 0), (0.6f, 160), (c - 0.4f, 170), (c, 0))
                .Rotate("back_upperarm", (0, 0), (0.6f, 150), (c - 0.4f, 160), (c, 0))
                .Rotate("front_forearm", (0, 0), (0.6f, 20), (c, 0))
                .Rotate("back_forearm", (0, 0), (0.6f, 20), (c, 0))
                .Rotate("head", (0, 0), (0.6f, 18), (c - 0.4f, 18), (c, 0))
                .Rotate("jaw", (0, 0), (0.7f, -30), (0.85f, -5), (1.0f, -30), (1.15f, -5), (1.3f, -30), (c, 0))
                .Tint("eye", (0, Color.White), (0.6f, new Color(200, 255, 255)), (c, Color.White))
                .Add();

            // The fall: the bones give way and pile up, the eyes go dark.
            float e = DieLength;
            var die = new AnimationBuilder(d, "Die", e)
                .Move("hip", (0, 0, 0), (0.5f, 0, -0.4f), (1.3f, 0, sink + 0.2f), (e, 0, sink))
                .Rotate("spine", (0, 0), (0.5f, -15), (1.3f, -75), (e, -80))
                .Rotate("head", (0, 0), (0.4f, 25), (1.3f, 50), (e, 55))
                .Rotate("jaw", (0, 0), (0.5f, -35), (e, -20))
                .Rotate("front_upperarm", (0, 0), (0.6f, 60), (e, 35))
                .Rotate("back_upperarm", (0, 0), (0.6f, 70), (e, 55))
                .Rotate("front_thigh", (0, 0), (1.3f, 80), (e, 85))
                .Rotate("front_shin", (0, 0), (1.3f, -150), (e, -155))
                .Rotate("back_thigh", (0, 0), (1.3f, 70), (e, 75))
                .Rotate("back_shin", (0, 0), (1.3f, -140), (e, -145))
                .Rotate("cape", (0, 0), (1.3f, -40), (e, -45))
                .Tint("eye", (0, Color.White), (0.8f, Dim), (e, Dim))
                .Event(1.3f, "land");
            die.Add();
        }

        private static SkeletonData BuildHandRig()
        {
            var d = new SkeletonData { Name = HandRigName };
            d.AddBone("root", null);
            d.AddBone("palm", "root", -0.4f, 0, 0, 0.5f);
            var fingers = new[] { ("f0", -0.3f, 20f), ("f1", -0.1f, 6f), ("f2", 0.1f, -6f), ("f3", 0.3f, -20f) };
            foreach (var (name, y, angle) in fingers)
            {
                d.AddBone(name, "palm", 0.45f, y, angle, 0.45f);
                d.AddBone(name + "b", name, 0.45f, 0, 0, 0.35f);
            }
            d.AddSlot("wrist", "palm", RigArchetypes.Bar("wrist", 0.5f, 0.18f, BoneShade, Ink, Ow, -0.45f));
            d.AddSlot("palm", "palm", RigArchetypes.Oval("palm", 0.25f, 0, 0.6f, 0.75f, BoneWhite, Ink, Ow));
            foreach (var (name, _, _) in fingers)
            {
                d.AddSlot(name, name, RigArchetypes.Bar("finger", 0.45f, 0.12f, BoneWhite, Ink, Ow));
                d.AddSlot(name + "b", name + "b", RigArchetypes.Poly("claw", BoneShade, Ink, Ow,
                    new Vector2(0, -0.07f), new Vector2(0.38f, -0.02f), new Vector2(0, 0.07f)));
            }
            d.AddSlot("glow", "palm", RigArchetypes.Oval("glow", 0.25f, 0, 0.22f, 0.22f, Glow, Color.Transparent, 0));
            var grasp = new AnimationBuilder(d, "Active", 0.5f);
            foreach (var (name, _, angle) in fingers)
                grasp.Rotate(name, (0, angle * 0.8f), (0.25f, -angle * 1.6f), (0.5f, angle * 0.8f))
                    .Rotate(name + "b", (0, 10), (0.25f, 45), (0.5f, 10));
            grasp.Add();
            new AnimationBuilder(d, "Idle", 1f).Add();
            return d;
        }

        // ---- the template --------------------------------------------------------------------------------

        private static GameObject Child(GameObject parent, string name, Vector2 local) => EnemyCanvasForNameAndHPBar.Child(parent, name, local);

        /// <summary>Skill tuning of the king: hand, stomp, wisps, skulls (cooldowns in seconds, sights in pixels).</summary>
        public static EnemyExtraData2 Skills() => new()
        {
            ExtraConfig =
            {
                new EnemySkillConfig { SkillName = "Hunger", CD = 7f, Vision = 1500, ATK = 2, Speed = 36 },
                new EnemySkillConfig { SkillName = "Stomp", CD = 5f, Vision = 520, ATK = 2 },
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
            rig.rigName = null;
            rig.skeletonData = KingRig();
            rig.startAnimation = "Idle2";
            rig.startLoop = true;
            go.GetComponent<Rigidbody2D>()!.mass = 20f;
            // its name and health over its skull, as every mini-boss shows them
            EnemyCanvasForNameAndHPBar.Build(go, new Vector2(0, 6.6f));

            var head = Child(go, "HeadPos", new Vector2(0.6f, 5.6f));
            var hand = Child(go, "Hand", new Vector2(0.6f, 5.6f));
            hand.layer = 0;
            var handRig = hand.AddComponent<SkeletonAnimation>(a => { a.skeletonData = HandRig(); a.startAnimation = "Idle"; a.sortingLayerName = "Enemy"; a.sortingOrder = 30; });
            hand.AddComponent<CircleCollider2D>(c => { c.isTrigger = true; c.radius = 0.55f; });
            var hunger = hand.AddComponent<SkeletonKing_Skill_Hunger>(h => h.skeleton = handRig);

            var stomp = Child(go, "Stomp", new Vector2(1.6f, 0));
            stomp.layer = 0;
            var ring = Child(stomp, "Ring", new Vector2(0, 0.2f));
            ring.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.Ellipse(5.2f, 0.9f, new Color(210, 196, 160, 120), new Color(120, 100, 80), 0.06f));
                r.Add(Shape.Ellipse(3.0f, 0.5f, new Color(240, 230, 200, 160), default, 0));
            });
            var stompBox = stomp.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(5.2f, 1.2f); b.offset = new Vector2(0, 0.6f); });
            var stompSkill = stomp.AddComponent<SkeletonKing_Skill_Stomp>(s => { s.hitBox = stompBox; s.ring = ring; s.landAt = StompLandAt; });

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
