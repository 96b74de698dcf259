/*
 * Turns the physics world's colliders into outline draw commands, so that a developer can compare
 * the simulated shapes with the picture. On each draw the world walks its collider list, picks one
 * colour per collider from its trigger flag and body state, and emits commands for each of its
 * fixtures. Shape points stay in the body's own space; the body's rotation and position go into
 * each command's transform. The colours and line width are static settings read while the commands
 * are built, so a change shows at the next draw.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using nkast.Aether.Physics2D.Dynamics;

namespace Kovra.Engine;

/// <summary>Outlines every collider in the world view while <see cref="Enabled"/> is set (a developer toggle).</summary>
public static class PhysicsDebug
{
    public static bool Enabled { get; set; }

    public static Color StaticColor = new(120, 220, 120);
    public static Color DynamicColor = new(255, 190, 60);
    public static Color SleepingColor = new(140, 140, 170);
    public static Color KinematicColor = new(90, 200, 255);
    public static Color TriggerColor = new(255, 90, 200);
    public static float LineWidth = 0.03f;
}

public sealed partial class PhysicsWorld2D
{
    private static readonly int s_debugLayer = SortingLayers.ValueOf("Foreground");

    protected internal override void OnDraw(DrawList list)
    {
        // Either switch is enough: clearing Enabled does not hide the outlines while
        // DevFlags.DebugDraw is set.
        if (!PhysicsDebug.Enabled && !DevFlags.DebugDraw) return;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Fixtures.Count == 0 || c.Body is null) continue;
            var body = c.Body.Body;
            // The order decides: a trigger on a static body gets the trigger colour, and sleep
            // shows only on dynamic bodies.
            Color color = c.isTrigger ? PhysicsDebug.TriggerColor
                : body.BodyType == BodyType.Static ? PhysicsDebug.StaticColor
                : body.BodyType == BodyType.Kinematic ? PhysicsDebug.KinematicColor
                : body.Awake ? PhysicsDebug.DynamicColor : PhysicsDebug.SleepingColor;
            var p = body.Position;
            float cs = MathF.Cos(body.Rotation), sn = MathF.Sin(body.Rotation);
            for (int f = 0; f < c.Fixtures.Count; f++) DrawShape(list, c.Fixtures[f].Shape, color, cs, sn, p);
        }
    }

    /// <summary>
    /// A shape of a type without a case here draws nothing.
    /// </summary>
    private static void DrawShape(DrawList list, AetherShape shape, Color color, float cs, float sn, Vector2 p)
    {
        switch (shape)
        {
            case CircleShape circle:
                {
                    ref var cmd = ref Begin(list, Kovra.Engine.DrawShape.Ellipse, color, cs, sn, p);
                    var c = circle.Position; float r = circle.Radius;
                    // Lower corner and size: centre (1, 0) with radius 0.5 gives (0.5, -0.5, 1,
                    // 1).
                    cmd.Rect = new Vector4(c.X - r, c.Y - r, 2 * r, 2 * r);
                    // A circle's outline looks the same at every angle, so a radius along the
                    // body's local x axis shows its rotation. The ellipse command is complete
                    // before this second one is added, and its ref is not used afterwards.
                    ref var spoke = ref Begin(list, Kovra.Engine.DrawShape.Line, color, cs, sn, p);
                    var pts = list.ReservePoints(2, out spoke.PointStart);
                    pts[0] = c; pts[1] = c + new Vector2(r, 0);
                    spoke.PointCount = 2;
                    break;
                }
            case PolygonShape poly:
                {
                    var v = poly.Vertices;
                    ref var cmd = ref Begin(list, Kovra.Engine.DrawShape.Polygon, color, cs, sn, p);
                    var pts = list.ReservePoints(v.Count, out cmd.PointStart);
                    for (int i = 0; i < v.Count; i++) pts[i] = v[i];
                    cmd.PointCount = v.Count;
                    break;
                }
            case EdgeShape edge:
                {
                    ref var cmd = ref Begin(list, Kovra.Engine.DrawShape.Line, color, cs, sn, p);
                    var pts = list.ReservePoints(2, out cmd.PointStart);
                    pts[0] = edge.Vertex1; pts[1] = edge.Vertex2;
                    cmd.PointCount = 2;
                    break;
                }
            case ChainShape chain:
                {
                    var v = chain.Vertices;
                    ref var cmd = ref Begin(list, Kovra.Engine.DrawShape.Polyline, color, cs, sn, p);
                    var pts = list.ReservePoints(v.Count, out cmd.PointStart);
                    for (int i = 0; i < v.Count; i++) pts[i] = v[i];
                    cmd.PointCount = v.Count;
                    break;
                }
        }
    }

    private static ref DrawCommand Begin(DrawList list, DrawShape kind, Color color, float cs, float sn, Vector2 p)
    {
        ref var cmd = ref list.Add(kind, DrawSpace.World, s_debugLayer, short.MaxValue);
        // The body's rotation, then its position: at 90 degrees cs is 0 and sn is 1, so local (1,
        // 0) lands at p + (0, 1).
        cmd.SetAffine(cs, sn, -sn, cs, p.X, p.Y);
        cmd.Fill = Color.Transparent;
        cmd.Outline = color;
        cmd.OutlineWidth = PhysicsDebug.LineWidth;
        return ref cmd;
    }
}
