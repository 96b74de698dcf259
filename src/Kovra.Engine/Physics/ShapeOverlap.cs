/*
 * Answers a yes-or-no overlap query by running a contact function and checking whether it produced
 * any contact points. Test first reduces a chain to the one edge its child index selects, then
 * orders the pair by Rank and passes it to Collide, which picks the function for that pair. The
 * scratch edges and the manifold are reused by each call, so one instance must not run two tests
 * at once.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Kovra.Engine;

/// <summary>
/// Whether two shapes overlap, through the engine's contact functions (which allocate nothing, unlike its general
/// distance test). Shapes count as overlapping within their skins, as they do for contacts. Two lines never overlap.
/// </summary>
internal sealed class ShapeOverlap
{
    private readonly EdgeShape _edgeA = new(Vector2.Zero, Vector2.UnitX);
    private readonly EdgeShape _edgeB = new(Vector2.Zero, Vector2.UnitX);
    private Manifold _manifold;

    public bool Test(AetherShape a, int childA, ref AetherTransform xfA, AetherShape b, int childB, ref AetherTransform xfB)
    {
        a = AsSingle(a, childA, _edgeA);
        b = AsSingle(b, childB, _edgeB);
        // order each pair the way the contact functions expect it
        if (Rank(a) < Rank(b)) { (a, b) = (b, a); return Collide(a, ref xfB, b, ref xfA); }
        return Collide(a, ref xfA, b, ref xfB);
    }

    /// <summary>
    /// Higher rank goes first: a circle (0) tested against a polygon (1) is swapped, transforms
    /// included, so Collide needs only the polygon-circle case.
    /// </summary>
    private static int Rank(AetherShape s) => s switch { EdgeShape => 2, PolygonShape => 1, _ => 0 };

    private static AetherShape AsSingle(AetherShape s, int child, EdgeShape scratch)
    {
        if (s is not ChainShape chain) return s;
        var v = chain.Vertices;
        // Child i spans vertices i and i + 1, so with 5 vertices the last index is 3 and a child
        // of 4 is clamped to it. A chain needs at least two vertices, or Clamp throws.
        int i = Math.Clamp(child, 0, v.Count - 2);
        int next = i + 1 < v.Count ? i + 1 : 0;
        scratch.Set(v[i], v[next]);
        return scratch;
    }

    private bool Collide(AetherShape a, ref AetherTransform xfA, AetherShape b, ref AetherTransform xfB)
    {
        // Cleared so a count left by the previous test cannot read as a hit.
        _manifold.PointCount = 0;
        switch (a)
        {
            case EdgeShape edge when b is CircleShape circle: AetherCollision.CollideEdgeAndCircle(ref _manifold, edge, ref xfA, circle, ref xfB); break;
            case EdgeShape edge when b is PolygonShape poly: AetherCollision.CollideEdgeAndPolygon(ref _manifold, edge, ref xfA, poly, ref xfB); break;
            case PolygonShape pa when b is PolygonShape pb: AetherCollision.CollidePolygons(ref _manifold, pa, ref xfA, pb, ref xfB); break;
            case PolygonShape poly when b is CircleShape circle: AetherCollision.CollidePolygonAndCircle(ref _manifold, poly, ref xfA, circle, ref xfB); break;
            case CircleShape ca when b is CircleShape cb: AetherCollision.CollideCircles(ref _manifold, ca, ref xfA, cb, ref xfB); break;
            default: return false;
        }
        return _manifold.PointCount > 0;
    }
}
