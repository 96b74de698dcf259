using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>World queries against the physics world (filled in by the physics module).</summary>
public static partial class Physics2D
{
    /// <summary>The first collider overlapping the circle on the given layers, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = ~0) => null;

    /// <summary>The first collider containing the point on the given layers, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0) => null;
}
