using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Desktop.Rendering;

/// <summary>
/// Finds what later opaque fills (the hills, the ground) paint over in a frame, so the rasteriser need not shade it
/// first: the leading opaque blocks (the stage's sky bands) wholly painted over are left out, and a block or a big
/// shape just after them (a far hill) whose lower rows are painted over is drawn above those rows only (a scissor
/// box, exact to the row). The picture stays the same to the pixel.
/// The test is conservative. A window row counts as painted over only when every pixel centre on it lies at least
/// <see cref="Margin"/> inside one of the later fills that are wholly opaque, drawn with no clip box, and are either a
/// rectangle square to the window or a simple polygon whose triangles tile it exactly. A command is left out or cut
/// only where every row it could touch (its outline and slack included) is painted over from edge to edge.
/// Nothing here allocates once its buffers have grown.
/// </summary>
public sealed class HiddenBlocks
{
    /// <summary>
    /// Pixels a centre must lie inside a fill's edges: far more than the rasteriser's sub-pixel snapping (1/256 px)
    /// and the rounding of the vertex transform, so a centre this far in is painted whichever way those go.
    /// </summary>
    public const float Margin = 0.05f;

    public const int MaxBlocks = 64;
    private const int MaxCovers = 1024, MaxPolygonPoints = 64;
    /// <summary>How many commands after the blocks are looked at for a cut, and the fewest rows a cut must save.</summary>
    private const int TrimLookahead = 64, MinTrimRows = 8;

    private struct Cover
    {
        public int Order;             // the fill's place in sorted order: it hides only what is drawn before it
        public int Start, Count;      // pixel points in _px; Count 0 for a rectangle square to the window
        public int LocalStart;        // the outline's own points in the list
        public sbyte Tiles;           // whether its fill is known to tile the outline: 0 not asked yet, 1 yes, −1 no
        public float MinX, MinY, MaxX, MaxY;
    }

    private Cover[] _covers = new Cover[64];
    private int _coverCount;
    private Vector2[] _px = new Vector2[512];
    private int _pxCount;
    private Vector2[] _spans = new Vector2[64];
    private readonly Vector2[] _edges = new Vector2[MaxPolygonPoints];
    private bool[] _rows = Array.Empty<bool>();   // window rows known to be painted over by the fills after the block at hand
    private readonly Triangulator _triangulator = new();
    private Vector2[] _local = Array.Empty<Vector2>();
    private int[] _triangles = new int[192];
    private readonly int[] _trimOrder = new int[MaxBlocks + TrimLookahead], _trimRow = new int[MaxBlocks + TrimLookahead];

    /// <summary>Commands the last search found painted over from some row down: they need only be drawn above it.</summary>
    public int TrimCount { get; private set; }

    /// <summary>
    /// The <paramref name="k"/>-th of them, by sorted place from first to last: every pixel it could draw from window
    /// row <c>row</c> down is painted over by later opaque fills (a row of 0: all of it is).
    /// </summary>
    public (int order, int row) Trim(int k) => (_trimOrder[TrimCount - 1 - k], _trimRow[TrimCount - 1 - k]);

    /// <summary>Nothing hidden and nothing cut this frame.</summary>
    public ulong None() { TrimCount = 0; return 0; }

    /// <summary>
    /// Bit i is set when the i-th command in sorted order is one of the leading opaque blocks and all it could draw
    /// is painted over by later opaque fills.
    /// </summary>
    public ulong Find(DrawList list, in SpaceMap world, in SpaceMap screen, int width, int height, ReadOnlySpan<Vector2> points)
    {
        Span<Vector4> blocks = stackalloc Vector4[MaxBlocks];
        return Find(list, blocks[..ViewCull.LeadingBlocks(list, world, screen, blocks)], world, screen, width, height, points);
    }

