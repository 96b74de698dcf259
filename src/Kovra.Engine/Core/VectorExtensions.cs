using Microsoft.Xna.Framework;

namespace Kovra.Engine;

public static class VectorExtensions
{
    /// <summary>The x and y of a position (z only orders drawing).</summary>
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
