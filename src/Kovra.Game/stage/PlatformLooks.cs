/*
 * Builds the moving, crumbling and breakable ground that maps place by name. Each Register method
 * hands Resources a set of template names with a builder for each, so it has to run before a map
 * asks for those names. A builder receives a bare root object and fills it with drawing, colliders
 * and behaviour components, which then do the moving and breaking at play time. Moving pieces
 * share SolidBody for their physics, and the wood, mud and ice ones add a rider zone through
 * Riders. Everything is laid out around an origin at the middle of the base, so changing a height
 * also moves the parts stacked on it.
 */
using Kovra.Engine;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// Moving platforms as maps place them ("MovingPlatform", "MudPlatform", "IcePlatform", "Crusher"; set `travel`
    /// for the path, `speed`, `platformType`): flat-topped, solid, each kind in its own surface colours.
    /// </summary>
    public static class PlatformLooks
    {
        public const string PlatformTemplate = "MovingPlatform";
        public const string MudTemplate = "MudPlatform";
        public const string IceTemplate = "IcePlatform";
        public const string CrusherTemplate = "Crusher";

        /// <summary>Moving ground: the layer the hero's senses count as ground that is not fixed.</summary>
        public const int MovingGroundLayer = 16;

        private static readonly Color Wood = new(168, 104, 62), WoodLit = new(214, 150, 92);
        private static readonly Color Mud = new(110, 78, 50), MudLit = new(140, 104, 66), MudDark = new(74, 52, 34);
        private static readonly Color Ice = new(176, 226, 240), IceLit = new(236, 250, 255);
        private static readonly Color Stone = new(112, 108, 122), StoneLit = new(156, 152, 166);

        private static bool _registered;

        public static void Register()
        {
            // A repeat call stops here, so callers need not know whether another has already
            // registered the templates.
            if (_registered) return;
            _registered = true;
            // The two flags are mud, then ice; both false gives the plain wooden platform.
            Resources.RegisterTemplate(PlatformTemplate, go => Build(go, Wood, WoodLit, false, false));
            Resources.RegisterTemplate(MudTemplate, go => Build(go, Mud, MudLit, true, false));
            Resources.RegisterTemplate(IceTemplate, go => Build(go, Ice, IceLit, false, true));
            Resources.RegisterTemplate(CrusherTemplate, BuildCrusher);
        }

        /// <summary>Kinematic moving ground, <paramref name="w"/> by <paramref name="h"/>, standing on its origin.</summary>
        internal static void SolidBody(GameObject root, float w, float h)
        {
            root.layer = MovingGroundLayer;
            root.tag = "Ground";
            // Kinematic, so gravity and collisions do not move the body and its path is left to
            // the MovingPlatform component added by the builders.
            root.AddComponent<Rigidbody2D>(b => b.isKinematic = true);
            // The box is centred on its offset, so raising it by half the height puts its
            // underside at 0: with h = 0.4 it spans 0 to 0.4.
            root.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(w, h); b.offset = new Vector2(0, h / 2); });
        }

        /// <summary>
        /// One layout serves wood, mud and ice. The flags change only the surface drawing and what
        /// PlatformCatcher is told; size, motion and rider zone stay the same.
        /// </summary>
        private static void Build(GameObject root, Color body, Color top, bool mud, bool ice)
        {
            const float w = 3f, h = 0.4f;
            SolidBody(root, w, h);
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Ground";
                r.Add(Shape.RoundBox(w, h, 0.08f, body, TrapLooks.Outline, 0.05f, 0, h / 2));
                r.Add(Shape.Box(w - 0.1f, 0.1f, top, default, 0, 0, h - 0.08f));
                // Four blobs centred at x = -1.05, -0.35, 0.35 and 1.05, just above the top face.
                // They are drawing only; the collider under them stays flat.
                if (mud) for (int i = 0; i < 4; i++) r.Add(Shape.Ellipse(0.45f, 0.14f, MudDark, default, 0, -1.05f + i * 0.7f, h + 0.02f));
                if (ice) r.Add(Shape.Line(new Vector2(-1.1f, h - 0.06f), new Vector2(-0.4f, h - 0.06f), Color.White, 0.05f));
            });
            root.AddComponent<PlatformCatcher>(c => { c.isMud = mud; c.isIce = ice; });
            root.AddComponent<MovingPlatform>(p => { p.speed = 2f; p.travel = new Vector2(5, 0); p.waitTimes = new[] { 0.5f }; });
            Riders(root, w, h);
        }

        /// <summary>The zone over a platform's top that knows who rides it.</summary>
        internal static void Riders(GameObject root, float w, float h)
        {
            // A child of its own, because the zone needs the trap layer while the root must stay
            // on the moving ground layer. As a child it travels with the platform.
            var riders = new GameObject("Riders") { layer = TrapLooks.TrapLayer };
            riders.transform.SetParent(root.transform, false);
            // The zone's lower edge rests on the top face: with h = 0.4 it spans 0.4 to 0.8. It is
            // 0.1 narrower at each end, so touching the platform's side does not count as riding.
            riders.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(w - 0.2f, 0.4f); b.offset = new Vector2(0, h + 0.2f); });
            riders.AddComponent<DetectObject>();
        }

        /// <summary>A stone block that drops and rises again; caught below it, the hero is pushed out, or crushed.</summary>
        private static void BuildCrusher(GameObject root)
        {
            const float w = 2.4f, h = 1.6f;
            SolidBody(root, w, h);
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Ground";
                r.Add(Shape.Box(w, h, Stone, TrapLooks.Outline, 0.06f, 0, h / 2));
                r.Add(Shape.Box(w - 0.12f, 0.16f, StoneLit, default, 0, 0, h - 0.1f));
                int teeth = 6;
                for (int i = 0; i < teeth; i++)
                {
                    // Each tooth is w / teeth = 0.4 wide, so the centres run from -1.0 to 1.0 in
                    // steps of 0.4 and the row fills the block's width exactly.
                    float cx = -w / 2 + w / teeth * (i + 0.5f), tw = w / teeth;
                    // The bases start 0.02 inside the block to leave no seam, and the tips reach
                    // 0.3 below it. The solid box ends at 0, so the teeth themselves have no
                    // collider.
                    r.Add(Shape.Polygon(new[] { new Vector2(cx - tw / 2, 0.02f), new Vector2(cx, -0.3f), new Vector2(cx + tw / 2, 0.02f) }, TrapLooks.Hot, TrapLooks.Outline, 0.04f));
                }
                r.Add(Shape.Line(new Vector2(0, h), new Vector2(0, h + 12f), TrapLooks.Outline, 0.08f));
            });
            root.AddComponent<MovingPlatform>(p =>
            {
                // Negative Y makes the travel point down, so a map places the crusher at the top
                // of its path.
                p.speed = 3.5f; p.travel = new Vector2(0, -2.2f); p.waitTimes = new[] { 1.2f, 0.6f }; p.platformType = MovingPlatform.MovingPlatformType.BACK_FORTH;
            });
            var zone = new GameObject("Crush Zone") { layer = TrapLooks.TrapLayer };
            zone.transform.SetParent(root.transform, false);
            // Spans -0.75 to -0.05, just under the solid underside and past the tooth tips, and
            // moves down with the block. It is 0.15 narrower at each end, so a hero beside the
            // block is not caught.
            zone.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(w - 0.3f, 0.7f); b.offset = new Vector2(0, -0.4f); });
            zone.AddComponent<PushPlayerMovingObj>();
        }
    }
}

