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
    /// indices were written. A polygon that cannot be fully clipped (self-crossing) falls back to a fan for the rest.
    /// </summary>
    public int Triangulate(ReadOnlySpan<Vector2> pts, ref int[] indices)
    {
        int n = pts.Length;
        if (n < 3) return 0;
        int needed = (n - 2) * 3;
        if (indices.Length < needed) indices = new int[Math.Max(needed, indices.Length * 2)];
        if (_ring.Length < n) _ring = new int[Math.Max(n, _ring.Length * 2)];

        bool ccw = SignedArea2(pts) >= 0;
        for (int i = 0; i < n; i++) _ring[i] = i;
        int count = n, written = 0, guard = 0;
        int v = 0;
        while (count > 3)
        {
            int prev = _ring[(v + count - 1) % count], cur = _ring[v], next = _ring[(v + 1) % count];
            if (IsEar(pts, prev, cur, next, count, ccw))
            {
                indices[written++] = prev; indices[written++] = cur; indices[written++] = next;
                for (int k = v; k < count - 1; k++) _ring[k] = _ring[k + 1];
                count--;
                if (v >= count) v = 0;
                guard = 0;
                continue;
            }
            v = (v + 1) % count;
            if (++guard > count)
            {
                // No ear left: the outline crosses itself. Fan what remains so something sensible still shows.
                for (int k = 1; k < count - 1; k++) { indices[written++] = _ring[0]; indices[written++] = _ring[k]; indices[written++] = _ring[k + 1]; }
                return written;
            }
        }
        indices[written++] = _ring[0]; indices[written++] = _ring[1]; indices[written++] = _ring[2];
        return written;
    }

    private bool IsEar(ReadOnlySpan<Vector2> pts, int ia, int ib, int ic, int count, bool ccw)
    {
        var a = pts[ia]; var b = pts[ib]; var c = pts[ic];
        float cross = Cross(b - a, c - b);
        if (ccw ? cross <= 0 : cross >= 0) return false;    // reflex or flat corner
        for (int k = 0; k < count; k++)
        {
            int p = _ring[k];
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
