using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// A chain of cubic Bezier segments in the object's local space: anchor, handle, handle, anchor, handle, handle,
/// anchor ... (3n + 1 points). With <see cref="closed"/> a last segment runs back to the first anchor
/// (3n points then). Distances are measured along the curve from a sampled arc-length table.
/// </summary>
public sealed class BezierPath : Behaviour
{
    public List<Vector2> points = new();
    public bool closed;
    /// <summary>Samples per segment for the arc-length table.</summary>
    public int samplesPerSegment = 32;

    private float[] _lengths = Array.Empty<float>();   // cumulative length at each sample
    private int _builtCount = -1, _builtSamples;
    private bool _builtClosed;
    private int _hash;

    public int segmentCount => points.Count < 2 ? 0 : closed ? points.Count / 3 : (points.Count - 1) / 3;

    /// <summary>Total length along the curve, in world units.</summary>
    public float length { get { Build(); return _lengths.Length == 0 ? 0 : _lengths[^1]; } }

    /// <summary>Call after editing <see cref="points"/> in place.</summary>
    public void MarkDirty() => _builtCount = -1;

    public Vector3 firstPoint => points.Count == 0 ? transform.position : new Vector3(transform.TransformPoint(points[0]), transform.position.Z);

    /// <summary>World point at a distance along the path; past either end the distance wraps around.</summary>
    public Vector3 GetPointAtDistance(float distance)
    {
        if (segmentCount == 0) return points.Count == 1 ? firstPoint : transform.position;
        Locate(distance, out int seg, out float t);
        return new Vector3(transform.TransformPoint(Evaluate(seg, t)), transform.position.Z);
    }

    /// <summary>Unit world direction of travel at a distance along the path (wrapping).</summary>
    public Vector3 GetDirectionAtDistance(float distance)
    {
        if (segmentCount == 0) return Vector3.UnitX;
        Locate(distance, out int seg, out float t);
        var d = Tangent(seg, t);
        var w = transform.TransformVector(new Vector3(d, 0));
        var v = new Vector2(w.X, w.Y);
        if (v.LengthSquared() < 1e-12f) return Vector3.UnitX;
        v.Normalize();
        return new Vector3(v, 0);
    }

    /// <summary>Segment and curve parameter at a distance (wrapped into [0, length)).</summary>
    public void Locate(float distance, out int segment, out float t)
    {
        Build();
        segment = 0; t = 0;
        int segs = segmentCount;
        if (segs == 0) return;
        float total = _lengths[^1];
        if (total <= 0) return;
        float d = distance % total;
        if (d < 0) d += total;
        // binary search the cumulative table
        int lo = 0, hi = _lengths.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] < d) lo = mid + 1; else hi = mid;
        }
        int i = Math.Max(1, lo);
        float a = _lengths[i - 1], b = _lengths[i];
        float f = b > a ? (d - a) / (b - a) : 0;
        float s = (i - 1 + f) / _builtSamples;      // in segments
        segment = Math.Min(segs - 1, (int)s);
        t = Math.Clamp(s - segment, 0, 1);
    }

    private Vector2 P(int i) => points[i % points.Count];

    /// <summary>Local point of a segment at parameter t.</summary>
    public Vector2 Evaluate(int seg, float t)
    {
        var p0 = P(seg * 3); var p1 = P(seg * 3 + 1); var p2 = P(seg * 3 + 2); var p3 = P(seg * 3 + 3);
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    public Vector2 Tangent(int seg, float t)
    {
        var p0 = P(seg * 3); var p1 = P(seg * 3 + 1); var p2 = P(seg * 3 + 2); var p3 = P(seg * 3 + 3);
        float u = 1 - t;
        var d = 3 * u * u * (p1 - p0) + 6 * u * t * (p2 - p1) + 3 * t * t * (p3 - p2);
        if (d.LengthSquared() < 1e-12f) d = p3 - p0;
        return d;
    }

    private void Build()
    {
        int h = HashPoints();
        int samples = Math.Max(2, samplesPerSegment);
        if (_builtCount == points.Count && _builtClosed == closed && _builtSamples == samples && h == _hash) return;
        _builtCount = points.Count; _builtClosed = closed; _builtSamples = samples; _hash = h;
        int segs = segmentCount;
        if (segs == 0) { _lengths = Array.Empty<float>(); return; }
        _lengths = new float[segs * samples + 1];
        var prev = transform.TransformPoint(Evaluate(0, 0));
        float acc = 0;
        for (int s = 0; s < segs; s++)
            for (int k = 1; k <= samples; k++)
            {
                var cur = transform.TransformPoint(Evaluate(s, (float)k / samples));
                acc += Vector2.Distance(prev, cur);
                _lengths[s * samples + k] = acc;
                prev = cur;
            }
    }

    private int HashPoints()
    {
        var hc = new HashCode();
        for (int i = 0; i < points.Count; i++) hc.Add(points[i]);
        var s = transform.lossyScale;
        hc.Add(s.X); hc.Add(s.Y);
        return hc.ToHashCode();
    }
}

/// <summary>Moves its object along a <see cref="BezierPath"/> at a speed (game time), wrapping at the end.</summary>
public sealed class BezierFollower : Behaviour
{
    public BezierPath? path;
    /// <summary>Path distance per second.</summary>
    public float speed = 5f;
    public float distanceTravelled;
    public bool canRun = true;
    /// <summary>Turns the object along the direction of travel.</summary>
    public bool alignToPath;

    protected internal override void Update()
    {
        if (!canRun || path is null || path.IsDestroyed) return;
        distanceTravelled += speed * Time.deltaTime;
        Place();
    }

    public void Place()
    {
        if (path is null) return;
        transform.position = path.GetPointAtDistance(distanceTravelled);
        if (alignToPath)
        {
            var d = path.GetDirectionAtDistance(distanceTravelled);
            transform.eulerAngles = new Vector3(0, 0, MathHelper.ToDegrees(MathF.Atan2(d.Y, d.X)));
        }
    }
}
