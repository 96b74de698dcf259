/*
 * Carries 2D placements as six floats: a value is built from parts or read from a Transform,
 * combined through Then, and finally applied to points or written into a draw command. Combining
 * returns a new value and leaves both operands unchanged.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>A 2D affine x' = A·x + C·y + Tx, y' = B·x + D·y + Ty.</summary>
public struct Affine2
{
    /// <summary>
    /// A default value is all zeros and sends every point to the origin, so start from Identity
    /// instead.
    /// </summary>
    public float A, B, C, D, Tx, Ty;

    public Affine2(float a, float b, float c, float d, float tx, float ty) { A = a; B = b; C = c; D = d; Tx = tx; Ty = ty; }

    public static Affine2 Identity => new(1, 0, 0, 1, 0, 0);

    public static Affine2 Translation(float x, float y) => new(1, 0, 0, 1, x, y);

    /// <summary>Translate · Rotate(degrees) · Scale.</summary>
    public static Affine2 Trs(float x, float y, float degrees, float sx = 1, float sy = 1)
    {
        float r = MathHelper.ToRadians(degrees), cos = MathF.Cos(r), sin = MathF.Sin(r);
        // Scale acts before rotation: 90 degrees with sx 2 gives A≈0, B≈2, so (1, 0) lands near
        // (x, y + 2).
        return new(cos * sx, sin * sx, -sin * sy, cos * sy, x, y);
    }

    public static Affine2 FromTransform(Transform t)
    {
        var m = new Affine2();
        t.GetWorldAffine(out m.A, out m.B, out m.C, out m.D, out m.Tx, out m.Ty);
        return m;
    }

    /// <summary>This · other (other applied first).</summary>
    public readonly Affine2 Then(float a, float b, float c, float d, float tx, float ty) =>
        new(A * a + C * b, B * a + D * b, A * c + C * d, B * c + D * d, A * tx + C * ty + Tx, B * tx + D * ty + Ty);

    public readonly Affine2 Then(in Affine2 o) => Then(o.A, o.B, o.C, o.D, o.Tx, o.Ty);

    public readonly Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    /// <summary>
    /// For a Trs value this equals sx·sy: negative when one axis is mirrored, zero when one is
    /// flattened.
    /// </summary>
    public readonly float Det => A * D - B * C;

    /// <summary>The larger stretch of the two axes (how a radius grows).</summary>
    public readonly float MaxScale => MathF.Max(MathF.Sqrt(A * A + B * B), MathF.Sqrt(C * C + D * D));

    /// <summary>
    /// The tolerance is absolute and shared by scale and translation terms; a NaN in any term makes
    /// the result false.
    /// </summary>
    public readonly bool NearlyEquals(in Affine2 o, float eps = 1e-4f) =>
        MathF.Abs(A - o.A) < eps && MathF.Abs(B - o.B) < eps && MathF.Abs(C - o.C) < eps && MathF.Abs(D - o.D) < eps &&
        MathF.Abs(Tx - o.Tx) < eps && MathF.Abs(Ty - o.Ty) < eps;

    public readonly void CopyTo(ref DrawCommand c) { c.A = A; c.B = B; c.C = C; c.D = D; c.Tx = Tx; c.Ty = Ty; }
}
