using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Desktop.Rendering;

/// <summary>
/// Turns shape commands into triangles in a <see cref="TriangleBatch"/>. Shapes are built in local coordinates
/// (so outlines and line widths are in the command's units) and mapped to pixels at the end.
/// Outlines are centred on the shape's edge.
/// </summary>
public sealed class ShapeTessellator
{
    private static readonly Vector2 WhiteUv = new(0.5f, 0.5f);

    private readonly TriangleBatch _batch;
    private readonly object _white;
    private readonly Triangulator _triangulator = new();
    private Vector2[] _path = new Vector2[256];
    private int[] _triangles = new int[768];
    private PixelAffine _m;
    private float _pixelsPerUnit = 1f;

    public ShapeTessellator(TriangleBatch batch, object whiteTexture)
    {
        _batch = batch;
        _white = whiteTexture;
    }

    /// <summary>
    /// The pixel box drawing can reach (the window or the clip): a stroke's pieces wholly outside it are not sent,
    /// since they could not colour a pixel. Unbounded until set.
    /// </summary>
    public Vector4 CullBox { get; set; } = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

    public void SetTransform(in PixelAffine m)
    {
        _m = m;
        _pixelsPerUnit = MathF.Max(m.Scale, 1e-6f);
    }

    /// <summary>Draws one shape command (not text, sprites or clipping).</summary>
    public void Draw(in DrawCommand c, ReadOnlySpan<Vector2> allPoints)
    {
        switch (c.Shape)
        {
            case DrawShape.Rect:
            {
                var p = Path(4);
                float x = c.Rect.X, y = c.Rect.Y, w = c.Rect.Z, h = c.Rect.W;
                p[0] = new(x, y); p[1] = new(x + w, y); p[2] = new(x + w, y + h); p[3] = new(x, y + h);
                FillAndOutline(p, c, convex: true);
                break;
            }
            case DrawShape.RoundRect:
                FillAndOutline(RoundRectPath(c.Rect, c.Radius), c, convex: true);
                break;
            case DrawShape.Ellipse:
                FillAndOutline(EllipsePath(c.Rect), c, convex: true);
                break;
            case DrawShape.Polygon:
            {
                var pts = Slice(allPoints, c.PointStart, c.PointCount);
                if (pts.Length >= 3) FillAndOutline(pts, c, convex: false);
                break;
            }
            case DrawShape.Line:
            case DrawShape.Polyline:
            {
                var pts = Slice(allPoints, c.PointStart, c.PointCount);
                var color = c.Outline.A > 0 ? c.Outline : c.Fill;
                if (pts.Length >= 2 && color.A > 0) Stroke(pts, closed: false, c.OutlineWidth, color);
                break;
            }
            case DrawShape.RadialFill:
                RadialFill(c);
                break;
        }
    }

    /// <summary>A textured quad over the command's rectangle; uv rectangle in 0..1, v down.</summary>
    public void Sprite(in DrawCommand c, object texture, float u0, float v0, float u1, float v1)
    {
        if (c.FlipX) (u0, u1) = (u1, u0);
        if (c.FlipY) (v0, v1) = (v1, v0);
        float x = c.Rect.X, y = c.Rect.Y, w = c.Rect.Z, h = c.Rect.W;
        _batch.UseTexture(texture);
        int v = _batch.Reserve(4, 6);
        _batch.Vertex(_m.Apply(x, y + h), c.Fill, new Vector2(u0, v0));
        _batch.Vertex(_m.Apply(x + w, y + h), c.Fill, new Vector2(u1, v0));
        _batch.Vertex(_m.Apply(x, y), c.Fill, new Vector2(u0, v1));
        _batch.Vertex(_m.Apply(x + w, y), c.Fill, new Vector2(u1, v1));
        _batch.Triangle(v, v + 1, v + 2);
        _batch.Triangle(v + 1, v + 3, v + 2);
    }

    // ---- building blocks --------------------------------------------------------------------------

