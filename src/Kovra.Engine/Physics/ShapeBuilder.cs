using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;

namespace Kovra.Engine;

/// <summary>
/// Turns collider shapes into physics fixtures on a body. Every point is mapped from the collider's object space into
/// the body's space (which carries the object's mirror and scale), so a mirrored object gets mirrored shapes.
/// Degenerate input (zero size, too few or coincident points) adds nothing.
/// A collider whose shapes only moved or resized (a turn, a crouch) can be reshaped in place: the same fixtures take
/// the new points, so nothing is allocated and their contacts carry on. When the new shapes do not match the fixtures
/// one for one (another kind, another number of points, a split outline) the collider is rebuilt instead.
/// </summary>
internal sealed class ShapeBuilder
{
    private const float MinExtent = 1e-4f;
    private const float MinArea = 1e-6f;
    private const float MinEdge = 0.006f;   // the engine refuses chain points closer than its linear slop

    private Collider2D _collider = null!;
    private Body _body = null!;
    private readonly Vector2[] _quad = new Vector2[4];
    private readonly List<Vector2> _scratch = new();
    private bool _reshaping;
    private int _next;
    private bool _mismatch;

    /// <summary>Starts adding new fixtures for <paramref name="collider"/> to <paramref name="body"/>.</summary>
    public void Begin(Collider2D collider, Body body) { _collider = collider; _body = body; _reshaping = false; }

    /// <summary>Starts writing the collider's shapes into its existing fixtures, in order.</summary>
    public void BeginReshape(Collider2D collider, Body body)
    {
        _collider = collider; _body = body;
        _reshaping = true; _next = 0; _mismatch = false;
    }

    /// <summary>True when the shapes just given matched the existing fixtures one for one and were written into them.</summary>
    public bool EndReshape()
    {
        _reshaping = false;
        return !_mismatch && _next == _collider.Fixtures.Count;
    }

    public void AddBox(in Affine2 k, Vector2 offset, Vector2 size)
    {
        if (!(size.X > MinExtent) || !(size.Y > MinExtent)) return;
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        _quad[0] = k.Apply(offset + new Vector2(-hx, -hy));
        _quad[1] = k.Apply(offset + new Vector2(hx, -hy));
        _quad[2] = k.Apply(offset + new Vector2(hx, hy));
        _quad[3] = k.Apply(offset + new Vector2(-hx, hy));
        AddConvex(_quad, 4);
    }

    public void AddCircle(in Affine2 k, Vector2 offset, float radius)
    {
        float r = radius * k.MaxScale;
        if (!(r > MinExtent) || !float.IsFinite(r)) return;
        var at = k.Apply(offset);
        if (_reshaping) { ReshapeCircle(r, at); return; }
        Attach(new CircleShape(r, 1f) { Position = at });
    }

    public void AddCapsule(in Affine2 k, Vector2 offset, Vector2 size, CapsuleDirection2D direction)
    {
        if (!(size.X > MinExtent) || !(size.Y > MinExtent)) return;
        bool vertical = direction == CapsuleDirection2D.Vertical;
        float across = vertical ? size.X : size.Y, along = vertical ? size.Y : size.X;
        float r = across * 0.5f;
        float half = MathF.Max(0, along * 0.5f - r);
        if (half < MinExtent)
        {
            AddCircle(k, offset, MathF.Max(r, along * 0.5f));
            return;
        }
        var axis = vertical ? new Vector2(0, half) : new Vector2(half, 0);
        AddBox(k, offset, vertical ? new Vector2(across, 2 * half) : new Vector2(2 * half, across));
        AddCircle(k, offset + axis, r);
        AddCircle(k, offset - axis, r);
    }

