using Kovra.Engine;
using Kovra.Player;
using Microsoft.Xna.Framework;

namespace Kovra.Stage
{
    /// <summary>
    /// The stage pieces a map draws along a line, and the small effects a stage is dressed with. Traced pieces are
    /// polylines with a type; they fit their colliders to the line, whichever way it runs:
    /// "MossWallAdjustCollider" (a mossy piece of bark: traced upwards a wall whose face is on the line's left,
    /// traced across a ledge whose top is the line), "OneSideFloorAdjustBoxCollider" (a slung walkway jumped up
    /// through from below, whose top is half a unit over the line) and "ChangeSpikeLayer" (a strip of thorns whose
    /// tips are the line: traced left to right they point up, traced upwards they point left).
    /// The effects are points: "GroundTrigger" (a berth lantern lit while a boat lies in the berth to its right),
    /// "AutoRotator" (a ring of light turning behind a reward), "ObjectTriggerVFX" (crows on a dead shrub that take
    /// wing once when the hero runs by), "TurnOnOffBackground" (an unseen switch that shows the backdrop named by
    /// `background` while the hero is to its right), "SwapStatueIconShow" (a statue whose hint shows while the hero
    /// stands by it), "SpikeTriggerKovra" (a tripwire that sets off the spear trap named by `_spikeTrigger` when the
    /// hero runs through it) and "ObjectCreateBehaviour" (an authoring marker that removes itself in play).
    /// </summary>
    public static class StageDressingLooks
    {
        public const string MossTemplate = "MossWallAdjustCollider";
        public const string WalkwayTemplate = "OneSideFloorAdjustBoxCollider";
        public const string ThornsTemplate = "ChangeSpikeLayer";
        public const string BerthLampTemplate = "GroundTrigger";
        public const string GlowTemplate = "AutoRotator";
        public const string CrowsTemplate = "ObjectTriggerVFX";
        public const string BackdropSwitchTemplate = "TurnOnOffBackground";
        public const string StatueTemplate = "SwapStatueIconShow";
        public const string MarkerTemplate = "ObjectCreateBehaviour";
        public const string TripwireTemplate = "SpikeTriggerKovra";

        /// <summary>How far the berth's watch reaches over the water to the lantern's right (from, to).</summary>
        public const float BerthFrom = 1.2f, BerthTo = 2.4f;

        private static readonly Color Glow = new(255, 226, 140, 70), LampLit = new(255, 214, 110), LampDark = new(70, 64, 60);
        private static readonly Color Post = new(96, 70, 52), Twig = new(96, 78, 62);
        private static readonly Color StatueStone = new(150, 148, 156), StatueLit = new(196, 194, 202);

        private static bool _registered;

        public static void Register()
        {
            if (_registered) return;
            _registered = true;
            Resources.RegisterTemplate(MossTemplate, BuildMoss);
            Resources.RegisterTemplate(WalkwayTemplate, BuildWalkway);
            Resources.RegisterTemplate(ThornsTemplate, BuildThorns);
            Resources.RegisterTemplate(BerthLampTemplate, BuildBerthLamp);
            Resources.RegisterTemplate(GlowTemplate, BuildGlow);
            Resources.RegisterTemplate(CrowsTemplate, BuildCrows);
            Resources.RegisterTemplate(BackdropSwitchTemplate, BuildBackdropSwitch);
            Resources.RegisterTemplate(StatueTemplate, BuildStatue);
            Resources.RegisterTemplate(MarkerTemplate, root => root.AddComponent<ObjectCreateBehaviour>());
            Resources.RegisterTemplate(TripwireTemplate, BuildTripwire);
        }

        /// <summary>The line a traced piece is drawn along: the map gives its points; alone it is a flat line 3 long.</summary>
        private static EdgeCollider2D Line(GameObject go) =>
            go.AddComponent<EdgeCollider2D>(e => { e.points = new[] { new Vector2(-1.5f, 0), new Vector2(1.5f, 0) }; e.isTrigger = true; e.enabled = false; });

