using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Kovra.Engine;

/// <summary>The shape a world overlap query tests against.</summary>
internal enum OverlapShape { Point, Circle, Box }

public sealed partial class PhysicsWorld2D
{
    private readonly QueryReportFixtureDelegate _overlapQuery;
    private readonly QueryReportFixtureDelegate _startInsideQuery;
    private readonly RayCastReportFixtureDelegate _rayQuery;
    private readonly List<Collider2D> _overlapHits = new();
    private readonly List<Collider2D> _startInside = new();
    private readonly List<RaycastHit2D> _rayHits = new();
    private readonly List<RaycastHit2D> _startHits = new();
    private readonly List<Collider2D> _rayHitColliders = new();
    private BroadPhaseRayCastCallback _castOnce = null!;
    private bool _castConflict;
    private static readonly Comparison<RaycastHit2D> s_byDistance = (a, b) => a.distance.CompareTo(b.distance);

    // query state read by the engine callbacks
    private ContactFilter2D _qFilter;
    private OverlapShape _qKind;
    private Vector2 _qPoint;
    private AetherTransform _qXf;
    private AABB _qBox;
    private int _qMax;
    private bool _qNearestOnly;
    private Vector2 _rOrigin, _rDir;
    private float _rLength;
    private readonly CircleShape _queryCircle = new(1f, 0f);
    private readonly PolygonShape _queryBox = new(new Vertices(new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }), 0f);

    private readonly Vector2[] _boxSigns = new Vector2[4];

    /// <summary>Query shapes have no skin, and the box remembers its corner order so it can be resized in place.</summary>
    private void InitQueryShapes()
    {
        _castOnce = OnCastOnce;
        _queryBox.Radius = 0f;
        var v = _queryBox.Vertices;
        for (int i = 0; i < 4; i++) _boxSigns[i] = new Vector2(MathF.Sign(v[i].X), MathF.Sign(v[i].Y));
    }

    internal ContactFilter2D FilterFor(int layerMask) => new() { useLayerMask = true, layerMask = layerMask, useTriggers = QueriesHitTriggers };

    private void BeginQuery()
    {
        EnsureShapes();
        if (AutoSyncTransforms) SyncTransforms();
    }

    private bool Passes(Collider2D c, in ContactFilter2D filter) =>
        filter.PassesLayer(c.gameObject.layer) && (filter.useTriggers || !c.isTrigger);

    // ---- overlaps ---------------------------------------------------------------------------------------
    /// <summary>
    /// Colliders overlapping a point, a circle (size.X = radius) or a box (size, turned by angle degrees) into
    /// <see cref="_overlapHits"/>, each once, stopping after <paramref name="max"/>.
    /// </summary>
    internal List<Collider2D> Overlap(OverlapShape kind, Vector2 center, Vector2 size, float angleDegrees, in ContactFilter2D filter, int max)
    {
        BeginQuery();
        _overlapHits.Clear();
        if (max <= 0 || !float.IsFinite(center.X) || !float.IsFinite(center.Y)) return _overlapHits;
        _qKind = kind;
        _qFilter = filter;
        _qMax = max;
        _qPoint = center;
        switch (kind)
        {
            case OverlapShape.Point:
                _qBox = new AABB(center - new Vector2(1e-4f), center + new Vector2(1e-4f));
                break;
            case OverlapShape.Circle:
                {
                    float r = size.X;
                    if (!(r >= 0) || !float.IsFinite(r)) return _overlapHits;
                    _queryCircle.Radius = Math.Max(r, 1e-5f);
                    _qXf = new AetherTransform(center, 0f);
                    _qBox = new AABB(center - new Vector2(r), center + new Vector2(r));
                    break;
                }
            default:
                {
                    float hx = Math.Abs(size.X) * 0.5f, hy = Math.Abs(size.Y) * 0.5f;
                    if (!float.IsFinite(hx) || !float.IsFinite(hy)) return _overlapHits;
                    hx = Math.Max(hx, 1e-5f); hy = Math.Max(hy, 1e-5f);
                    // the box keeps its axis-aligned outline (so its edge normals stay valid); the turn goes in the transform
                    var v = _queryBox.Vertices;
                    for (int i = 0; i < 4; i++) v[i] = new Vector2(_boxSigns[i].X * hx, _boxSigns[i].Y * hy);
                    float a = MathHelper.ToRadians(angleDegrees);
                    _qXf = new AetherTransform(center, a);
                    float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
                    var ext = new Vector2(c * hx + s * hy, s * hx + c * hy);
                    _qBox = new AABB(center - ext, center + ext);
                    break;
                }
        }
        Native.QueryAABB(_overlapQuery, ref _qBox);
        return _overlapHits;
    }

    private bool OnOverlapQuery(Fixture f)
    {
        if (f.Tag is not Collider2D c || !Passes(c, _qFilter) || _overlapHits.Contains(c)) return true;
        bool hit = false;
        if (_qKind == OverlapShape.Point) hit = f.TestPoint(ref _qPoint);
        else
        {
            AetherShape probe = _qKind == OverlapShape.Circle ? _queryCircle : _queryBox;
            f.Body.GetTransform(out AetherTransform xf);
            for (int child = 0; child < f.Shape.ChildCount && !hit; child++)
            {
                if (f.Shape.ChildCount > 1)
                {
                    CurrentBox(f, child, out AABB cb);
                    if (!AABB.TestOverlap(ref cb, ref _qBox)) continue;
                }
                hit = _shapeOverlap.Test(probe, 0, ref _qXf, f.Shape, child, ref xf);
            }
        }
        if (!hit) return true;
        _overlapHits.Add(c);
        return _overlapHits.Count < _qMax;
    }

    internal Collider2D? OverlapFirst(OverlapShape kind, Vector2 center, Vector2 size, float angle, in ContactFilter2D filter)
    {
        var hits = Overlap(kind, center, size, angle, filter, 1);
        return hits.Count > 0 ? hits[0] : null;
    }

    internal int OverlapInto(OverlapShape kind, Vector2 center, Vector2 size, float angle, in ContactFilter2D filter, Collider2D[] results)
    {
        if (results is null) return 0;
        var hits = Overlap(kind, center, size, angle, filter, results.Length);
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    internal int OverlapInto(OverlapShape kind, Vector2 center, Vector2 size, float angle, in ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        results.AddRange(Overlap(kind, center, size, angle, filter, int.MaxValue));
        return results.Count;
    }

    internal Collider2D[] OverlapAll(OverlapShape kind, Vector2 center, Vector2 size, float angle, in ContactFilter2D filter) =>
        Overlap(kind, center, size, angle, filter, int.MaxValue).ToArray();

    // ---- rays ------------------------------------------------------------------------------------------
    /// <summary>
    /// Casts a ray into <see cref="_rayHits"/>, nearest first, each collider once. A ray that starts inside a collider
    /// reports it at distance 0 (normal facing back along the ray) when <see cref="QueriesStartInColliders"/> is set,
    /// and ignores that collider entirely otherwise.
    /// </summary>
    internal List<RaycastHit2D> Raycast(Vector2 origin, Vector2 direction, float distance, in ContactFilter2D filter, bool nearestOnly)
    {
        BeginQuery();
        _rayHits.Clear();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) return _rayHits;
        float len2 = direction.LengthSquared();
        if (len2 < 1e-12f) return _rayHits;
        var dir = direction / MathF.Sqrt(len2);
        float length = float.IsNaN(distance) || distance < 0 ? 0 : Math.Min(distance, MaxRayLength);
        _qFilter = filter;
        _qNearestOnly = nearestOnly;
        _rOrigin = origin; _rDir = dir; _rLength = length;

        _startInside.Clear();
        _qPoint = origin;
        if (length > 0 && IndexedCast(origin, dir, length, nearestOnly)) return _rayHits;
        if (length > 0 && CastOnce(origin, dir, length, nearestOnly)) return _rayHits;
        // the colliders holding the origin, then the ray past them
        _rayHits.Clear();
        _startInside.Clear();
        _qBox = new AABB(origin - new Vector2(1e-4f), origin + new Vector2(1e-4f));
        Native.QueryAABB(_startInsideQuery, ref _qBox);
        if (QueriesStartInColliders)
        {
            for (int i = 0; i < _startInside.Count; i++)
            {
                var c = _startInside[i];
                _rayHits.Add(StartHit(c));
                if (nearestOnly) break;
            }
            if (nearestOnly && _rayHits.Count > 0) return _rayHits;
        }
        if (length > 0) Native.RayCast(_rayQuery, origin, origin + dir * length);
        if (_rayHits.Count > 1) _rayHits.Sort(s_byDistance);
        return _rayHits;
    }

    private RaycastHit2D StartHit(Collider2D c) => new() { collider = c, point = _rOrigin, normal = -_rDir, distance = 0, fraction = 0, centroid = _rOrigin };

    /// <summary>
    /// The ray and the colliders holding its origin in one walk of the broad phase: a box holding the origin is one
    /// the ray crosses, and both walks meet the boxes in the same order. False (nothing kept) when a collider found
    /// to hold the origin had been hit by the ray before that was known; the caller then asks the two in turn.
    /// </summary>
    private bool CastOnce(Vector2 origin, Vector2 dir, float length, bool nearestOnly)
    {
        _rayHitColliders.Clear();
        _castConflict = false;
        var input = new RayCastInput { Point1 = origin, Point2 = origin + dir * length, MaxFraction = 1f };
        Native.ContactManager.BroadPhase.RayCast(_castOnce, ref input);
        if (_castConflict) return false;
        for (int i = 0; i < _startInside.Count; i++)
            if (_rayHitColliders.Contains(_startInside[i])) return false;
        if (QueriesStartInColliders && _startInside.Count > 0)
        {
            // the hits inside go first, as when they are found before the ray is cast
            if (nearestOnly) { _rayHits.Clear(); _rayHits.Add(StartHit(_startInside[0])); return true; }
            _rayHits.InsertRange(0, StartHits());
        }
        if (_rayHits.Count > 1) _rayHits.Sort(s_byDistance);
        return true;
    }

    private IEnumerable<RaycastHit2D> StartHits()
    {
        _startHits.Clear();
        for (int i = 0; i < _startInside.Count; i++) _startHits.Add(StartHit(_startInside[i]));
        return _startHits;
    }

    private float OnCastOnce(ref RayCastInput input, int proxyId)
    {
        var proxy = Native.ContactManager.BroadPhase.GetProxy(proxyId);
        var f = proxy.Fixture;
        // what the filter leaves out is neither hit nor held: its shape is not even looked at
        if (f.Tag is not Collider2D c || !Passes(c, _qFilter)) return -1f;
        bool hits = f.RayCast(out RayCastOutput output, ref input, proxy.ChildIndex);
        // a shape the ray enters further on does not hold its start (circles and convex outlines report no hit from inside)
        if (!hits || output.Fraction <= 0f)
        {
            Native.ContactManager.BroadPhase.GetFatAABB(proxyId, out AABB fat);
            if (fat.Contains(ref _qPoint) && !_startInside.Contains(c) && f.TestPoint(ref _qPoint))
            {
                _startInside.Add(c);
                if (_rayHitColliders.Contains(c)) { _castConflict = true; return 0f; }
            }
        }
        if (!hits) return input.MaxFraction;
        float fraction = output.Fraction;
        var point = (1f - fraction) * input.Point1 + fraction * input.Point2;
        float r = OnRayHit(f, point, output.Normal, fraction);
        if (r >= 0f && f.Tag is Collider2D hit && !_rayHitColliders.Contains(hit)) _rayHitColliders.Add(hit);
        // a hit at the origin must not end the walk: colliders holding the origin may still be ahead in it
        return r == 0f ? float.Epsilon : r;
    }

    private bool OnStartInsideQuery(Fixture f)
    {
        if (f.Tag is Collider2D c && Passes(c, _qFilter) && !_startInside.Contains(c) && f.TestPoint(ref _qPoint)) _startInside.Add(c);
        return true;
    }

    private float OnRayHit(Fixture f, Vector2 point, Vector2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !Passes(c, _qFilter)) return -1f;
        if (_startInside.Contains(c)) return -1f;
        if (_qFilter.useNormalAngle && !_qFilter.PassesNormal(normal)) return -1f;
        var hit = new RaycastHit2D
        {
            collider = c, point = point, normal = normal, fraction = fraction,
            distance = fraction * _rLength, centroid = point,
        };
        if (_qNearestOnly)
        {
            if (_rayHits.Count == 0) _rayHits.Add(hit);
            else if (fraction < _rayHits[0].fraction) _rayHits[0] = hit;
            return fraction;
        }
        for (int i = 0; i < _rayHits.Count; i++)
        {
            if (!ReferenceEquals(_rayHits[i].collider, c)) continue;
            if (fraction < _rayHits[i].fraction) _rayHits[i] = hit;
            return 1f;
        }
        _rayHits.Add(hit);
        return 1f;
    }
}
