using Microsoft.Xna.Framework;

namespace Kovra.Desktop.Rendering;

/// <summary>
/// Splits a simple polygon (convex or concave, either winding) into triangles by ear clipping.
/// Works in caller-owned buffers so a frame allocates nothing once the buffers have grown.
/// </summary>
public sealed class Triangulator
{
    private int[] _ring = new int[64];

    /// <summary>True when every turn of the outline goes the same way.</summary>
    public static bool IsConvex(ReadOnlySpan<Vector2> pts)
    {
        int n = pts.Length;
        if (n < 4) return true;
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % n]; var c = pts[(i + 2) % n];
            float cross = Cross(b - a, c - b);
            if (MathF.Abs(cross) < 1e-9f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Twice the signed area; positive for counter-clockwise outlines.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> pts)
    {
        float sum = 0;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++) sum += pts[j].X * pts[i].Y - pts[i].X * pts[j].Y;
        return sum;
    }

    /// <summary>
    /// Writes triangles as index triples into <paramref name="indices"/> (grown when needed) and returns how many
    /// indices were written. An outline that touches itself (a spike whose foot runs back along an edge it left) is
    /// cut into the loops it is made of, each clipped on its own; what still cannot be clipped (an outline that
    /// truly crosses itself) is fanned so something sensible still shows.
    /// </summary>
    public int Triangulate(ReadOnlySpan<Vector2> pts, ref int[] indices)
    {
        int n = pts.Length;
        if (n < 3) return 0;
        Grow(ref indices, (n - 2) * 3);
        if (_ring.Length < n) _ring = new int[Math.Max(n, _ring.Length * 2)];
        for (int i = 0; i < n; i++) _ring[i] = i;
        int written = 0;
        if (!PassesAPointTwice(pts) && Clip(pts, _ring.AsSpan(0, n), ref indices, ref written, lenient: false)) return written;
        return TriangulateLoops(pts, ref indices);
    }

    private bool PassesAPointTwice(ReadOnlySpan<Vector2> pts)
    {
        _seen.Clear();
        foreach (var p in pts) if (!_seen.Add(p)) return true;
        return false;
    }

    private readonly HashSet<Vector2> _seen = new();

    /// <summary>
    /// Ear-clips the outline through the points in <paramref name="ring"/> (overwritten). False when it got stuck
    /// (nothing is written then); in the lenient pass, flat corners are dropped and a stuck rest is fanned.
    /// </summary>
    private bool Clip(ReadOnlySpan<Vector2> pts, Span<int> ring, ref int[] indices, ref int written, bool lenient)
    {
        int count = ring.Length, start = written;
        bool ccw = SignedArea2(pts, ring) >= 0;
        int guard = 0, v = 0;
        while (count > 3)
        {
            int prev = ring[(v + count - 1) % count], cur = ring[v], next = ring[(v + 1) % count];
            bool ear = IsEar(pts, ring[..count], prev, cur, next, ccw);
            if (ear || lenient && IsFlat(pts[prev], pts[cur], pts[next]))
            {
                if (ear)
                {
                    Grow(ref indices, written + 3);
                    indices[written++] = prev; indices[written++] = cur; indices[written++] = next;
                }
                for (int k = v; k < count - 1; k++) ring[k] = ring[k + 1];
                count--;
                if (v >= count) v = 0;
                guard = 0;
                continue;
            }
            v = (v + 1) % count;
            if (++guard > count)
            {
                if (!lenient) { written = start; return false; }
                Grow(ref indices, written + (count - 2) * 3);
                for (int k = 1; k < count - 1; k++) { indices[written++] = ring[0]; indices[written++] = ring[k]; indices[written++] = ring[k + 1]; }
                return true;
            }
        }
        if (count == 3 && !(lenient && IsFlat(pts[ring[0]], pts[ring[1]], pts[ring[2]])))
        {
            Grow(ref indices, written + 3);
            indices[written++] = ring[0]; indices[written++] = ring[1]; indices[written++] = ring[2];
        }
        return true;
    }

    /// <summary>
    /// The outline walked with every corner that lies on another edge put into that edge too, then cut into loops
    /// wherever it comes back to a point it has already passed; each loop is clipped with its own winding.
    /// </summary>
    private int TriangulateLoops(ReadOnlySpan<Vector2> pts, ref int[] indices)
    {
        int n = pts.Length;
        _walk.Clear();
        float size = 0;
        for (int i = 1; i < n; i++) size = MathF.Max(size, MathF.Max(MathF.Abs(pts[i].X - pts[0].X), MathF.Abs(pts[i].Y - pts[0].Y)));
        float tolerance = size * 1e-5f;
        for (int i = 0; i < n; i++)
        {
            _walk.Add(i);
            var a = pts[i]; var b = pts[(i + 1) % n];
            var d = b - a;
            float len2 = d.LengthSquared();
            if (len2 <= 0) continue;
            int from = _walk.Count;
            for (int k = 0; k < n; k++)
            {
                var p = pts[k];
                if (p == a || p == b) continue;
                float t = Vector2.Dot(p - a, d) / len2;
                if (t <= 0 || t >= 1 || MathF.Abs(Cross(d, p - a)) > tolerance * MathF.Sqrt(len2)) continue;
                _walk.Add(k);
            }
            // the points met on this edge, in the order the edge passes them
            for (int x = from + 1; x < _walk.Count; x++)
            {
                int moving = _walk[x], y = x - 1;
                float dist = Vector2.DistanceSquared(a, pts[moving]);
                for (; y >= from && Vector2.DistanceSquared(a, pts[_walk[y]]) > dist; y--) _walk[y + 1] = _walk[y];
                _walk[y + 1] = moving;
            }
        }

        int written = 0;
        _stack.Clear();
        foreach (int k in _walk)
        {
            int back = _stack.Count - 1;
            while (back >= 0 && pts[_stack[back]] != pts[k]) back--;
            if (back < 0) { _stack.Add(k); continue; }
            // back at a point already passed: what lies between is a loop of its own
            ClipLoop(pts, back, ref indices, ref written);
            _stack.RemoveRange(back + 1, _stack.Count - back - 1);
        }
        ClipLoop(pts, 0, ref indices, ref written);
        return written;
    }

    private void ClipLoop(ReadOnlySpan<Vector2> pts, int from, ref int[] indices, ref int written)
    {
        int count = _stack.Count - from;
        if (count < 3) return;
        if (_ring.Length < count) _ring = new int[Math.Max(count, _ring.Length * 2)];
        for (int i = 0; i < count; i++) _ring[i] = _stack[from + i];
        Clip(pts, _ring.AsSpan(0, count), ref indices, ref written, lenient: true);
    }

    private readonly List<int> _walk = new(), _stack = new();

    private static void Grow(ref int[] indices, int needed)
    {
        if (indices.Length < needed) Array.Resize(ref indices, Math.Max(needed, indices.Length * 2));
    }

    private static bool IsFlat(Vector2 a, Vector2 b, Vector2 c) => Cross(b - a, c - b) == 0;

    private static float SignedArea2(ReadOnlySpan<Vector2> pts, ReadOnlySpan<int> ring)
    {
        float sum = 0;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++) sum += pts[ring[j]].X * pts[ring[i]].Y - pts[ring[i]].X * pts[ring[j]].Y;
        return sum;
    }

    private static bool IsEar(ReadOnlySpan<Vector2> pts, ReadOnlySpan<int> ring, int ia, int ib, int ic, bool ccw)
    {
        var a = pts[ia]; var b = pts[ib]; var c = pts[ic];
        float cross = Cross(b - a, c - b);
        if (ccw ? cross <= 0 : cross >= 0) return false;    // reflex or flat corner
        for (int k = 0; k < ring.Length; k++)
        {
            int p = ring[k];
            if (p == ia || p == ib || p == ic) continue;
            if (pts[p] == a || pts[p] == b || pts[p] == c) continue;
            if (InTriangle(pts[p], a, b, c)) return false;
        }
        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
