using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// A fading ribbon behind a moving object: a point is dropped whenever the object has moved
/// <see cref="minVertexDistance"/>, and each point lives <see cref="time"/> seconds of game time. Width and colour
/// run from the head (start) to the tail (end). Points live in a fixed ring: no allocation per frame.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 0.4f;
    public float startWidth = 0.15f, endWidth;
    public Color startColor = Color.White;
    public Color endColor = new(255, 255, 255, 0);
    public float minVertexDistance = 0.05f;
    public bool emitting = true;
    public int capacity = 64;

    private Vector2[] _pos = Array.Empty<Vector2>();
    private float[] _born = Array.Empty<float>();
    private int _head, _count;
    private float _clock;

    public int pointCount => _count;

    private void Ensure()
    {
        int cap = Math.Max(2, capacity);
        if (_pos.Length == cap) return;
        _pos = new Vector2[cap];
        _born = new float[cap];
        _head = _count = 0;
    }

    public void Clear() { _count = 0; }

    protected internal override void LateUpdate()
    {
        Ensure();
        _clock += Time.deltaTime;
        // drop expired points from the tail
        while (_count > 0 && _clock - _born[Index(_count - 1)] > time) _count--;
        if (!emitting) return;
        var p3 = transform.position;
        var p = new Vector2(p3.X, p3.Y);
        if (_count > 0 && Vector2.DistanceSquared(p, _pos[_head]) < minVertexDistance * minVertexDistance)
        {
            return;
        }
        _head = (_head + 1) % _pos.Length;
        _pos[_head] = p;
        _born[_head] = _clock;
        if (_count < _pos.Length) _count++;
    }

    /// <summary>i-th point from the head (0 = newest).</summary>
    private int Index(int i) { int n = _pos.Length; return ((_head - i) % n + n) % n; }

    public Vector2 GetPoint(int i) => _pos[Index(i)];

    public override Bounds2 bounds
    {
        get
        {
            var o = transform.position;
            var b = new Bounds2(new Vector2(o.X, o.Y), new Vector2(o.X, o.Y));
            for (int i = 0; i < _count; i++) b.Encapsulate(_pos[Index(i)]);
            var pad = new Vector2(MathF.Max(startWidth, endWidth) * 0.5f);
            return new Bounds2(b.Min - pad, b.Max + pad);
        }
    }

    public override void Draw(DrawList list)
    {
        if (_count < 1 || time <= 0) return;
        var o = transform.position;
        var prev = emitting ? new Vector2(o.X, o.Y) : _pos[_head];
        float prevAge = 0;
        for (int i = emitting ? 0 : 1; i < _count; i++)
        {
            int k = Index(i);
            var cur = _pos[k];
            float age = Math.Clamp((_clock - _born[k]) / time, 0, 1);
            float mid = (prevAge + age) * 0.5f;
            var col = SkeletonDrawer.Mul(Color.Lerp(startColor, endColor, mid), color);
            float w = startWidth + (endWidth - startWidth) * mid;
            if (col.A > 0 && w > 0 && cur != prev)
            {
                ref var c = ref list.Add(DrawShape.Line, DrawSpace.World, sortingLayerValue, sortingOrder);
                var pts = list.ReservePoints(2, out c.PointStart);
                pts[0] = prev; pts[1] = cur;
                c.PointCount = 2;
                c.Outline = col;
                c.OutlineWidth = w;
            }
            prev = cur;
            prevAge = age;
        }
    }
}
