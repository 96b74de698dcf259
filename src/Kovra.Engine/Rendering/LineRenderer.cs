/*
 * Keeps a growable buffer of points and turns it into one draw command. The render system reads
 * the bounds to decide whether the line is in view, then calls Draw, which copies the points into
 * the frame's list. Only the first _count slots are live. Points are stored untransformed;
 * useWorldSpace decides, for bounds and drawing alike, whether the object's transform applies.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>A polyline of a given width and colour, its points in world space or in the object's space.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector2[] _points = new Vector2[2];
    private int _count;

    public float width = 0.05f;
    public bool useWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            // Growth at least doubles the array: from 2 slots, asking for 3 gives 4.
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            // Slots may still hold points from an earlier, longer line, so they are zeroed before
            // they count again.
            for (int i = _count; i < value; i++) _points[i] = default;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector2 p)
    {
        // A negative index becomes a huge unsigned number, so one test covers both ends; a bad
        // index is ignored.
        if ((uint)index >= (uint)_count) return;
        _points[index] = p;
    }

    public void SetPosition(int index, Vector3 p) => SetPosition(index, new Vector2(p.X, p.Y));

    public Vector2 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : default;

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        // Set first, so the array is long enough for the copy.
        positionCount = points.Length;
        points.CopyTo(_points);
    }

    private Vector2 World(int i) => useWorldSpace ? _points[i] : transform.TransformPoint(_points[i]);

    public override Bounds2 bounds
    {
        get
        {
            if (_count == 0) { var p = transform.position; return new Bounds2(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y)); }
            var b = new Bounds2(World(0), World(0));
            for (int i = 1; i < _count; i++) b.Encapsulate(World(i));
            var pad = new Vector2(width * 0.5f);
            return new Bounds2(b.Min - pad, b.Max + pad);
        }
    }

    public override void Draw(DrawList list)
    {
        if (_count < 2 || color.A == 0 || width <= 0) return;
        // Closing needs one extra point: 2 points with loop give 3, sent as a Polyline.
        int n = _count + (loop ? 1 : 0);
        ref var c = ref list.Add(n == 2 ? DrawShape.Line : DrawShape.Polyline, DrawSpace.World, sortingLayerValue, sortingOrder);
        if (!useWorldSpace) ApplyTransform(ref c);
        // This may replace the list's point array but not its command array, so c stays valid.
        var pts = list.ReservePoints(n, out c.PointStart);
        _points.AsSpan(0, _count).CopyTo(pts);
        if (loop) pts[_count] = _points[0];
        c.PointCount = n;
        c.Outline = color;
        c.OutlineWidth = width;
    }

    internal override void CopyFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CopyFrom(source, map);
        var s = (LineRenderer)source;
        _points = (Vector2[])s._points.Clone();
        _count = s._count;
    }
}
