using System.Globalization;
using Kovra.Engine;
using Microsoft.Xna.Framework;

/// <summary>Small helpers on colours, renderers, components and sequences.</summary>
public static class Extensions
{
    /// <summary>
    /// The colour of a hexadecimal text "RRGGBB" or "RRGGBBAA", with or without a leading "#". A text that is
    /// not hexadecimal gives opaque white.
    /// </summary>
    public static Color ToColor(this string? color)
    {
        var hex = color ?? "";
        if (hex.StartsWith('#')) hex = hex[1..];
        if (hex.Length == 6) hex += "FF";
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
            return Color.White;
        return new Color((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    }

    /// <summary>Sets the alpha of a renderer's colour (0..1), keeping red, green and blue.</summary>
    public static void SetAlpha(this Renderer? img, float alphaValue)
    {
        if (img is null) return;
        var c = img.color;
        c.A = (byte)Math.Clamp(MathF.Round(alphaValue * 255f), 0f, 255f);
        img.color = c;
    }

    /// <summary>A uniform random float between the bounds, both included.</summary>
    public static float RandomRange(this Component _, float from, float to) => Rand.Range(from, to);

    /// <summary>A uniform random integer, <paramref name="from"/> included, <paramref name="to"/> excluded.</summary>
    public static int RandomRange(this Component _, int from, int to) => Rand.Range(from, to);

    /// <summary>The elements in a random order (a fresh generator per call).</summary>
    public static IEnumerable<T> Randomize<T>(this IEnumerable<T> source)
    {
        var rnd = new System.Random();
        return source.OrderBy(_ => rnd.Next());
    }
}

/// <summary>Random picks and shuffles of lists and arrays.</summary>
public static class ArrayExtension
{
    /// <summary>One generator shared by every <see cref="RandomElement{T}"/> call.</summary>
    public static readonly System.Random Rand = new();

    /// <summary>An element at a uniform random index; default for an empty or missing list.</summary>
    public static T? RandomElement<T>(this IList<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        return list[Rand.Next(0, list.Count)];
    }

    /// <summary>Shuffles in place with a new generator.</summary>
    public static void Shuffle<T>(this IList<T>? list)
    {
        if (list is null) return;
        var rnd = new System.Random();
        for (int i = list.Count; i >= 2; i--)
        {
            int j = rnd.Next(0, i);
            (list[j], list[i - 1]) = (list[i - 1], list[j]);
        }
    }
}
