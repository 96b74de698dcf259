/*
 * Describes flat shapes as plain values and draws a list of them under one object transform. The
 * static factories fill in only the fields their kind uses, with centred sizes turned into a
 * corner rectangle. For each frame in which the combined bounds meet the camera's view, Draw emits
 * one command per shape, tinted by the renderer's colour. Shapes share the renderer's layer and
 * order, so their place in the list decides how they stack.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>One flat shape in an object's local space.</summary>
public struct Shape
{
    public DrawShape Kind;
    public Vector4 Rect;             // x, y, width, height (rects, ellipses, radial fills)
    public float Radius;             // corner radius
    /// <summary>
    /// Held by reference: the factories that take an array keep the caller's, so later edits to it
    /// show in the next bounds and draw.
    /// </summary>
    public Vector2[]? Points;          // polygons and lines
    public Color Fill;
    public Color Outline;
    public float OutlineWidth;
    public float FillAmount;
    public float FillOrigin;

    /// <summary>
    /// The rectangle starts at the lower-left corner, so the centre is shifted by half the size: w
    /// 4, h 2, cx 1 gives (-1, -1, 4, 2).
    /// </summary>
    public static Shape Box(float w, float h, Color fill, Color outline = default, float outlineWidth = 0, float cx = 0, float cy = 0) =>
        new() { Kind = DrawShape.Rect, Rect = new Vector4(cx - w / 2, cy - h / 2, w, h), Fill = fill, Outline = outline, OutlineWidth = outlineWidth };
    public static Shape RoundBox(float w, float h, float radius, Color fill, Color outline = default, float outlineWidth = 0, float cx = 0, float cy = 0) =>
        new() { Kind = DrawShape.RoundRect, Rect = new Vector4(cx - w / 2, cy - h / 2, w, h), Radius = radius, Fill = fill, Outline = outline, OutlineWidth = outlineWidth };
    public static Shape Circle(float r, Color fill, Color outline = default, float outlineWidth = 0, float cx = 0, float cy = 0) =>
        new() { Kind = DrawShape.Ellipse, Rect = new Vector4(cx - r, cy - r, 2 * r, 2 * r), Fill = fill, Outline = outline, OutlineWidth = outlineWidth };
    public static Shape Ellipse(float w, float h, Color fill, Color outline = default, float outlineWidth = 0, float cx = 0, float cy = 0) =>
        new() { Kind = DrawShape.Ellipse, Rect = new Vector4(cx - w / 2, cy - h / 2, w, h), Fill = fill, Outline = outline, OutlineWidth = outlineWidth };
    public static Shape Polygon(Vector2[] pts, Color fill, Color outline = default, float outlineWidth = 0) =>
        new() { Kind = DrawShape.Polygon, Points = pts, Fill = fill, Outline = outline, OutlineWidth = outlineWidth };
    /// <summary>
    /// Lines carry their colour in Outline and their thickness in OutlineWidth; Fill stays
    /// transparent.
    /// </summary>
    public static Shape Line(Vector2 a, Vector2 b, Color color, float width) =>
        new() { Kind = DrawShape.Line, Points = new[] { a, b }, Outline = color, OutlineWidth = width };
    public static Shape Polyline(Vector2[] pts, Color color, float width) =>
        new() { Kind = DrawShape.Polyline, Points = pts, Outline = color, OutlineWidth = width };
    /// <summary>
    /// The amount runs from 0 to 1, and the default origin of 90 degrees, counter-clockwise from
    /// +x, starts the fill at the top.
    /// </summary>
    public static Shape Radial(float r, float amount, Color fill, float originDegrees = 90, float cx = 0, float cy = 0) =>
        new() { Kind = DrawShape.RadialFill, Rect = new Vector4(cx - r, cy - r, 2 * r, 2 * r), Fill = fill, FillAmount = amount, FillOrigin = originDegrees };
}

/// <summary>Draws a list of flat shapes in the object's local space, tinted by <see cref="Renderer.color"/>.</summary>
public sealed class ShapeRenderer : Renderer
{
    public List<Shape> Shapes = new();

    public ShapeRenderer Add(Shape s) { Shapes.Add(s); return this; }

    public override Bounds2 bounds
    {
        get
        {
            // Starts inside out, so the first point encapsulated sets both Min and Max.
            var b = new Bounds2(new Vector2(float.MaxValue), new Vector2(float.MinValue));
            bool any = false;
            foreach (var s in Shapes)
            {
                // A null or empty point array falls through to the rectangle.
                if (s.Points is { Length: > 0 })
                    foreach (var p in s.Points) { b.Encapsulate(transform.TransformPoint(p)); any = true; }
                else
                {
                    // All four corners are transformed, since under rotation any of them can
                    // become the extreme one.
                    b.Encapsulate(transform.TransformPoint(new Vector2(s.Rect.X, s.Rect.Y)));
                    b.Encapsulate(transform.TransformPoint(new Vector2(s.Rect.X + s.Rect.Z, s.Rect.Y)));
                    b.Encapsulate(transform.TransformPoint(new Vector2(s.Rect.X, s.Rect.Y + s.Rect.W)));
                    b.Encapsulate(transform.TransformPoint(new Vector2(s.Rect.X + s.Rect.Z, s.Rect.Y + s.Rect.W)));
                    any = true;
                }
            }
            // With no shapes the inside-out box must not escape, so the bounds shrink to the
            // object's position.
            if (!any) { var p = transform.position; return new Bounds2(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y)); }
            return b;
        }
    }

    public override void Draw(DrawList list)
    {
        var tint = color;
        for (int i = 0; i < Shapes.Count; i++)
        {
            var s = Shapes[i];
            // The list's insertion number breaks ties in the sort key, which keeps shapes in list
            // order. The reference is good until the next Add, which may move the commands to a
            // larger array; AddPoints below leaves them in place.
            ref var c = ref list.Add(s.Kind, DrawSpace.World, sortingLayerValue, sortingOrder);
            ApplyTransform(ref c);
            c.Rect = s.Rect;
            c.Radius = s.Radius;
            c.Fill = Multiply(s.Fill, tint);
            c.Outline = Multiply(s.Outline, tint);
            c.OutlineWidth = s.OutlineWidth;
            c.FillAmount = s.FillAmount;
            c.FillOrigin = s.FillOrigin;
            // The points are copied into the frame's shared array, still in local space; the
            // command's affine places them.
            if (s.Points is not null) { c.PointStart = list.AddPoints(s.Points); c.PointCount = s.Points.Length; }
        }
    }

    /// <summary>
    /// Scales each channel with 255 as one, rounding down: 200 by 128 gives 100. White leaves a
    /// colour unchanged, and the result never exceeds 255, so the casts lose nothing.
    /// </summary>
    internal static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CopyFrom(source, map);
        // A new list lets each copy add or remove shapes on its own, but the Points arrays inside
        // remain shared between them.
        Shapes = new List<Shape>(((ShapeRenderer)source).Shapes);
    }
}
