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
            if (_registered) return;
            _registered = true;
            Resources.RegisterTemplate(PlatformTemplate, go => Build(go, Wood, WoodLit, false, false));
            Resources.RegisterTemplate(MudTemplate, go => Build(go, Mud, MudLit, true, false));
            Resources.RegisterTemplate(IceTemplate, go => Build(go, Ice, IceLit, false, true));
            Resources.RegisterTemplate(CrusherTemplate, BuildCrusher);
        }

        /// <summary>Kinematic moving ground, <paramref name="w"/> by <paramref name="h"/>, standing on its origin.</summary>
        private static void SolidBody(GameObject root, float w, float h)
        {
            root.layer = MovingGroundLayer;
            root.tag = "Ground";
            root.AddComponent<Rigidbody2D>(b => b.isKinematic = true);
            root.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(w, h); b.offset = new Vector2(0, h / 2); });
        }

        private static void Build(GameObject root, Color body, Color top, bool mud, bool ice)
        {
            const float w = 3f, h = 0.4f;
            SolidBody(root, w, h);
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Ground";
                r.Add(Shape.RoundBox(w, h, 0.08f, body, TrapLooks.Outline, 0.05f, 0, h / 2));
                r.Add(Shape.Box(w - 0.1f, 0.1f, top, default, 0, 0, h - 0.08f));
                if (mud) for (int i = 0; i < 4; i++) r.Add(Shape.Ellipse(0.45f, 0.14f, MudDark, default, 0, -1.05f + i * 0.7f, h + 0.02f));
                if (ice) r.Add(Shape.Line(new Vector2(-1.1f, h - 0.06f), new Vector2(-0.4f, h - 0.06f), Color.White, 0.05f));
            });
            root.AddComponent<PlatformCatcher>(c => { c.isMud = mud; c.isIce = ice; });
            root.AddComponent<MovingPlatform>(p => { p.speed = 2f; p.travel = new Vector2(5, 0); p.waitTimes = new[] { 0.5f }; });
            var riders = new GameObject("Riders") { layer = TrapLooks.TrapLayer };
            riders.transform.SetParent(root.transform, false);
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
                    float cx = -w / 2 + w / teeth * (i + 0.5f), tw = w / teeth;
                    r.Add(Shape.Polygon(new[] { new Vector2(cx - tw / 2, 0.02f), new Vector2(cx, -0.3f), new Vector2(cx + tw / 2, 0.02f) }, TrapLooks.Hot, TrapLooks.Outline, 0.04f));
                }
                r.Add(Shape.Line(new Vector2(0, h), new Vector2(0, h + 12f), TrapLooks.Outline, 0.08f));
            });
            root.AddComponent<MovingPlatform>(p =>
            {
                p.speed = 3.5f; p.travel = new Vector2(0, -2.2f); p.waitTimes = new[] { 1.2f, 0.6f }; p.platformType = MovingPlatform.MovingPlatformType.BACK_FORTH;
            });
            var zone = new GameObject("Crush Zone") { layer = TrapLooks.TrapLayer };
            zone.transform.SetParent(root.transform, false);
            zone.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(w - 0.3f, 0.7f); b.offset = new Vector2(0, -0.4f); });
            zone.AddComponent<PushPlayerMovingObj>();
        }
    }
}
