/*
 * Holds the plain float values that layout and hit testing work with: a box and its padding. Rect
 * stores one corner plus a size and derives the far edges, so changing x or y moves the box
 * instead of stretching it. Negative sizes are kept as given.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>An axis-aligned rectangle, y-up: (x, y) is the lower-left corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>
    /// All four edges count as inside, so a point on the border shared by two boxes lies in both. A
    /// negative width or height contains nothing.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    /// <summary>
    /// Boxes that merely touch count as overlapping, even though Intersect gives them no area.
    /// </summary>
    public bool Overlaps(in Rect o) => o.x <= x + width && o.x + o.width >= x && o.y <= y + height && o.y + o.height >= y;

    /// <summary>The overlap of two rectangles (zero-sized when they do not meet).</summary>
    public static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        // Clamps each axis separately so a gap never yields a negative size: x spans 0 to 10 and
        // 20 to 30 give x 20 and width 0.
        return MinMax(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    public Vector4 ToVector4() => new(x, y, width, height);

    /// <summary>
    /// Compares floats exactly, without tolerance, so boxes differing by a rounding error are
    /// unequal.
    /// </summary>
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})";
}

/// <summary>Padding inside a box: left, right, top, bottom.</summary>
public struct RectOffset
{
    /// <summary>
    /// A default value is zero on all sides, so a group with unset padding has none.
    /// </summary>
    public float left, right, top, bottom;
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public static RectOffset All(float v) => new(v, v, v, v);
    public float horizontal => left + right;
    public float vertical => top + bottom;
}
