using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// Stand-in for a path-finding agent on a side-scrolling stage: the walkable route is a polyline given by
/// the stage, and the agent reports how far its object still has to travel along it to reach the destination.
/// Both the object and the destination are projected onto the route; off-route gaps to the route are added.
/// Without a route the distance is a straight line.
/// </summary>
public sealed class PathAgent : Behaviour
{
    private readonly List<Vector2> _path = new();
    private float[] _cum = Array.Empty<float>();
    private Vector2 _destination;
    private bool _hasDestination;

    public Transform? target;
    /// <summary>Counts the distance from the object to the route (and from the route to the destination).</summary>
    public bool includeOffPath = true;

    public IReadOnlyList<Vector2> path => _path;
    public bool hasPath => _path.Count >= 2;
    public Vector2 destination => target is not null && !target.IsDestroyed ? new Vector2(target.position.X, target.position.Y) : _destination;

    public void SetPath(IEnumerable<Vector2> points)
    {
        _path.Clear();
        _path.AddRange(points);
        _cum = new float[_path.Count];
        for (int i = 1; i < _path.Count; i++) _cum[i] = _cum[i - 1] + Vector2.Distance(_path[i - 1], _path[i]);
        if (!_hasDestination && _path.Count > 0) _destination = _path[^1];
    }

    public void SetDestination(Vector2 point) { _destination = point; _hasDestination = true; }
    public void SetDestination(Vector3 point) => SetDestination(new Vector2(point.X, point.Y));

    /// <summary>Length of the route, end to end.</summary>
    public float pathLength => _cum.Length == 0 ? 0 : _cum[^1];

    /// <summary>Distance still to travel along the route from the object to the destination.</summary>
    public float remainingDistance
    {
        get
        {
            var p3 = transform.position;
            var from = new Vector2(p3.X, p3.Y);
            var to = destination;
            if (!hasPath) return Vector2.Distance(from, to);
            float sa = Project(from, out var onA), sb = Project(to, out var onB);
            float d = MathF.Max(0, sb - sa);
            if (includeOffPath) d += Vector2.Distance(from, onA) + Vector2.Distance(to, onB);
            return d;
        }
    }

    /// <summary>Distance along the route of the route point closest to <paramref name="p"/>.</summary>
    public float Project(Vector2 p, out Vector2 closest)
    {
        float best = float.MaxValue, at = 0;
        closest = _path.Count > 0 ? _path[0] : p;
        for (int i = 1; i < _path.Count; i++)
        {
            var a = _path[i - 1]; var b = _path[i];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
            var q = a + ab * t;
            float dist = Vector2.DistanceSquared(p, q);
            if (dist < best) { best = dist; closest = q; at = _cum[i - 1] + MathF.Sqrt(len2) * t; }
        }
        return at;
    }
}