    /// <summary>
    /// As <see cref="Find(DrawList, in SpaceMap, in SpaceMap, int, int, ReadOnlySpan{Vector2})"/>, with the leading
    /// blocks already read (<see cref="ViewCull.LeadingBlocks"/>; no more than <see cref="MaxBlocks"/> of them).
    /// </summary>
    public ulong Find(DrawList list, ReadOnlySpan<Vector4> blocks, in SpaceMap world, in SpaceMap screen, int width, int height, ReadOnlySpan<Vector2> points)
    {
        TrimCount = 0;
        if (width <= 0 || height <= 0) return 0;
        int n = Math.Min(blocks.Length, MaxBlocks), count = list.Count;
        if (n == 0) return 0;

        _local = list.Points;
        GatherCovers(list, blocks[..n], world, screen, width, height, points);
        if (_coverCount == 0) return 0;
        if (_rows.Length < height) _rows = new bool[height];
        else Array.Clear(_rows, 0, height);

        // From the last command back: each may be painted over by the fills after it, later blocks among them. One left
        // out (or cut) still counts for those before it: all it would have painted is painted by fills later still.
        // Fills are only ever added on the way back, so a row once painted over stays so.
        // First the big shapes just after the blocks (the hills), which may be cut above the ground.
        Span<int> big = stackalloc int[TrimLookahead];
        Span<Vector2> bigRows = stackalloc Vector2[TrimLookahead];
        int bigCount = 0, clips = 0;
        for (int i = n; i < count && i < n + TrimLookahead; i++)
        {
            ref var c = ref list[list.SortedIndex(i)];
            if (c.Shape == DrawShape.ClipPush) { clips++; continue; }
            if (c.Shape == DrawShape.ClipPop) { clips = Math.Max(0, clips - 1); continue; }
            if (clips > 0 || !ViewCull.TryPixelBounds(c, (c.Space == DrawSpace.Screen ? screen : world).Compose(c), points, out var r)) continue;
            if (r.W - r.Y < 2 * MinTrimRows || r.Z - r.X < width / 4f || r.W < 0 || r.Y > height) continue;
            big[bigCount] = i;
            bigRows[bigCount++] = new Vector2(r.Y, r.W);
        }
        for (int k = bigCount - 1; k >= 0; k--) Cut(big[k], bigRows[k], width, height);

        ulong hidden = 0;
        for (int b = n - 1; b >= 0; b--)
        {
            // the rows whose pixel centres the block can reach
            var reach = new Vector2(blocks[b].Y, blocks[b].W);
            int first = Math.Max(0, (int)MathF.Ceiling(reach.X - 0.5f - Margin));
            int last = Math.Min(height - 1, (int)MathF.Floor(reach.Y - 0.5f + Margin));
            // its top row alone first: most blocks that show at all show there
            if (first > last || RowsPainted(first, first, width, b) && RowsPainted(first, last, width, b)) hidden |= 1UL << b;
            else Cut(b, reach, width, height);
        }
        return hidden;
    }

    /// <summary>
    /// Notes a cut for the command at sorted place <paramref name="order"/> when the rows at the bottom of its reach
    /// (<paramref name="reach"/>: its top and bottom in pixels) are painted over by the fills after it: grows the
    /// painted run upwards from its bottom row, in strips that double while they hold and halve (down to the
    /// smallest cut worth making, then tried row by row) when they fail.
    /// </summary>
    private void Cut(int order, Vector2 reach, int width, int height)
    {
        int first = Math.Max(0, (int)MathF.Ceiling(reach.X - 0.5f - Margin));
        int last = Math.Min(height - 1, (int)MathF.Floor(reach.Y - 0.5f + Margin));
        if (first > last || !RowsPainted(last, last, width, order)) return;
        int row = last, step = MinTrimRows;
        while (row > first)
        {
            int top = Math.Max(first, row - step);
            // a strip across the seam of two fills (a hill's foot on the ground) holds only row by row: the smallest
            // strips are tried that way too
            bool painted = StripKnownPainted(top, row - 1, width, order) || step == MinTrimRows && RowsPainted(top, row - 1, width, order);
            if (painted) { row = top; step = Math.Min(step * 2, 64); }
            else if (step > MinTrimRows) step /= 2;
            else break;
        }
        if (last + 1 - row < MinTrimRows) return;
        _trimOrder[TrimCount] = order;
        _trimRow[TrimCount++] = row <= first ? 0 : row;
    }