namespace Kovra.Stage
{
    /// <summary>
    /// Reactive ground as maps place it: "ShatterGround" (three cracked slabs that shake, drop and grow back) and
    /// "HiddenGroundController" (a cracked wall a thrown blade breaks open).
    /// </summary>
    public static class TerrainLooks
    {
        public const string ShatterTemplate = "ShatterGround";
        public const string HiddenTemplate = "HiddenGroundController";

        private static readonly Color Slab = new(170, 120, 86), SlabLit = new(210, 160, 110), Crack = new(90, 60, 44);
        private static readonly Color Wall = new(132, 104, 96), WallLit = new(164, 136, 124);

        private static bool _registered;

        public static void Register()
        {
            if (_registered) return;
            _registered = true;
            Resources.RegisterTemplate(ShatterTemplate, BuildShatter);
            Resources.RegisterTemplate(HiddenTemplate, BuildHidden);
        }

        /// <summary>Three slabs, 3 wide and 0.5 thick, standing on the origin.</summary>
        private static void BuildShatter(GameObject root)
        {
            // The width is that of one slab; the colliders below use 3 * w for the whole piece.
            const float w = 1f, h = 0.5f;
            var data = new SkeletonData { Name = "shatter_ground" };
            data.AddBone("root", null);
            // The length matches the last keys set in the loop, at 1.4 here and 0.4 for idle, so
            // change them together.
            var active = new AnimationBuilder(data, "active", 1.4f);
            var idle = new AnimationBuilder(data, "idle", 0.4f);
            for (int i = 0; i < 3; i++)
            {
                string bone = "slab" + i;
                float x = (i - 1) * w;
                data.AddBone(bone, "root", x, h / 2);
                // Bone and slot share one name, so the same string serves Move and Rotate for the
                // bone and Tint for the slot. The 0.02 inset at each side leaves a 0.04 gap
                // between neighbouring slabs.
                data.AddSlot(bone, bone, new Attachment { Name = bone, Kind = AttachmentKind.Polygon, Fill = Slab, Outline = TrapLooks.Outline, OutlineWidth = 0.04f,
                    Points = new[] { new Vector2(-w / 2 + 0.02f, -h / 2), new Vector2(w / 2 - 0.02f, -h / 2), new Vector2(w / 2 - 0.02f, h / 2), new Vector2(0.1f, h / 2 - 0.08f), new Vector2(-w / 2 + 0.02f, h / 2) } });
                // The crack hangs on the slab's bone and so moves with it, but it is a slot of its
                // own and needs its own tint keys to fade along.
                data.AddSlot(bone + "crack", bone, RigArchetypes.Poly(bone + "crack", Crack, default, 0, new Vector2(-0.1f, h / 2), new Vector2(0.05f, 0), new Vector2(-0.05f, -0.15f), new Vector2(0, 0), new Vector2(-0.16f, h / 2)));
                // The wind-up: a shiver, then the fall (the "Drop" frame) and the fade.
                float shake = 0.04f * (i % 2 == 0 ? 1 : -1);
                // Odd and even slabs shiver in opposite directions. From 0.5 to 1.4 they fall 3.5
                // and spread: the left one drifts -0.2 and turns to -15 degrees, the middle one
                // drops straight and turns to 10, the right one drifts 0.2 and turns to 35.
                active.Move(bone, (0, 0, 0), (0.1f, shake, 0), (0.2f, -shake, 0), (0.3f, shake, 0), (0.4f, -shake, 0), (0.5f, 0, 0), (1.4f, 0.2f * (i - 1), -3.5f))
                      .Rotate(bone, (0.5f, 0), (1.4f, 25f * (i - 1) + 10f))
                      .Tint(bone, (0.5f, Color.White), (1.4f, new Color(255, 255, 255, 0)))
                      .Tint(bone + "crack", (0.5f, Color.White), (1.4f, new Color(255, 255, 255, 0)));
                // Idle starts invisible and fades in over 0.4, with the slab back in its place
                // from the first key; this is the growing back.
                idle.Move(bone, (0, 0, 0)).Tint(bone, (0, new Color(255, 255, 255, 0)), (0.4f, Color.White)).Tint(bone + "crack", (0, new Color(255, 255, 255, 0)), (0.4f, Color.White));
            }
            // Fires at 0.5, the moment the shiver ends and the fall and fade begin.
            active.Event(0.5f, "Drop").Add();
            idle.Add();
            root.layer = TrapLooks.TrapLayer;
            var rig = root.AddComponent<SkeletonAnimation>(s => { s.skeletonData = data; s.sortingLayerName = "Ground"; });
            // A thin trigger resting on the slabs' top, from 0.5 to 0.8, which notices what stands
            // there without blocking it.
            root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(3 * w - 0.1f, 0.3f); b.offset = new Vector2(0, h + 0.15f); });
            // The footing is a separate object with its own layer and tag, so it can be handled
            // apart from the root, which carries the animation and the trigger.
            var solid = new GameObject("Solid") { layer = 6, tag = "Ground" };
            solid.transform.SetParent(root.transform, false);
            solid.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(3 * w, h); b.offset = new Vector2(0, h / 2); });
            root.AddComponent<ShatterGroundTrigger>(t => { t.skeletonAnimation = rig; t.child = solid; });
        }

        /// <summary>A wall 1.5 wide and 3 high with cracks, standing on the origin; a blade breaks it open.</summary>
        private static void BuildHidden(GameObject root)
        {
            const float w = 1.5f, h = 3f;
            var area = new GameObject("Hidden Area");
            area.transform.SetParent(root.transform, false);
            // The shape is centred on its object, so the object is lifted by half the height to
            // stand the wall on the origin; the cover and the breakable zone do the same.
            area.transform.localPosition = new Vector3(0, h / 2, 0);
            var marker = area.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Default"; r.Add(Shape.Box(w, h, new Color(60, 44, 40))); });
            var cover = new GameObject("Cover") { layer = 6, tag = "Ground" };
            cover.transform.SetParent(root.transform, false);
            cover.transform.localPosition = new Vector3(0, h / 2, 0);
            cover.AddComponent<BoxCollider2D>(b => b.size = new Vector2(w, h));
            cover.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Ground";
                r.Add(Shape.Box(w, h, Wall, TrapLooks.Outline, 0.05f));
                r.Add(Shape.Box(w - 0.1f, 0.12f, WallLit, default, 0, 0, h / 2 - 0.1f));
                r.Add(Shape.Polyline(new[] { new Vector2(-0.3f, 0.9f), new Vector2(0.05f, 0.3f), new Vector2(-0.15f, -0.2f), new Vector2(0.25f, -0.8f) }, Crack, 0.06f));
            });
            var breaker = new GameObject("Breakable") { layer = TrapLooks.TrapLayer };
            breaker.transform.SetParent(root.transform, false);
            breaker.transform.localPosition = new Vector3(0, h / 2, 0);
            // Reaches 0.1 past the cover on both sides, so a blade stopped by the solid wall can
            // still touch the trigger.
            breaker.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(w + 0.2f, h); });
            breaker.AddComponent<HiddenGround>(g => g.cover = cover);
            // Makes a line object at the root's origin; no points are set here.
            LineRenderer2D Border(string name) { var go = new GameObject(name); go.transform.SetParent(root.transform, false); return go.AddComponent<LineRenderer2D>(); }
            var left = Border("Left"); var right = Border("Right"); var top = Border("Top");
            root.AddComponent<HiddenGroundController>(c => { c.left = left; c.right = right; c.top = top; c.hiddenGround = marker; });
        }
    }
}