    private void FillAndOutline(ReadOnlySpan<Vector2> path, in DrawCommand c, bool convex)
    {
        if (c.Fill.A > 0)
        {
            if (convex || Triangulator.IsConvex(path)) FillConvex(path, c.Fill);
            else FillPolygon(path, c.Fill);
        }
        if (c.OutlineWidth > 0 && c.Outline.A > 0) Stroke(path, closed: true, c.OutlineWidth, c.Outline);
    }

    /// <summary>A triangle fan from the first point.</summary>
    public void FillConvex(ReadOnlySpan<Vector2> pts, Color color)
    {
        int n = pts.Length;
        if (n < 3) return;
        _batch.UseTexture(_white, color.A == 255);
        int v = _batch.Reserve(n, (n - 2) * 3);
        for (int i = 0; i < n; i++) _batch.Vertex(_m.Apply(pts[i]), color, WhiteUv);
        for (int i = 1; i < n - 1; i++) _batch.Triangle(v, v + i, v + i + 1);
    }

    /// <summary>Any simple polygon, by ear clipping.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> pts, Color color)
    {
        int n = pts.Length;
        if (n < 3) return;
        int count = _triangulator.Triangulate(pts, ref _triangles);
        _batch.UseTexture(_white, color.A == 255);
        int v = _batch.Reserve(n, count);
        for (int i = 0; i < n; i++) _batch.Vertex(_m.Apply(pts[i]), color, WhiteUv);
        for (int i = 0; i < count; i += 3) _batch.Triangle(v + _triangles[i], v + _triangles[i + 1], v + _triangles[i + 2]);
    }

    /// <summary>
    /// A stroke of the given width (local units, at least one pixel) along a path, mitred at the joins
    /// (long spikes at sharp corners are cut short).
    /// </summary>
    public void Stroke(ReadOnlySpan<Vector2> pts, bool closed, float width, Color color)
    {
        int n = pts.Length;
        if (n < 2) return;
        float half = MathF.Max(width, 1f / _pixelsPerUnit) * 0.5f;
        _batch.UseTexture(_white, color.A == 255);
        int segments = closed ? n : n - 1;
        for (int s = 0; s < segments; s++)
        {
            int i0 = s, i1 = (s + 1) % n;
            var a = pts[i0]; var b = pts[i1];
            if (a == b) continue;
            var offA = JoinOffset(pts, i0, closed, half);
            var offB = JoinOffset(pts, i1, closed, half);
            Vector2 p0 = _m.Apply(a + offA), p1 = _m.Apply(b + offB), p2 = _m.Apply(a - offA), p3 = _m.Apply(b - offB);
            if (OffBox(p0, p1, p2, p3)) continue;
            int v = _batch.Reserve(4, 6);
            _batch.Vertex(p0, color, WhiteUv);
            _batch.Vertex(p1, color, WhiteUv);
            _batch.Vertex(p2, color, WhiteUv);
            _batch.Vertex(p3, color, WhiteUv);
            _batch.Triangle(v, v + 1, v + 2);
            _batch.Triangle(v + 1, v + 3, v + 2);
        }
    }