    /// <summary>
    /// The opaque fills after the first block that are drawn with no clip box and whose cover can be told (the
    /// leading blocks after the first among them).
    /// </summary>
    private void GatherCovers(DrawList list, ReadOnlySpan<Vector4> blocks, in SpaceMap world, in SpaceMap screen, int width, int height, ReadOnlySpan<Vector2> points)
    {
        _coverCount = 0;
        _pxCount = 0;
        int clips = 0, count = list.Count;
        for (int i = 1; i < count && _coverCount < MaxCovers; i++)
        {
            if (i < blocks.Length)
            {
                var px = blocks[i];
                Add(new Cover { Order = i, MinX = px.X, MinY = px.Y, MaxX = px.Z, MaxY = px.W }, width, height);
                continue;
            }
            ref var c = ref list[list.SortedIndex(i)];
            if (c.Shape == DrawShape.ClipPush) { clips++; continue; }
            if (c.Shape == DrawShape.ClipPop) { clips = Math.Max(0, clips - 1); continue; }
            if (clips > 0 || c.Fill.A != 255) continue;
            var m = (c.Space == DrawSpace.Screen ? screen : world).Compose(c);
            if (c.Shape == DrawShape.Rect)
            {
                if (m.B != 0 || m.C != 0) continue;
                var a = m.Apply(c.Rect.X, c.Rect.Y);
                var b = m.Apply(c.Rect.X + c.Rect.Z, c.Rect.Y + c.Rect.W);
                Add(new Cover { Order = i, MinX = MathF.Min(a.X, b.X), MinY = MathF.Min(a.Y, b.Y), MaxX = MathF.Max(a.X, b.X), MaxY = MathF.Max(a.Y, b.Y) }, width, height);
            }
            else if (c.Shape == DrawShape.Polygon)
            {
                if (c.PointStart < 0 || c.PointCount < 3 || c.PointCount > MaxPolygonPoints || c.PointStart + c.PointCount > points.Length) continue;
                var local = points.Slice(c.PointStart, c.PointCount);
                if (_px.Length < _pxCount + local.Length) Array.Resize(ref _px, Math.Max(_px.Length * 2, _pxCount + local.Length));
                var cover = new Cover { Order = i, Start = _pxCount, Count = local.Length, MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue };
                for (int k = 0; k < local.Length; k++)
                {
                    var p = m.Apply(local[k]);
                    _px[_pxCount + k] = p;
                    cover.MinX = MathF.Min(cover.MinX, p.X); cover.MaxX = MathF.Max(cover.MaxX, p.X);
                    cover.MinY = MathF.Min(cover.MinY, p.Y); cover.MaxY = MathF.Max(cover.MaxY, p.Y);
                }
                if (!Reaches(cover, width, height)) continue;
                // whether the outline is simple and its triangles tile it is asked only when a row needs it
                cover.LocalStart = c.PointStart;
                _pxCount += local.Length;
                Add(cover, width, height);
            }
        }
    }

    /// <summary>
    /// Fills on the window and big enough to matter: a row is only ever painted over by a few wide fills (hills,
    /// ground), and leaving the small ones out (figures, coins, the display) only makes the test stricter.
    /// </summary>
    private static bool Reaches(in Cover c, int width, int height) =>
        float.IsFinite(c.MinX) && float.IsFinite(c.MaxX) && float.IsFinite(c.MinY) && float.IsFinite(c.MaxY)
        && c.MaxX > 0 && c.MinX < width && c.MaxY > 0 && c.MinY < height
        && c.MaxX - c.MinX >= MathF.Max(width / 16f, 2 * Margin) && c.MaxY - c.MinY > 2 * Margin;

    private void Add(in Cover c, int width, int height)
    {
        if (!Reaches(c, width, height)) return;
        if (_coverCount == _covers.Length) Array.Resize(ref _covers, _covers.Length * 2);
        _covers[_coverCount++] = c;
    }