        private static void BuildMoss(GameObject root)
        {
            root.layer = 6;
            root.tag = "Ground";
            var box = root.AddComponent<BoxCollider2D>();
            var edge = Line(root);
            root.AddComponent<ShapeRenderer>(r => r.sortingLayerName = "Ground");
            root.AddComponent<MossWallAdjustCollider>(m => { m.boxCol = box; m.edgeCol = edge; });
            root.AddComponent<TracedPieceLook>(l => l.look = TracedPieceLook.Look.Moss);
        }

        private static void BuildWalkway(GameObject root)
        {
            root.layer = 6;
            root.tag = "Ground";
            var box = root.AddComponent<BoxCollider2D>();
            var edge = Line(root);
            var effector = root.AddComponent<PlatformEffector2D>(e => e.surfaceArc = 180f);
            root.AddComponent<ShapeRenderer>(r => r.sortingLayerName = "Ground");
            root.AddComponent<OneSideFloorAdjustBoxCollider>(f => { f.boxCol = box; f.edgeCol = edge; f.platform = effector; });
            root.AddComponent<TracedPieceLook>(l => l.look = TracedPieceLook.Look.Walkway);
        }

        /// <summary>The thorns hurt in a band just behind their tips; their plate, a solid strip behind that, moves to
        /// the ground layer of flat spike strips when it lies flat.</summary>
        private static void BuildThorns(GameObject root)
        {
            root.layer = TrapLooks.TrapLayer;
            var hurt = root.AddComponent<BoxCollider2D>(b => b.isTrigger = true);
            Line(root);
            root.AddComponent<Spike>();
            root.AddComponent<ShapeRenderer>(r => r.sortingLayerName = "Props");
            var plate = new GameObject("Plate") { layer = 6, tag = "Ground" };
            plate.transform.SetParent(root.transform, false);
            var solid = plate.AddComponent<BoxCollider2D>();
            var adjust = plate.AddComponent<BoxColliderAdjust>(a => { a.boxCol = solid; a.parentBoxCol = hurt; });
            plate.AddComponent<ChangeSpikeLayer>(c => c.boxAdjust = adjust);
            root.AddComponent<TracedPieceLook>(l => { l.look = TracedPieceLook.Look.Thorns; l.fitted = adjust; });
        }

