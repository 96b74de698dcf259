using Kovra.Defines;
using Kovra.Engine;
using Microsoft.Xna.Framework;

/// <summary>
/// The gate's flat look: a wooden arch on two posts with a glowing doorway and a plaque with the target's level;
/// the end gate is wider and carries finish pennants; a small house marks a gate that leads home.
/// </summary>
public static class GateLook
{
    private static readonly Color Wood = new(150, 86, 58);
    private static readonly Color WoodTop = new(196, 124, 78);
    private static readonly Color Edge = new(60, 34, 30);
    private static readonly Color Glow = new(255, 228, 170, 90);
    private static readonly Color GlowCore = new(255, 244, 214, 120);
    private static readonly Color Plaque = new(244, 228, 196);
    private static readonly Color Pennant = new(226, 82, 60);
    private static readonly Color PennantAlt = new(246, 200, 80);
    private static readonly Color Roof = new(200, 86, 64);
    private static readonly Color Wall = new(244, 228, 196);

    public const float Height = 3.1f;
    private const float Outline = 0.05f;

    /// <summary>Builds the gate template: the gate, its trigger, its arch, the level plaque and the home marker.</summary>
    public static void Build(GameObject root)
    {
        var box = root.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        root.AddComponent<ShapeRenderer>(r => r.sortingLayerName = "Props");

        var labelObject = new GameObject("Level");
        labelObject.transform.SetParent(root.transform, false);
        labelObject.transform.localPosition = new Vector3(0, Height - 0.3f, 0);   // on the plaque
        var label = labelObject.AddComponent<GateLabel>(l => { l.sortingLayerName = "Props"; l.sortingOrder = 2; });

        var home = new GameObject("Home");
        home.transform.SetParent(root.transform, false);
        home.transform.localPosition = new Vector3(0, Height + 0.75f, 0);
        home.AddComponent<ShapeRenderer>(r =>
        {
            r.sortingLayerName = "Props";
            r.sortingOrder = 2;
            r.Add(Shape.Box(0.46f, 0.34f, Wall, Edge, 0.04f, 0, -0.05f));
            r.Add(Shape.Polygon(new[] { new Vector2(-0.32f, 0.1f), new Vector2(0, 0.36f), new Vector2(0.32f, 0.1f) }, Roof, Edge, 0.04f));
            r.Add(Shape.Box(0.12f, 0.2f, Wood, default, 0, 0, -0.12f));
        });

        root.AddComponent<Gate>(g =>
        {
            g.gateBox = box;
            g.levelLabel = label;
            g.gameObjectHome = home;
        });
    }

    /// <summary>Draws the arch for the gate's kind (called when the gate first runs, once its target is known).</summary>
    public static void Dress(Gate gate)
    {
        var r = gate.GetComponent<ShapeRenderer>();
        if (r is null) return;
        r.Shapes.Clear();
        bool end = gate.mapInfo.isEndGate;
        float half = end ? 1.5f : 0.95f;
        r.Add(Shape.RoundBox(half * 2 - 0.3f, Height - 0.35f, 0.5f, Glow, default, 0, 0, (Height - 0.35f) / 2));
        r.Add(Shape.RoundBox(half * 2 - 0.8f, Height - 0.9f, 0.4f, GlowCore, default, 0, 0, (Height - 0.9f) / 2));
        foreach (float x in new[] { -half, half })
        {
            r.Add(Shape.Box(0.26f, Height, Wood, Edge, Outline, x, Height / 2));
            r.Add(Shape.Box(0.4f, 0.16f, WoodTop, Edge, Outline, x, 0.08f));
        }
        r.Add(Shape.Box(half * 2 + 0.7f, 0.24f, Wood, Edge, Outline, 0, Height - 0.05f));
        r.Add(Shape.Box(half * 2 + 0.4f, 0.1f, WoodTop, default, 0, 0, Height + 0.02f));
        r.Add(Shape.Box(half * 2 + 0.1f, 0.16f, Wood, Edge, Outline, 0, Height - 0.55f));
        // the way home has no stage number (its house marker says where it leads), so no empty plaque
        if (gate.mapInfo.MapType != MapType.MainVillage) r.Add(Shape.RoundBox(0.7f, 0.5f, 0.1f, Plaque, Edge, Outline, 0, Height - 0.3f));
        if (end)
        {
            // Finish pennants strung under the lintel.
            for (int i = 0; i < 6; i++)
            {
                float x0 = -half + 0.25f + i * (half * 2 - 0.5f) / 6f;
                float w = (half * 2 - 0.5f) / 6f;
                r.Add(Shape.Polygon(new[] { new Vector2(x0, Height - 0.66f), new Vector2(x0 + w / 2, Height - 1.02f), new Vector2(x0 + w, Height - 0.66f) },
                    i % 2 == 0 ? Pennant : PennantAlt, Edge, 0.03f));
            }
        }
    }
}

/// <summary>A short line of world text centred on its object (the gate's level number).</summary>
public sealed class GateLabel : Renderer
{
    public string text = "";
    public float fontSize = 0.36f;
    public Color textColor = new(58, 40, 28);

    private float Width => text.Length * fontSize * 0.6f;

    public override Bounds2 bounds
    {
        get { var p = transform.position; return Bounds2.FromCenter(new Vector2(p.X, p.Y), new Vector2(Width, fontSize)); }
    }

    public override void Draw(DrawList list)
    {
        if (text.Length == 0) return;
        ref var c = ref list.Add(DrawShape.Text, DrawSpace.World, sortingLayerValue, sortingOrder);
        var p = transform.position;
        c.SetIdentity(p.X - Width / 2, p.Y + fontSize * 0.6f);
        c.Text = text;
        c.FontSize = fontSize;
        c.Style = TextStyle.Bold;
        var tint = color;
        c.Fill = new Color(textColor.R * tint.R / 255, textColor.G * tint.G / 255, textColor.B * tint.B / 255, textColor.A * tint.A / 255);
    }
}