    public void AddPolygon(in Affine2 k, Vector2 offset, Vector2[] path)
    {
        _scratch.Clear();
        for (int i = 0; i < path.Length; i++)
        {
            var p = k.Apply(path[i] + offset);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
            if (_scratch.Count > 0 && Vector2.DistanceSquared(_scratch[^1], p) < MinEdge * MinEdge) continue;
            _scratch.Add(p);
        }
        if (_scratch.Count > 1 && Vector2.DistanceSquared(_scratch[0], _scratch[^1]) < MinEdge * MinEdge) _scratch.RemoveAt(_scratch.Count - 1);
        if (_scratch.Count < 3) return;
        float area = SignedArea(_scratch);
        if (MathF.Abs(area) < MinArea) return;
        if (area < 0) _scratch.Reverse();

        if (_scratch.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && IsConvex(_scratch))
        {
            if (_reshaping) ReshapePolygon(_scratch);
            else Attach(new PolygonShape(new Vertices(_scratch), 1f));
            return;
        }
        if (_reshaping) { _mismatch = true; return; }
        List<Vertices>? pieces = null;
        try { pieces = Triangulate.ConvexPartition(new Vertices(_scratch), TriangulationAlgorithm.Bayazit, true, 0.001f, false); }
        catch (Exception e) { Log.Warning($"Polygon collider on '{SafeName()}' could not be split ({e.Message}); trying ear clipping."); }
        if (pieces is null || pieces.Count == 0)
        {
            try { pieces = Triangulate.ConvexPartition(new Vertices(_scratch), TriangulationAlgorithm.Earclip, true, 0.001f, true); }
            catch (Exception e) { Log.Warning($"Polygon collider on '{SafeName()}' is not a simple outline ({e.Message}); using its edges."); }
        }
        if (pieces is null || pieces.Count == 0)
        {
            TryAttach(() => new ChainShape(new Vertices(_scratch), true));
            return;
        }
        foreach (var piece in pieces)
        {
            if (piece.Count < 3 || MathF.Abs(piece.GetSignedArea()) < MinArea) continue;
            if (!piece.IsCounterClockWise()) piece.Reverse();
            TryAttach(() => new PolygonShape(piece, 1f));
        }
    }

    public void AddChain(in Affine2 k, Vector2 offset, Vector2[] points)
    {
        _scratch.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            var p = k.Apply(points[i] + offset);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
            if (_scratch.Count > 0 && Vector2.DistanceSquared(_scratch[^1], p) < MinEdge * MinEdge) continue;
            _scratch.Add(p);
        }
        if (_scratch.Count < 2) return;
        if (_reshaping) { _mismatch = true; return; }
        if (_scratch.Count == 2) { Attach(new EdgeShape(_scratch[0], _scratch[1])); return; }
        TryAttach(() => new ChainShape(new Vertices(_scratch), false));
    }

    private void AddConvex(Vector2[] pts, int n)
    {
        // the outline goes through the field, not a local: a lambda capturing a local would be allocated on every
        // call, reshaping ones included
        _scratch.Clear();
        for (int i = 0; i < n; i++)
        {
            if (!float.IsFinite(pts[i].X) || !float.IsFinite(pts[i].Y)) return;
            _scratch.Add(pts[i]);
        }
        float area = SignedArea(_scratch);
        if (MathF.Abs(area) < MinArea) return;
        if (area < 0) _scratch.Reverse();
        if (_reshaping) { ReshapePolygon(_scratch); return; }
        TryAttach(() => new PolygonShape(new Vertices(_scratch), 1f));
    }

    private Fixture? NextToReshape()
    {
        if (_mismatch || _next >= _collider.Fixtures.Count) { _mismatch = true; return null; }
        return _collider.Fixtures[_next++];
    }

    private void ReshapeCircle(float r, Vector2 at)
    {
        if (NextToReshape() is not { Shape: CircleShape circle }) { _mismatch = true; return; }
        if (circle.Radius != r) circle.Radius = r;
        if (circle.Position != at) circle.Position = at;
    }

    /// <summary>Writes a convex, counter-clockwise outline into the next fixture's polygon of the same size.</summary>
    private void ReshapePolygon(List<Vector2> points)
    {
        if (NextToReshape() is not { Shape: PolygonShape polygon } || polygon.Vertices.Count != points.Count) { _mismatch = true; return; }
        var v = polygon.Vertices;
        var n = polygon.Normals;
        bool changed = false;
        for (int i = 0; i < points.Count; i++)
            if (v[i] != points[i]) { v[i] = points[i]; changed = true; }
        if (!changed) return;
        for (int i = 0; i < v.Count; i++)
        {
            var edge = v[i + 1 < v.Count ? i + 1 : 0] - v[i];
            var normal = new Vector2(edge.Y, -edge.X);
            normal.Normalize();
            n[i] = normal;
        }
        polygon.Density = polygon.Density;   // recomputes the centroid and mass of the new outline
    }

    private void TryAttach(Func<AetherShape> make)
    {
        try { Attach(make()); }
        catch (Exception e) { Log.Warning($"Collider on '{SafeName()}' has a shape the physics world refused: {e.Message}"); }
    }

    private void Attach(AetherShape shape)
    {
        var f = _body.CreateFixture(shape);
        f.Tag = _collider;
        _collider.Fixtures.Add(f);
    }

    private string SafeName() { try { return _collider.gameObject.name; } catch { return "?"; } }

    internal static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0, j = p.Count - 1; i < p.Count; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }

    private static bool IsConvex(List<Vector2> p)
    {
        int n = p.Count;
        for (int i = 0; i < n; i++)
        {
            var a = p[i]; var b = p[(i + 1) % n]; var c = p[(i + 2) % n];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (cross <= 1e-7f) return false;
        }
        return true;
    }
}