    /// <summary>True when the four corners all lie beyond one side of the cull box.</summary>
    private bool OffBox(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var box = CullBox;
        return MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)) < box.X
            || MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)) > box.Z
            || MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)) < box.Y
            || MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)) > box.W;
    }

    /// <summary>The offset from a path point to the left edge of the stroke there.</summary>
    private static Vector2 JoinOffset(ReadOnlySpan<Vector2> pts, int i, bool closed, float half)
    {
        int n = pts.Length;
        bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
        Vector2 nPrev = default, nNext = default;
        if (hasPrev) nPrev = Normal(pts[(i - 1 + n) % n], pts[i]);
        if (hasNext) nNext = Normal(pts[i], pts[(i + 1) % n]);
        if (!hasPrev || nPrev == Vector2.Zero) return nNext * half;
        if (!hasNext || nNext == Vector2.Zero) return nPrev * half;
        var sum = nPrev + nNext;
        float len = sum.Length();
        if (len < 1e-4f) return nNext * half;          // the path turns right back
        var miter = sum / len;
        float cos = Vector2.Dot(miter, nNext);
        float scale = half / MathF.Max(cos, 0.25f);     // cut spikes longer than four half-widths
        return miter * scale;
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-9f ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }

    private void RadialFill(in DrawCommand c)
    {
        float amount = float.IsNaN(c.FillAmount) ? 0 : Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0 || c.Fill.A == 0) return;
        float rx = c.Rect.Z * 0.5f, ry = c.Rect.W * 0.5f;
        var centre = new Vector2(c.Rect.X + rx, c.Rect.Y + ry);
        int full = SegmentsFor(MathF.Max(MathF.Abs(rx), MathF.Abs(ry)));
        int segs = Math.Max(1, (int)MathF.Ceiling(full * amount));
        var p = Path(segs + 2);
        p[0] = centre;
        float start = MathHelper.ToRadians(c.FillOrigin);
        float sweep = MathHelper.TwoPi * amount * (c.Clockwise ? -1f : 1f);
        for (int i = 0; i <= segs; i++)
        {
            float t = start + sweep * i / segs;
            p[i + 1] = new Vector2(centre.X + MathF.Cos(t) * rx, centre.Y + MathF.Sin(t) * ry);
        }
        FillConvex(p, c.Fill);   // a fan from the centre covers sectors past a half turn too
    }

    private Span<Vector2> EllipsePath(Vector4 rect)
    {
        float rx = rect.Z * 0.5f, ry = rect.W * 0.5f;
        float cx = rect.X + rx, cy = rect.Y + ry;
        int n = SegmentsFor(MathF.Max(MathF.Abs(rx), MathF.Abs(ry)));
        var p = Path(n);
        for (int i = 0; i < n; i++)
        {
            float t = MathHelper.TwoPi * i / n;
            p[i] = new Vector2(cx + MathF.Cos(t) * rx, cy + MathF.Sin(t) * ry);
        }
        return p;
    }

    private Span<Vector2> RoundRectPath(Vector4 rect, float radius)
    {
        float x = rect.X, y = rect.Y, w = rect.Z, h = rect.W;
        float r = Math.Clamp(radius, 0f, MathF.Min(MathF.Abs(w), MathF.Abs(h)) * 0.5f);
        if (r * _pixelsPerUnit < 0.5f)
        {
            var q = Path(4);
            q[0] = new(x, y); q[1] = new(x + w, y); q[2] = new(x + w, y + h); q[3] = new(x, y + h);
            return q;
        }
        int perCorner = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(r * _pixelsPerUnit) * 1.5f), 2, 24);
        var p = Path(4 * (perCorner + 1));
        int k = 0;
        // corners counter-clockwise from bottom-right: centre, start angle
        Corner(p, ref k, x + w - r, y + r, -MathHelper.PiOver2, r, perCorner);
        Corner(p, ref k, x + w - r, y + h - r, 0, r, perCorner);
        Corner(p, ref k, x + r, y + h - r, MathHelper.PiOver2, r, perCorner);
        Corner(p, ref k, x + r, y + r, MathHelper.Pi, r, perCorner);
        return p;
    }

    private static void Corner(Span<Vector2> p, ref int k, float cx, float cy, float start, float r, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float t = start + MathHelper.PiOver2 * i / steps;
            p[k++] = new Vector2(cx + MathF.Cos(t) * r, cy + MathF.Sin(t) * r);
        }
    }

    /// <summary>Segments for a full turn of a curve of this radius, from its size on screen.</summary>
    private int SegmentsFor(float localRadius)
    {
        float px = localRadius * _pixelsPerUnit;
        return Math.Clamp((int)(MathF.Sqrt(MathF.Max(px, 0f)) * 5f), 12, 160);
    }

    private Span<Vector2> Path(int n)
    {
        if (_path.Length < n) _path = new Vector2[Math.Max(n, _path.Length * 2)];
        return _path.AsSpan(0, n);
    }

    private static ReadOnlySpan<Vector2> Slice(ReadOnlySpan<Vector2> all, int start, int count)
    {
        if (start < 0 || count <= 0 || start + count > all.Length) return ReadOnlySpan<Vector2>.Empty;
        return all.Slice(start, count);
    }
}