        /// <summary>A lantern on a post at the end of a jetty; it burns while a boat lies in the berth on its right.</summary>
        private static void BuildBerthLamp(GameObject root)
        {
            root.layer = TrapLooks.TrapLayer;
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.Box(0.16f, 2.3f, Post, TrapLooks.Outline, 0.04f, 0, 1.15f));
                r.Add(Shape.Box(0.6f, 0.1f, Post, TrapLooks.Outline, 0.03f, 0.2f, 2.25f));
                r.Add(Shape.RoundBox(0.36f, 0.46f, 0.08f, LampDark, TrapLooks.Outline, 0.04f, 0.42f, 1.92f));
            });
            var light = new GameObject("Light");
            light.transform.SetParent(root.transform, false);
            light.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.sortingOrder = 1;
                r.Add(Shape.Circle(0.9f, new Color(255, 214, 110, 60), default, 0, 0.42f, 1.92f));
                r.Add(Shape.RoundBox(0.26f, 0.34f, 0.06f, LampLit, default, 0, 0.42f, 1.92f));
            });
            light.SetActive(false);
            var berth = new GameObject("Berth") { layer = TrapLooks.TrapLayer };
            berth.transform.SetParent(root.transform, false);
            berth.AddComponent<BoxCollider2D>(b =>
            {
                b.isTrigger = true;
                b.size = new Vector2(BerthTo - BerthFrom, 0.3f);
                b.offset = new Vector2((BerthFrom + BerthTo) / 2, -0.2f);
            });
            var watch = berth.AddComponent<GroundTrigger>();
            root.AddComponent<BerthLamp>(l => { l.watch = watch; l.lit = light; });
        }

        /// <summary>Soft rays turning slowly about the point, behind what stands there.</summary>
        private static void BuildGlow(GameObject root)
        {
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Default";
                r.sortingOrder = 2;
                const int rays = 8;
                for (int i = 0; i < rays; i++)
                {
                    float a = MathHelper.TwoPi * i / rays, half = 0.14f;
                    var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.7f;
                    var l = new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * 1.7f;
                    var rr = new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * 1.7f;
                    r.Add(Shape.Polygon(new[] { Vector2.Zero, l, tip, rr }, Glow));
                }
                r.Add(Shape.Circle(0.7f, new Color(255, 236, 170, 50)));
            });
            root.AddComponent<AutoRotator>(a => a.rotationSpeed = 1.5f);
        }

        /// <summary>A dead shrub with crows on it; the first touch of the hero sends them flapping off.</summary>
        private static void BuildCrows(GameObject root)
        {
            root.layer = TrapLooks.TrapLayer;
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Default";
                r.Add(Shape.Line(new Vector2(0, 0), new Vector2(-0.1f, 1.3f), Twig, 0.12f));
                r.Add(Shape.Line(new Vector2(-0.05f, 0.7f), new Vector2(-0.7f, 1.2f), Twig, 0.08f));
                r.Add(Shape.Line(new Vector2(-0.08f, 1.0f), new Vector2(0.6f, 1.5f), Twig, 0.08f));
            });
            var perched = new GameObject("Perched");
            perched.transform.SetParent(root.transform, false);
            var sitting = perched.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Default";
                r.sortingOrder = 1;
                for (int i = 0; i < CrowFlight.Perched; i++) CrowFlight.Sitting(r, CrowFlight.Starts[i]);
            });
            root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(2.4f, 2.5f); b.offset = new Vector2(0, 1.25f); });
            var flight = new GameObject("Take-off");
            flight.transform.SetParent(root.transform, false);
            flight.AddComponent<ShapeRenderer>(r => { r.sortingLayerName = "Foreground"; });
            flight.AddComponent<CrowFlight>(f => f.perched = sitting);
            flight.SetActive(false);
            root.AddComponent<ObjectTriggerVFX>(v => v.vfx = flight);
        }

        /// <summary>An unseen upright switch 14 high standing on its point.</summary>
        private static void BuildBackdropSwitch(GameObject root)
        {
            root.layer = TrapLooks.TrapLayer;
            root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.6f, 14f); b.offset = new Vector2(0, 7f); });
            root.AddComponent<TurnOnOffBackground>();
        }

        /// <summary>A cord across the way between two pegs; the hero running through it sets off the spear trap named by `_spikeTrigger`.</summary>
        private static void BuildTripwire(GameObject root)
        {
            root.layer = TrapLooks.TrapLayer;
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.Box(0.1f, 0.5f, Post, TrapLooks.Outline, 0.03f, -0.25f, 0.25f));
                r.Add(Shape.Box(0.1f, 0.5f, Post, TrapLooks.Outline, 0.03f, 0.25f, 0.25f));
                r.Add(Shape.Line(new Vector2(-0.25f, 0.32f), new Vector2(0.25f, 0.3f), new Color(226, 214, 180), 0.04f));
            });
            root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(0.5f, 1.2f); b.offset = new Vector2(0, 0.6f); });
            root.AddComponent<SpikeTriggerKovra>();
        }

        /// <summary>A small stone statue; its hint (two arrows turning about each other) shows while the hero stands by.</summary>
        private static void BuildStatue(GameObject root)
        {
            root.layer = TrapLooks.TrapLayer;
            root.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Props";
                r.Add(Shape.Box(1.2f, 0.4f, StatueStone, TrapLooks.Outline, 0.05f, 0, 0.2f));
                r.Add(Shape.RoundBox(0.7f, 1.3f, 0.3f, StatueStone, TrapLooks.Outline, 0.05f, 0, 1.05f));
                r.Add(Shape.Circle(0.32f, StatueLit, TrapLooks.Outline, 0.05f, 0, 1.95f));
            });
            var icon = new GameObject("Hint");
            icon.transform.SetParent(root.transform, false);
            icon.AddComponent<ShapeRenderer>(r =>
            {
                r.sortingLayerName = "Effect";
                r.Add(Shape.RoundBox(1.1f, 0.7f, 0.2f, new Color(250, 244, 226), TrapLooks.Outline, 0.05f, 0, 3.0f));
                r.Add(Shape.Polygon(new[] { new Vector2(-0.35f, 3.1f), new Vector2(0.15f, 3.1f), new Vector2(0.15f, 3.22f), new Vector2(0.35f, 3.05f), new Vector2(0.15f, 2.88f), new Vector2(0.15f, 3.0f), new Vector2(-0.35f, 3.0f) }, TrapLooks.Outline));
                r.Add(Shape.Polygon(new[] { new Vector2(0.35f, 2.92f), new Vector2(-0.15f, 2.92f), new Vector2(-0.15f, 2.8f), new Vector2(-0.35f, 2.97f), new Vector2(-0.15f, 3.14f), new Vector2(-0.15f, 3.02f), new Vector2(0.35f, 3.02f) }, TrapLooks.Outline));
            });
            root.AddComponent<BoxCollider2D>(b => { b.isTrigger = true; b.size = new Vector2(2.4f, 2.5f); b.offset = new Vector2(0, 1.25f); });
            root.AddComponent<SwapStatueIconShow>(s => s.iconPanel = icon);
        }
    }

    /// <summary>Lights its lantern while its berth holds a boat (ground entering the berth), and puts it out as the boat leaves.</summary>
    public sealed class BerthLamp : MonoBehaviour
    {
        public GroundTrigger? watch;
        public GameObject? lit;

        private Action? _on, _off;

        public bool Lit => lit is not null && lit.activeSelf;

        protected override void Start()
        {
            if (watch is null) return;
            watch.OnGroundEnter += _on ??= () => lit?.SetActive(true);
            watch.OnGroundExit += _off ??= () => lit?.SetActive(false);
        }

        protected override void OnDestroy()
        {
            if (!watch) return;
            if (_on is not null) watch!.OnGroundEnter -= _on;
            if (_off is not null) watch!.OnGroundExit -= _off;
        }
    }

    /// <summary>Crows flapping up and away from where they sat, once; the perched ones are gone the moment it starts.</summary>
    public sealed class CrowFlight : MonoBehaviour
    {
        public ShapeRenderer? perched;
        public float duration = 2.2f;

        // black birds with a pale rim, so they read against the dark wood
        private static readonly Color Body = new(26, 24, 32), Rim = new(150, 150, 164), Beak = new(190, 160, 90);

        /// <summary>Where the birds take wing from: the first <see cref="Perched"/> sit there on the shrub, the last joins them from behind it.</summary>
        internal static readonly Vector2[] Starts = { new(-0.6f, 1.2f), new(-0.1f, 1.35f), new(0.5f, 1.45f), new(0.1f, 1.1f) };
        internal const int Perched = 3;
        private static readonly Vector2[] Heading = { new(2.6f, 3.4f), new(4.2f, 4.4f), new(3.4f, 2.8f), new(5.0f, 3.8f) };
        private float _t;
        private ShapeRenderer? _r;
        // each bird's two wings, moved in place every frame rather than made anew
        private readonly Vector2[][] _wings = MakeWings();

        private static Vector2[][] MakeWings()
        {
            var wings = new Vector2[Starts.Length * 2][];
            for (int i = 0; i < wings.Length; i++) wings[i] = new Vector2[3];
            return wings;
        }

        public static void Sitting(ShapeRenderer r, Vector2 at)
        {
            r.Add(Shape.Polygon(new[] { at + new Vector2(-0.2f, 0.14f), at + new Vector2(-0.5f, 0.02f), at + new Vector2(-0.2f, 0.24f) }, Body, Rim, 0.03f));
            r.Add(Shape.Ellipse(0.56f, 0.34f, Body, Rim, 0.03f, at.X, at.Y + 0.17f));
            r.Add(Shape.Circle(0.14f, Body, Rim, 0.03f, at.X + 0.26f, at.Y + 0.36f));
            r.Add(Shape.Polygon(new[] { at + new Vector2(0.36f, 0.4f), at + new Vector2(0.54f, 0.34f), at + new Vector2(0.36f, 0.3f) }, Beak));
            r.Add(Shape.Circle(0.03f, new Color(240, 240, 240), default, 0, at.X + 0.3f, at.Y + 0.39f));
        }

        protected override void OnEnable()
        {
            _t = 0;
            _r = GetComponent<ShapeRenderer>();
            if (perched is not null) perched.enabled = false;
            Draw();
        }

        protected override void Update()
        {
            _t += Time.deltaTime;
            if (_t >= duration) { gameObject.SetActive(false); return; }
            Draw();
        }

        private void Draw()
        {
            if (_r is null) return;
            _r.Shapes.Clear();
            float k = _t / duration, ease = k * (0.6f + 0.4f * k);
            for (int i = 0; i < Starts.Length; i++)
            {
                var at = Starts[i] + Heading[i] * ease * 2.2f;
                float flap = MathF.Sin((_t * 14f) + i * 1.7f) * 0.28f;
                var left = _wings[2 * i];
                left[0] = at + new Vector2(-0.08f, 0); left[1] = at + new Vector2(-0.6f, flap); left[2] = at + new Vector2(-0.22f, 0.06f);
                var right = _wings[2 * i + 1];
                right[0] = at + new Vector2(0.08f, 0); right[1] = at + new Vector2(0.6f, flap); right[2] = at + new Vector2(0.22f, 0.06f);
                _r.Add(Shape.Polygon(left, Body, Rim, 0.03f));
                _r.Add(Shape.Polygon(right, Body, Rim, 0.03f));
                _r.Add(Shape.Ellipse(0.48f, 0.24f, Body, Rim, 0.03f, at.X, at.Y));
            }
        }
    }

    /// <summary>Draws a traced piece once its colliders have been fitted to its line.</summary>
    public sealed class TracedPieceLook : MonoBehaviour
    {
        public enum Look { Moss, Walkway, Thorns }

        public Look look;
        /// <summary>The adjuster that fitted the piece (default: the one on this object).</summary>
        public BoxColliderAdjustForSpriteShape? fitted;

        private static readonly Color Bark = new(52, 46, 40), BarkLit = new(74, 64, 54);
        private static readonly Color Moss = new(86, 130, 60), MossLit = new(140, 186, 90);
        private static readonly Color Slat = new(150, 118, 82), SlatLit = new(196, 160, 112), Rope = new(212, 190, 140);

        protected override void LateUpdate()
        {
            enabled = false;
            fitted ??= GetComponent<BoxColliderAdjustForSpriteShape>();
            var r = GetComponent<ShapeRenderer>();
            var box = GetComponent<BoxCollider2D>();
            if (fitted is null || r is null || box is null) return;
            r.Shapes.Clear();
            var c = box.offset;
            var s = box.size;
            bool flat = fitted.IsHorizontalForm();
            switch (look)
            {
                case Look.Moss: DrawMoss(r, c, s, flat, flat ? fitted.IsFacingUp() : fitted.IsFacingLeft()); break;
                case Look.Walkway: DrawWalkway(r, c, s, flat, flat ? fitted.IsFacingUp() : fitted.IsFacingLeft()); break;
                default: DrawThorns(r, fitted, flat); break;
            }
        }

        /// <summary>Bark filling the box, with moss along the face the line runs on.</summary>
        private static void DrawMoss(ShapeRenderer r, Vector2 c, Vector2 s, bool flat, bool outward)
        {
            r.Add(Shape.Box(s.X, s.Y, Bark, TrapLooks.Outline, 0.05f, c.X, c.Y));
            if (flat)
            {
                float top = outward ? c.Y + s.Y / 2 : c.Y - s.Y / 2;
                r.Add(Shape.Box(s.X - 0.1f, 0.16f, MossLit, default, 0, c.X, top - (outward ? 0.08f : -0.08f)));
                for (float x = c.X - s.X / 2 + 0.3f; x < c.X + s.X / 2 - 0.2f; x += 0.55f)
                    r.Add(Shape.Ellipse(0.5f, 0.22f, Moss, default, 0, x, top - (outward ? 0.14f : -0.14f)));
                return;
            }
            float face = outward ? c.X - s.X / 2 : c.X + s.X / 2;
            r.Add(Shape.Box(0.18f, s.Y - 0.1f, BarkLit, default, 0, face + (outward ? 0.3f : -0.3f), c.Y));
            r.Add(Shape.Box(0.16f, s.Y - 0.1f, MossLit, default, 0, face + (outward ? 0.08f : -0.08f), c.Y));
            for (float y = c.Y - s.Y / 2 + 0.35f; y < c.Y + s.Y / 2 - 0.2f; y += 0.6f)
                r.Add(Shape.Ellipse(0.26f, 0.5f, Moss, default, 0, face + (outward ? 0.14f : -0.14f), y));
        }

        /// <summary>A row of slats on two ropes along the walkway's top.</summary>
        private static void DrawWalkway(ShapeRenderer r, Vector2 c, Vector2 s, bool flat, bool outward)
        {
            if (flat)
            {
                float top = outward ? c.Y + s.Y / 2 : c.Y - s.Y / 2, sign = outward ? -1 : 1;
                r.Add(Shape.Box(s.X, 0.3f, Slat, TrapLooks.Outline, 0.05f, c.X, top + sign * 0.15f));
                for (float x = c.X - s.X / 2 + 0.25f; x < c.X + s.X / 2; x += 0.5f)
                    r.Add(Shape.Line(new Vector2(x, top + sign * 0.02f), new Vector2(x, top + sign * 0.28f), TrapLooks.Outline, 0.03f));
                r.Add(Shape.Box(s.X - 0.06f, 0.06f, SlatLit, default, 0, c.X, top + sign * 0.05f));
                r.Add(Shape.Line(new Vector2(c.X - s.X / 2, top + sign * 0.4f), new Vector2(c.X + s.X / 2, top + sign * 0.4f), Rope, 0.05f));
                return;
            }
            float face = outward ? c.X - s.X / 2 : c.X + s.X / 2, dir = outward ? 1 : -1;
            r.Add(Shape.Box(0.3f, s.Y, Slat, TrapLooks.Outline, 0.05f, face + dir * 0.15f, c.Y));
            r.Add(Shape.Line(new Vector2(face + dir * 0.4f, c.Y - s.Y / 2), new Vector2(face + dir * 0.4f, c.Y + s.Y / 2), Rope, 0.05f));
        }

        /// <summary>Warm teeth standing from the plate's edge to the line, the way the strip faces.</summary>
        private static void DrawThorns(ShapeRenderer r, BoxColliderAdjustForSpriteShape fitted, bool flat)
        {
            var edge = fitted.edgeCol;
            if (edge is null || edge.pointCount < 2) return;
            var pts = edge.points;
            Vector2 a = pts[0], b = pts[^1];
            Vector2 back;
            if (flat) back = fitted.IsFacingUp() ? new Vector2(0, -1) : new Vector2(0, 1);
            else back = fitted.IsFacingLeft() ? new Vector2(1, 0) : new Vector2(-1, 0);
            if (flat) { a.Y = b.Y = (a.Y + b.Y) / 2; } else { a.X = b.X = (a.X + b.X) / 2; }
            var along = b - a;
            float length = along.Length();
            if (length < 0.1f) return;
            var unit = along / length;
            var plateA = a + back * 0.5f;
            r.Add(Shape.Polygon(new[] { plateA, plateA + along, plateA + along + back * 0.16f, plateA + back * 0.16f }, TrapLooks.Metal, TrapLooks.Outline, 0.04f));
            int teeth = Math.Max(1, (int)MathF.Round(length / 0.4f));
            float w = length / teeth;
            for (int i = 0; i < teeth; i++)
            {
                var m = plateA + unit * (w * (i + 0.5f));
                var tip = m - back * 0.5f;
                r.Add(Shape.Polygon(new[] { m - unit * (w / 2), tip, m + unit * (w / 2) }, TrapLooks.Hot, TrapLooks.Outline, 0.04f));
                r.Add(Shape.Polygon(new[] { tip + back * 0.13f - unit * (w * 0.12f), tip, tip + back * 0.13f + unit * (w * 0.12f) }, TrapLooks.HotLit));
            }
        }
    }
}
