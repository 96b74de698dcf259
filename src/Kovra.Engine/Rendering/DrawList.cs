using Microsoft.Xna.Framework;

namespace Kovra.Engine;

public enum DrawShape : byte { Rect, RoundRect, Ellipse, Polygon, Line, Polyline, RadialFill, Sprite, Text, ClipPush, ClipPop }

/// <summary>World: y-up world units through the main camera. Screen: the 1920×1080 UI reference, y-up, origin bottom-left.</summary>
public enum DrawSpace : byte { World, Screen }

[Flags]
public enum TextStyle : byte { None = 0, Bold = 1, Italic = 2, Underline = 4 }

/// <summary>
/// One thing to draw. Shapes are given in local coordinates and mapped by the affine (A, B, C, D, Tx, Ty):
/// x' = A·x + C·y + Tx, y' = B·x + D·y + Ty.
/// Rect / RoundRect / Ellipse / Sprite / RadialFill use <see cref="Rect"/> (x, y, width, height; y-up).
/// Polygon / Line / Polyline read <see cref="PointCount"/> points from <see cref="DrawList.Points"/>.
/// Text draws <see cref="Text"/> with its top-left at local (0, 0), running +x and downwards.
/// ClipPush / ClipPop bracket commands clipped to <see cref="Rect"/> (screen space only).
/// </summary>
public struct DrawCommand
{
    public DrawShape Shape;
    public DrawSpace Space;
    public TextStyle Style;
    public bool FlipX, FlipY, Clockwise;
    public long SortKey;
    public float A, B, C, D, Tx, Ty;
    public Vector4 Rect;
    public float Radius;
    public Color Fill;
    public Color Outline;
    public float OutlineWidth;     // 0 = no outline; for lines, the thickness
    public int PointStart, PointCount;
    public float FillAmount;        // radial fill, 0..1
    public float FillOrigin;        // radial fill start, degrees counter-clockwise from +x
    public int TextureId;
    public Rectangle Source;        // sprite region in the texture; empty = whole texture
    public string? Text;
    public float FontSize;
    public int TextLength;          // characters of Text to draw; -1 = all

    public void SetAffine(float a, float b, float c, float d, float tx, float ty) { A = a; B = b; C = c; D = d; Tx = tx; Ty = ty; }
    public void SetIdentity(float tx = 0, float ty = 0) { A = 1; B = 0; C = 0; D = 1; Tx = tx; Ty = ty; }
}

/// <summary>
/// What a frame draws, produced by the engine and executed by the desktop host. Storage is reused between frames:
/// no allocation in steady state.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[1024];
    private Vector2[] _points = new Vector2[4096];
    private int[] _order = new int[1024];
    private long[] _keys = new long[1024];
    private int _count, _pointCount, _sequence;

    public int Count => _count;
    public ReadOnlySpan<DrawCommand> Items => new(_items, 0, _count);
    public ref DrawCommand this[int index] => ref _items[index];
    public Vector2[] Points => _points;
    public int PointCount => _pointCount;

    public void Clear() { _count = 0; _pointCount = 0; _sequence = 0; }

    /// <summary>Adds a command; its sort key is (space, sorting layer, order, insertion).</summary>
    public ref DrawCommand Add(DrawShape shape, DrawSpace space, int sortingLayer, int order)
    {
        if (_count == _items.Length) Grow();
        ref var c = ref _items[_count++];
        c = default;
        c.Shape = shape;
        c.Space = space;
        c.TextLength = -1;
        c.Fill = Color.White;
        c.A = 1; c.D = 1;
        c.SortKey = ((long)space << 62) | ((long)(sortingLayer + 0x8000 & 0xFFFF) << 46) | ((long)(order + 0x8000 & 0xFFFF) << 30) | (uint)(_sequence++ & 0x3FFFFFFF);
        return ref c;
    }

    /// <summary>Reserves points for a polygon or line; returns the start index.</summary>
    public int AddPoints(ReadOnlySpan<Vector2> pts)
    {
        EnsurePoints(pts.Length);
        int start = _pointCount;
        pts.CopyTo(_points.AsSpan(start));
        _pointCount += pts.Length;
        return start;
    }

    public Span<Vector2> ReservePoints(int n, out int start)
    {
        EnsurePoints(n);
        start = _pointCount;
        _pointCount += n;
        return _points.AsSpan(start, n);
    }

    /// <summary>Stable sort by key; the result is read through <see cref="SortedIndex"/>.</summary>
    public void Sort()
    {
        if (_order.Length < _items.Length) { _order = new int[_items.Length]; _keys = new long[_items.Length]; }
        for (int i = 0; i < _count; i++) { _order[i] = i; _keys[i] = _items[i].SortKey; }
        Array.Sort(_keys, _order, 0, _count);
    }

    public int SortedIndex(int i) => _order[i];

    private void Grow()
    {
        Array.Resize(ref _items, _items.Length * 2);
    }

    private void EnsurePoints(int n)
    {
        if (_pointCount + n <= _points.Length) return;
        int size = _points.Length;
        while (size < _pointCount + n) size *= 2;
        Array.Resize(ref _points, size);
    }
}

/// <summary>Sorting layers by name, in draw order (lower first).</summary>
public static class SortingLayers
{
    private static readonly string[] s_default =
        { "Background", "Far", "Near", "Default", "Ground", "Props", "Enemy", "Player", "Effect", "Foreground", "UI" };
    private static readonly Dictionary<string, int> s_byName = new(StringComparer.OrdinalIgnoreCase);

    static SortingLayers() { for (int i = 0; i < s_default.Length; i++) s_byName[s_default[i]] = i - 3; }

    /// <summary>The value of a layer name ("Default" is 0); unknown names log once and draw as Default.</summary>
    public static int ValueOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (s_byName)
        {
            if (s_byName.TryGetValue(name, out var v)) return v;
        }
        Log.Once("sorting:" + name, $"Unknown sorting layer '{name}'");
        return 0;
    }

    public static void Register(string name, int value) { lock (s_byName) s_byName[name] = value; }
}