    /// <summary>
    /// True when the renderer's triangles for this outline cover it exactly: a convex outline is fanned; any other is
    /// ear-clipped, and the clipped triangles must all turn the outline's way and add up to its area.
    /// </summary>
    private bool FillTiles(ReadOnlySpan<Vector2> local)
    {
        if (Triangulator.IsConvex(local)) return true;
        float area = Triangulator.SignedArea2(local);
        if (!(MathF.Abs(area) > 0) || !float.IsFinite(area)) return false;
        int written;
        // an outline the triangulator cannot take is reported when the renderer draws it; here it just covers nothing
        try { written = _triangulator.Triangulate(local, ref _triangles); }
        catch (Exception) { return false; }
        float sum = 0;
        for (int i = 0; i + 2 < written; i += 3)
        {
            var a = local[_triangles[i]]; var b = local[_triangles[i + 1]]; var c = local[_triangles[i + 2]];
            float t = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            if (t * area < 0) return false;
            sum += t;
        }
        return MathF.Abs(sum - area) <= MathF.Abs(area) * 1e-4f;
    }

    /// <summary>No two edges meet except neighbours at their shared corner, and no edge is a point.</summary>
    private static bool IsSimple(ReadOnlySpan<Vector2> p)
    {
        int n = p.Length;
        for (int i = 0; i < n; i++)
        {
            var a = p[i]; var b = p[(i + 1) % n];
            if (a == b) return false;
            for (int j = i + 1; j < n; j++)
            {
                bool neighbours = j == i + 1 || i == 0 && j == n - 1;
                var c = p[j]; var d = p[(j + 1) % n];
                if (neighbours)
                {
                    // neighbours share one corner; they must not fold back along each other
                    var shared = j == i + 1 ? b : a;
                    var u = (j == i + 1 ? a : b) - shared;
                    var v = (j == i + 1 ? d : c) - shared;
                    if (Cross(u, v) == 0 && Vector2.Dot(u, v) > 0) return false;
                    continue;
                }
                if (SegmentsMeet(a, b, c, d)) return false;
            }
        }
        return true;
    }

    private static bool SegmentsMeet(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (MathF.Max(a.X, b.X) < MathF.Min(c.X, d.X) || MathF.Max(c.X, d.X) < MathF.Min(a.X, b.X)
            || MathF.Max(a.Y, b.Y) < MathF.Min(c.Y, d.Y) || MathF.Max(c.Y, d.Y) < MathF.Min(a.Y, b.Y)) return false;
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a), d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        // touching or collinear counts as meeting: such an outline is not used as a cover
        return !(d1 > 0 && d2 > 0 || d1 < 0 && d2 < 0 || d3 > 0 && d4 > 0 || d3 < 0 && d4 < 0);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>
    /// True when every pixel centre on window rows <paramref name="first"/> to <paramref name="last"/> is painted over
    /// by the fills drawn after the command at sorted place <paramref name="after"/>. The rows are tried as one strip
    /// (no fill's edge may cross it), and where that fails, as two halves, down to single rows.
    /// </summary>
    private bool RowsPainted(int first, int last, int width, int after)
    {
        bool known = true;
        for (int j = first; j <= last && known; j++) known = _rows[j];
        if (known) return true;
        if (StripPainted(first + 0.5f, last + 0.5f, width, after))
        {
            for (int j = first; j <= last; j++) _rows[j] = true;
            return true;
        }
        if (first == last) return false;
        int mid = (first + last) / 2;
        return RowsPainted(first, mid, width, after) && RowsPainted(mid + 1, last, width, after);
    }

    /// <summary>Rows <paramref name="first"/> to <paramref name="last"/> painted over, tried as one strip only.</summary>
    private bool StripKnownPainted(int first, int last, int width, int after)
    {
        bool known = true;
        for (int j = first; j <= last && known; j++) known = _rows[j];
        if (known) return true;
        if (!StripPainted(first + 0.5f, last + 0.5f, width, after)) return false;
        for (int j = first; j <= last; j++) _rows[j] = true;
        return true;
    }

