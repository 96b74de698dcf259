using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// Random numbers from the current host's seeded generator, so a run with the same seed and inputs repeats.
/// </summary>
public static class Rand
{
    // 2^24 steps: every step is an exact float, and the top value is exactly 1.
    private const int Steps = 1 << 24;

    private static System.Random R => GameHost.Current.Random;

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : R.Next(min, maxExclusive);

    /// <summary>
    /// As <see cref="Range(int, int)"/>, from the host's side stream: for chances outside play (the village's wheel,
    /// harvests and gifts). The play's stream starts again from its seed at every scene load, so the first draw
    /// after each arrival would be the same draw every day.
    /// </summary>
    public static int SideRange(int min, int maxExclusive) => maxExclusive <= min ? min : GameHost.Current.SideRandom.Next(min, maxExclusive);

    /// <summary>A float in [min, maxInclusive] (either order of bounds).</summary>
    public static float Range(float min, float maxInclusive)
    {
        float v = min + (maxInclusive - min) * value;
        // guard against rounding past the bounds
        float lo = Math.Min(min, maxInclusive), hi = Math.Max(min, maxInclusive);
        return Math.Clamp(v, lo, hi);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => R.Next(0, Steps + 1) / (float)Steps;

    /// <summary>True with the given chance (0..1).</summary>
    public static bool Chance(float probability) => probability > 0f && (probability >= 1f || R.Next(0, Steps) < probability * Steps);

    /// <summary>One element, or default (logged) for an empty or missing list.</summary>
    public static T? Choose<T>(IReadOnlyList<T>? items)
    {
        if (items is null || items.Count == 0)
        {
            Log.Warning("Rand.Choose was given nothing to choose from.");
            return default;
        }
        return items[R.Next(items.Count)];
    }

    /// <summary>A point inside the unit circle, evenly spread over its area.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = (float)(R.NextDouble() * Math.PI * 2.0);
            float radius = MathF.Sqrt((float)R.NextDouble());
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>Same as <see cref="insideUnitCircle"/>.</summary>
    public static Vector2 InsideUnitCircle() => insideUnitCircle;

    /// <summary>Shuffles in place (Fisher–Yates).</summary>
    public static void Shuffle<T>(IList<T> items)
    {
        if (items is null) return;
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = R.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
