using Kovra.Engine;

namespace Kovra.Desktop.Rendering;

/// <summary>Maps a y-up drawing space onto window pixels (origin top-left): px = Ox + K·x, py = Oy − K·y.</summary>
public readonly struct SpaceMap
{
    public const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;

    public readonly float K, Ox, Oy;
    public SpaceMap(float k, float ox, float oy) { K = k; Ox = ox; Oy = oy; }

    /// <summary>The world seen by an orthographic camera: the view is 2·<paramref name="orthoSize"/> units tall.</summary>
    public static SpaceMap ForWorld(float camX, float camY, float orthoSize, int width, int height)
    {
        if (!(orthoSize > 1e-6f) || float.IsInfinity(orthoSize)) orthoSize = 5f;
        float k = height / (2f * orthoSize);
        return new SpaceMap(k, width * 0.5f - camX * k, height * 0.5f + camY * k);
    }

    /// <summary>The 1920×1080 UI reference scaled uniformly into the window and centred (letterboxed).</summary>
    public static SpaceMap ForScreen(int width, int height)
    {
        float k = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        float ox = (width - ReferenceWidth * k) * 0.5f;
        float oy = (height - ReferenceHeight * k) * 0.5f;
        return new SpaceMap(k, ox, oy + ReferenceHeight * k);
    }

    /// <summary>The command's local affine followed by this map.</summary>
    public PixelAffine Compose(in DrawCommand c) =>
        new(K * c.A, -K * c.B, K * c.C, -K * c.D, Ox + K * c.Tx, Oy - K * c.Ty);
}

/// <summary>Local coordinates to window pixels: px = A·x + C·y + Tx, py = B·x + D·y + Ty.</summary>
public readonly struct PixelAffine
{
    public readonly float A, B, C, D, Tx, Ty;
    public PixelAffine(float a, float b, float c, float d, float tx, float ty) { A = a; B = b; C = c; D = d; Tx = tx; Ty = ty; }

    public Microsoft.Xna.Framework.Vector2 Apply(Microsoft.Xna.Framework.Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);
    public Microsoft.Xna.Framework.Vector2 Apply(float x, float y) => new(A * x + C * y + Tx, B * x + D * y + Ty);

    /// <summary>Pixels per local unit (geometric mean of the two axes).</summary>
    public float Scale => MathF.Sqrt(MathF.Abs(A * D - B * C));
}
