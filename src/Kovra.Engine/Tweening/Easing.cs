namespace Kovra.Engine;

/// <summary>Shapes of a tween's progress from 0 to 1.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InSine, OutSine, InOutSine,
    InCubic, OutCubic,
    InBack, OutBack,
    OutBounce,
    /// <summary>3t² − 2t³: eases in and out with no overshoot.</summary>
    SmoothStep,
}

/// <summary>How a tween that plays more than once starts its next pass.</summary>
public enum LoopMode
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play forwards, then backwards, and so on.</summary>
    Yoyo,
    /// <summary>Each pass starts where the last one ended (0→1, 1→2, ...).</summary>
    Incremental,
}

public static class Easing
{
    private const float Overshoot = 1.70158f;
    private const float Overshoot1 = Overshoot + 1f;

    /// <summary>Eased progress for <paramref name="t"/> in [0, 1] (clamped); ends are exact.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InBack: return Overshoot1 * t * t * t - Overshoot * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + Overshoot1 * u * u * u + Overshoot * u * u; }
            case Ease.OutBounce: return Bounce(t);
            case Ease.SmoothStep: return t * t * (3f - 2f * t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