    /// <summary>True when every pixel centre with its height from <paramref name="y0"/> to <paramref name="y1"/> is
    /// painted over by the fills drawn after sorted place <paramref name="after"/>.</summary>
    private bool StripPainted(float y0, float y1, int width, int after)
    {
        int spans = 0;
        for (int k = 0; k < _coverCount; k++)
        {
            ref var c = ref _covers[k];
            if (c.Order <= after || !(c.MinY < y0 - Margin && c.MaxY > y1 + Margin)) continue;
            if (c.Count == 0) AddSpan(ref spans, c.MinX + Margin, c.MaxX - Margin);
            else
            {
                if (c.Tiles == 0) c.Tiles = IsSimple(_px.AsSpan(c.Start, c.Count)) && FillTiles(_local.AsSpan(c.LocalStart, c.Count)) ? (sbyte)1 : (sbyte)-1;
                if (c.Tiles > 0) PolygonSpans(_px.AsSpan(c.Start, c.Count), y0, y1, ref spans);
            }
        }
        if (spans == 0) return false;
        var s = _spans.AsSpan(0, spans);
        for (int i = 1; i < s.Length; i++)
        {
            var v = s[i]; int j = i - 1;
            for (; j >= 0 && s[j].X > v.X; j--) s[j + 1] = s[j];
            s[j + 1] = v;
        }
        // the next pixel column whose centre (column + 0.5) is not yet known to be painted
        int next = 0;
        foreach (var span in s)
        {
            if (span.X >= next + 0.5f) return false;
            next = Math.Max(next, (int)MathF.Ceiling(span.Y - 0.5f));
            if (next >= width) return true;
        }
        return next >= width;
    }

    /// <summary>
    /// Adds the stretches of the strip of rows that lie inside the polygon, each at least the margin from every edge:
    /// the strip is cut at every edge passing within the margin of it, and each piece between is inside or outside as
    /// a whole.
    /// </summary>
    private void PolygonSpans(ReadOnlySpan<Vector2> p, float y0, float y1, ref int spans)
    {
        int n = p.Length, cuts = 0;
        float lo = y0 - Margin, hi = y1 + Margin, y = (y0 + y1) * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var a = p[i]; var b = p[(i + 1) % n];
            float top = MathF.Min(a.Y, b.Y), bottom = MathF.Max(a.Y, b.Y);
            if (bottom < lo || top > hi) continue;
            float x0, x1;
            if (a.Y == b.Y) { x0 = MathF.Min(a.X, b.X); x1 = MathF.Max(a.X, b.X); }
            else
            {
                float slope = (b.X - a.X) / (b.Y - a.Y);
                float xa = a.X + (Math.Clamp(lo, top, bottom) - a.Y) * slope;
                float xb = a.X + (Math.Clamp(hi, top, bottom) - a.Y) * slope;
                x0 = MathF.Min(xa, xb); x1 = MathF.Max(xa, xb);
            }
            _edges[cuts++] = new Vector2(x0 - Margin, x1 + Margin);
        }
        var e = _edges.AsSpan(0, cuts);
        for (int i = 1; i < e.Length; i++)
        {
            var v = e[i]; int j = i - 1;
            for (; j >= 0 && e[j].X > v.X; j--) e[j + 1] = e[j];
            e[j + 1] = v;
        }
        // left of the first cut and right of the last the row is outside; test each gap between
        float reach = cuts > 0 ? e[0].Y : 0;
        for (int i = 1; i < cuts; i++)
        {
            if (e[i].X > reach && Inside(p, (reach + e[i].X) * 0.5f, y)) AddSpan(ref spans, reach, e[i].X);
            reach = MathF.Max(reach, e[i].Y);
        }
    }

    /// <summary>Even-odd: a point on no edge is inside when a ray from it crosses the outline an odd number of times.</summary>
    private static bool Inside(ReadOnlySpan<Vector2> p, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            if (p[i].Y > y != p[j].Y > y && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X) inside = !inside;
        }
        return inside;
    }

    private void AddSpan(ref int spans, float x0, float x1)
    {
        if (!(x1 > x0)) return;
        if (spans == _spans.Length) Array.Resize(ref _spans, _spans.Length * 2);
        _spans[spans++] = new Vector2(x0, x1);
    }
}
