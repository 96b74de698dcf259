/*
 * Builds a small animated scene out of flat shapes, text and a screen overlay. Build is reached
 * through its DemoScene mark and creates the scenery once, from back to front, each piece on a
 * named sorting layer. Afterwards motion comes from two components: DemoRunner moves the figure
 * and rewrites its scarf points, and DemoOverlay advances two counters that its draw callback
 * reads. DemoSign emits its lettering as a draw command in world space. The palette and GroundTop
 * are shared by the builders and the components, so changing one of them affects both.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// A dusk scene on the village outskirts that shows what the engine draws: a banded sky, lavender hills,
/// terracotta and moss ground, a small runner that moves on its own, a radial fill, clipped and styled text.
/// </summary>
public static class EngineDemo
{
    // Outskirts palette: peach and rose sky, lavender hills, terracotta and moss ground.
    internal static readonly Color SkyTop = new(214, 118, 138);
    internal static readonly Color SkyHorizon = new(252, 204, 164);
    internal static readonly Color Sun = new(255, 232, 182);
    internal static readonly Color FarHills = new(190, 166, 210);
    internal static readonly Color NearHills = new(150, 126, 184);
    internal static readonly Color NearHillsEdge = new(124, 102, 160);
    internal static readonly Color Terracotta = new(192, 100, 70);
    internal static readonly Color TerracottaEdge = new(112, 54, 40);
    internal static readonly Color Moss = new(118, 150, 78);
    internal static readonly Color MossLit = new(156, 184, 98);
    internal static readonly Color Navy = new(28, 34, 68);
    internal static readonly Color Scarf = new(214, 44, 48);
    internal static readonly Color Mask = new(242, 234, 222);
    internal static readonly Color Parchment = new(246, 232, 204);
    internal static readonly Color ParchmentEdge = new(150, 108, 76);
    internal static readonly Color Slate = new(46, 50, 70);
    internal static readonly Color Ink = new(52, 42, 56);
    internal static readonly Color Gold = new(240, 188, 72);

    /// <summary>
    /// World height of the lower ground surface. The ground shapes, fence and grass are laid out
    /// from it, and DemoRunner puts the runner's feet on it, so they move together when it changes.
    /// </summary>
    public const float GroundTop = -3f;

    /// <summary>
    /// RegisterAll accepts this method only while it is static and takes exactly one Scene; with
    /// other parameters it is skipped without a message. The return type must stay void to fit the
    /// Action&lt;Scene&gt; delegate.
    /// </summary>
    [DemoScene("EngineDemo")]
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        // The background colour equals the last sky band, so the sky continues without a visible
        // edge below y = -1.5, where the bands stop.
        cam.AddComponent<Camera>(c => { c.orthographicSize = 5f; c.backgroundColor = SkyHorizon; });

        BuildSky();
        BuildHills();
        BuildGround();
        BuildSign();
        BuildRunner();

        var ui = new GameObject("Demo Overlay");
        ui.AddComponent<DemoOverlay>();
    }

    private static void BuildSky()
    {
        var sky = new GameObject("Sky");
        var r = sky.AddComponent<ShapeRenderer>(s => s.sortingLayerName = "Background");
        const int bands = 28;
        const float top = 5.5f, bottom = -1.5f, width = 60f;
        float h = (top - bottom) / bands;
        for (int i = 0; i < bands; i++)
        {
            // Dividing by bands - 1 lets the last band reach SkyHorizon exactly: i = 0 gives 0 and
            // i = 27 gives 1.
            var c = Color.Lerp(SkyTop, SkyHorizon, i / (float)(bands - 1));
            // Each band is 7 / 28 = 0.25 high and placed by its centre, so the first sits at 5.375
            // and the last at -1.375. The extra 0.01 makes neighbours overlap, which keeps
            // hairline gaps from showing between them.
            r.Add(Shape.Box(width, h + 0.01f, c, cy: top - h * (i + 0.5f)));
        }
        r.Add(Shape.Circle(1.8f, new Color(Sun, 0.3f), cx: 3.8f, cy: 1.1f));
        r.Add(Shape.Circle(1.25f, Sun, cx: 3.8f, cy: 1.1f));
    }

    private static void BuildHills()
    {
        var far = new GameObject("Far Hills");
        far.AddComponent<ShapeRenderer>(s => s.sortingLayerName = "Far")
           .Add(Shape.Polygon(Ridge(-30, 30, 160, -0.6f, 0.9f, 0.45f, 1.3f, -6f), FarHills));
        var near = new GameObject("Near Hills");
        near.AddComponent<ShapeRenderer>(s => s.sortingLayerName = "Near")
            .Add(Shape.Polygon(Ridge(-30, 30, 180, -1.9f, 0.7f, 0.8f, 2.1f, -6f), NearHills, NearHillsEdge, 0.05f));
    }

    /// <summary>A hill line of summed waves closed along the bottom: a concave outline.</summary>
    private static Vector2[] Ridge(float x0, float x1, int steps, float baseY, float amp, float freqA, float freqB, float bottom)
    {
        // There are steps + 1 points along the ridge, since both ends count, plus two bottom
        // corners.
        var pts = new Vector2[steps + 3];
        for (int i = 0; i <= steps; i++)
        {
            float x = x0 + (x1 - x0) * i / steps;
            // The wave weights add up to 1, so y stays within amp of baseY. The far hills, with
            // -0.6 and 0.9, lie between -1.5 and 0.3; bottom must be below that range or the
            // outline would cross itself.
            float y = baseY + amp * (0.6f * MathF.Sin(x * freqA) + 0.4f * MathF.Sin(x * freqB + 1.3f));
            pts[i] = new Vector2(x, y);
        }
        // The ridge runs left to right, so the right corner comes first and the left one second.
        // Swapping them would make the closing edges cross.
        pts[steps + 1] = new Vector2(x1, bottom);
        pts[steps + 2] = new Vector2(x0, bottom);
        return pts;
    }

    private static void BuildGround()
    {
        var ground = new GameObject("Ground");
        var r = ground.AddComponent<ShapeRenderer>(s => s.sortingLayerName = "Ground");
        // body with a step up on the right, a moss top with a lit edge
        var body = new[]
        {
            new Vector2(-30, -6), new Vector2(30, -6), new Vector2(30, GroundTop + 0.8f), new Vector2(6.5f, GroundTop + 0.8f),
            new Vector2(6.0f, GroundTop), new Vector2(-30, GroundTop),
        };
        r.Add(Shape.Polygon(body, Terracotta, TerracottaEdge, 0.08f));
        // The moss covers -3.325 to -2.975, and the lit strip added after it covers -3.07 to
        // -2.97, leaving the darker moss visible underneath.
        r.Add(Shape.Box(60f, 0.35f, Moss, cy: GroundTop - 0.15f));
        r.Add(Shape.Box(60f, 0.1f, MossLit, cy: GroundTop - 0.02f));
        r.Add(Shape.Polygon(new[] { new Vector2(6.5f, GroundTop + 0.8f), new Vector2(30, GroundTop + 0.8f), new Vector2(30, GroundTop + 0.5f), new Vector2(6.4f, GroundTop + 0.5f) }, Moss));
        // a floating ledge
        r.Add(Shape.RoundBox(3.2f, 0.6f, 0.22f, Terracotta, TerracottaEdge, 0.07f, cx: -4.2f, cy: -0.6f));
        r.Add(Shape.RoundBox(3.2f, 0.2f, 0.1f, MossLit, cx: -4.2f, cy: -0.38f));
        // grass tufts and a fence
        for (int i = 0; i < 9; i++)
        {
            float x = -7.5f + i * 1.7f;
            r.Add(Shape.Polyline(new[] { new Vector2(x - 0.15f, GroundTop), new Vector2(x, GroundTop + 0.3f), new Vector2(x + 0.12f, GroundTop) }, Moss, 0.05f));
        }
        var fence = new Vector2[12];
        // The rail has points from x = -8 to -2.5 and zigzags by 0.05 to look uneven. The loop
        // below puts posts under the even points only, six of them, one unit apart.
        for (int i = 0; i < fence.Length; i++) fence[i] = new Vector2(-8f + i * 0.5f, GroundTop + 0.55f + (i % 2 == 0 ? 0.05f : -0.05f));
        r.Add(Shape.Polyline(fence, TerracottaEdge, 0.06f));
        for (int i = 0; i < fence.Length; i += 2)
            r.Add(Shape.Line(new Vector2(fence[i].X, GroundTop), new Vector2(fence[i].X, GroundTop + 0.8f), TerracottaEdge, 0.08f));
    }

    private static void BuildSign()
    {
        var sign = new GameObject("Sign");
        // The post reaches from y = -0.6 to 0.6 in world space, so its foot sinks into the ledge,
        // whose top is near -0.3, and its head ends behind the board. Moving the sign or the ledge
        // alone breaks this fit.
        sign.transform.position = new Vector3(-4.2f, 0.9f, 0);
        sign.AddComponent<ShapeRenderer>(s => s.sortingLayerName = "Props")
            .Add(Shape.Box(0.12f, 1.2f, TerracottaEdge, cy: -0.9f))
            .Add(Shape.RoundBox(2.9f, 0.8f, 0.12f, Parchment, ParchmentEdge, 0.06f));
        // The lettering shares the board's layer and takes order 1 to be sorted apart from the
        // board's shapes.
        sign.AddComponent<DemoSign>(s => { s.sortingLayerName = "Props"; s.sortingOrder = 1; });
    }

    private static void BuildRunner()
    {
        var runner = new GameObject("Runner");
        runner.transform.position = new Vector3(0, GroundTop, 0);
        // One array goes both to the polyline and to DemoRunner, which overwrites its elements in
        // place. All five points are (0, 0) until the runner's first Update.
        var scarf = new Vector2[5];
        runner.AddComponent<ShapeRenderer>(s => s.sortingLayerName = "Player")
            .Add(Shape.Polyline(scarf, Scarf, 0.12f))
            .Add(Shape.RoundBox(0.6f, 0.75f, 0.2f, Navy, cy: 0.45f))
            .Add(Shape.Circle(0.3f, Navy, cy: 1.05f))
            .Add(Shape.RoundBox(0.42f, 0.16f, 0.07f, Mask, cx: 0.07f, cy: 1.08f))
            .Add(Shape.Circle(0.04f, Navy, cx: 0.02f, cy: 1.08f))
            .Add(Shape.Circle(0.04f, Navy, cx: 0.16f, cy: 1.08f))
            .Add(Shape.Ellipse(0.7f, 0.12f, new Color(0, 0, 0, 0.2f), cy: 0.02f));
        runner.AddComponent<DemoRunner>(r => r.Scarf = scarf);
    }
}

/// <summary>Runs back and forth along the ground with a little hop, its scarf waving behind.</summary>
internal sealed class DemoRunner : MonoBehaviour
{
    public Vector2[] Scarf = Array.Empty<Vector2>();
    /// <summary>
    /// With Range 5.5 the runner turns before x = 6, where the ground begins to step up. Update
    /// keeps its height at GroundTop, so a larger range would carry it into the step.
    /// </summary>
    public float Speed = 3f, Range = 5.5f;
    private float _x;
    private int _dir = 1;

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        _x += _dir * Speed * dt;
        // Clamping to the limit as well as turning keeps an overshoot from flipping the direction
        // again on the next frame: 5.54 becomes 5.5 and the runner then moves left.
        if (_x > Range) { _x = Range; _dir = -1; }
        if (_x < -Range) { _x = -Range; _dir = 1; }
        float t = Time.time;
        // The absolute value turns the sine into separate hops of 0 to 0.18, each lasting π / 7,
        // about 0.45 seconds, and never below the ground.
        float hop = MathF.Abs(MathF.Sin(t * 7f)) * 0.18f;
        transform.position = new Vector3(_x, EngineDemo.GroundTop + hop, 0);
        // The scarf points are always computed at negative x, behind a runner facing right;
        // mirroring the transform puts them behind it when it runs left.
        transform.localMirrored = _dir < 0;
        // The sway grows with i: point 0 stays fixed at (-0.05, 0.9), while point 4 swings by 0.16
        // around y = 0.98. The 0.9 phase lag per point makes the wave travel towards the tip.
        for (int i = 0; i < Scarf.Length; i++)
            Scarf[i] = new Vector2(-0.05f - i * 0.22f, 0.9f + i * 0.02f + MathF.Sin(t * 12f - i * 0.9f) * 0.04f * i);
    }
}

/// <summary>The sign's lettering, drawn as world text.</summary>
internal sealed class DemoSign : Renderer
{
    public const string Lettering = "Làng Kovra";

    public override Bounds2 bounds
    {
        // The size repeats the 2.9 by 0.8 board from BuildSign and must be changed along with it.
        get { var p = transform.position; return Bounds2.FromCenter(new Vector2(p.X, p.Y), new Vector2(2.9f, 0.8f)); }
    }

    public override void Draw(DrawList list)
    {
        ref var c = ref list.Add(DrawShape.Text, DrawSpace.World, sortingLayerValue, sortingOrder);
        var p = transform.position;
        c.SetIdentity(p.X - 1.18f, p.Y + 0.25f);
        c.Text = Lettering;
        c.FontSize = 0.42f;
        c.Style = TextStyle.Bold;
        c.Fill = EngineDemo.Ink;
    }
}

/// <summary>The screen-space layer of the demo: a parchment panel of text, a radial cooldown and a clipped ticker.</summary>
internal sealed class DemoOverlay : MonoBehaviour
{
    public const string Title = "Kovra";
    public const string Subtitle = "Engine demo: flat shapes, motion and text";
    public const string Vietnamese = "Tiếng Việt có dấu: Chiều tà nơi ven làng.";
    public const string Ticker = "A hero runs, double-jumps, wall-slides and dash-slashes through five zones  •  Người hùng chạy, nhảy đôi, trượt tường và lướt chém qua năm vùng đất";
    public const float CooldownSeconds = 3f;

    private static readonly int UiLayer = SortingLayers.ValueOf("UI");
    /// <summary>
    /// Created once in Awake, so that enabling and disabling pass the same delegate; while it is
    /// null, both do nothing.
    /// </summary>
    private Action<DrawList>? _draw;
    private float _fill, _ticker;

    public float Fill => _fill;

    protected internal override void Awake() => _draw = Draw;
    protected internal override void OnEnable() { if (_draw is not null) GameHost.Current.Render.AddOverlay(_draw); }
    protected internal override void OnDisable() { if (_draw is not null) GameHost.Current.Render.RemoveOverlay(_draw); }

    protected internal override void Update()
    {
        _fill += Time.deltaTime / CooldownSeconds;
        // Subtracting 1 instead of resetting keeps the overshoot, so 1.01 continues at 0.01 and
        // the three-second cycle does not drift.
        if (_fill > 1f) _fill -= 1f;
        _ticker += Time.deltaTime * 180f;
        // The counter grows by 180 a second, so a pass lasts about 18.9 seconds. By then the
        // text's x is 1528 - 3400 = -1872, which is 2264 beyond the clip's left edge at 392; a
        // much longer Ticker needs a higher limit.
        if (_ticker > 3400f) _ticker = 0f;
    }

    /// <summary>
    /// All commands use the same layer and order 0, so only the sequence of Add calls sets
    /// backgrounds apart from what lies on them. Each command is filled in completely before the
    /// next Add, and no earlier ref is used after the list has grown.
    /// </summary>
    private void Draw(DrawList list)
    {
        // panel
        ref var panel = ref list.Add(DrawShape.RoundRect, DrawSpace.Screen, UiLayer, 0);
        panel.Rect = new Vector4(60, 730, 980, 300);
        panel.Radius = 28;
        panel.Fill = EngineDemo.Parchment;
        panel.Outline = EngineDemo.ParchmentEdge;
        panel.OutlineWidth = 4;

        Text(list, Title, 100, 1005, 84, TextStyle.Bold, EngineDemo.Ink);
        Text(list, Subtitle, 102, 905, 36, TextStyle.None, EngineDemo.Ink);
        Text(list, Vietnamese, 102, 855, 40, TextStyle.None, EngineDemo.Scarf);
        Text(list, "Bold", 102, 800, 34, TextStyle.Bold, EngineDemo.Ink);
        Text(list, "Italic", 222, 800, 34, TextStyle.Italic, EngineDemo.Ink);
        Text(list, "Underline", 342, 800, 34, TextStyle.Underline, EngineDemo.Ink);
        Text(list, "Đậm nghiêng", 542, 800, 34, TextStyle.Bold | TextStyle.Italic, EngineDemo.Ink);

        // radial cooldown
        ref var back = ref list.Add(DrawShape.Ellipse, DrawSpace.Screen, UiLayer, 0);
        // Both rectangles are written as centre minus half the size, around (1780, 930). Half
        // sizes of 80 and 64 leave a 16-unit slate rim around the gold fill.
        back.Rect = new Vector4(1780 - 80, 930 - 80, 160, 160);
        back.Fill = EngineDemo.Slate;
        back.Outline = EngineDemo.ParchmentEdge;
        back.OutlineWidth = 5;
        ref var fill = ref list.Add(DrawShape.RadialFill, DrawSpace.Screen, UiLayer, 0);
        fill.Rect = new Vector4(1780 - 64, 930 - 64, 128, 128);
        fill.Fill = EngineDemo.Gold;
        fill.FillAmount = _fill;
        fill.FillOrigin = 90;
        fill.Clockwise = true;

        // ticker clipped to its strip
        ref var strip = ref list.Add(DrawShape.RoundRect, DrawSpace.Screen, UiLayer, 0);
        strip.Rect = new Vector4(360, 30, 1200, 76);
        strip.Radius = 38;
        strip.Fill = new Color(EngineDemo.Slate, 0.85f);
        ref var clip = ref list.Add(DrawShape.ClipPush, DrawSpace.Screen, UiLayer, 0);
        // The clip is inset by 32 at each end of the strip, so the text disappears before the
        // rounded ends. Its right edge, 392 + 1136 = 1528, is also where the ticker text starts.
        clip.Rect = new Vector4(392, 30, 1136, 76);
        Text(list, Ticker, 1528 - _ticker, 88, 36, TextStyle.None, EngineDemo.Parchment);
        // Closes the ClipPush above; without it the clip would remain in force for commands added
        // later.
        list.Add(DrawShape.ClipPop, DrawSpace.Screen, UiLayer, 0);
    }

    private static void Text(DrawList list, string text, float x, float y, float size, TextStyle style, Color color)
    {
        ref var c = ref list.Add(DrawShape.Text, DrawSpace.Screen, UiLayer, 0);
        c.SetIdentity(x, y);
        c.Text = text;
        c.FontSize = size;
        c.Style = style;
        c.Fill = color;
    }
}
