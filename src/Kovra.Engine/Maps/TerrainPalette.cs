using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>How one kind of terrain is drawn: the body, its darker outline and the lit band along its top edges.</summary>
public struct TerrainTone
{
    public Color Fill;
    public Color Outline;
    public Color Top;

    public TerrainTone(Color fill, Color outline, Color top) { Fill = fill; Outline = outline; Top = top; }

    /// <summary>A tone from its body colour: the outline 40 % darker, the top a third of the way to white.</summary>
    public static TerrainTone From(Color fill) => new(fill, Darken(fill, 0.6f), Lighten(fill, 0.33f));

    public static Color Darken(Color c, float factor) =>
        new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    public static Color Lighten(Color c, float amount) =>
        new((byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), c.A);
}

/// <summary>
/// The colours of one zone's terrain, by tone name ("ground", "platform", "wall", "hazard", "decor", ...).
/// A map picks its palette with the map property "palette"; an object picks a tone with "tone".
/// </summary>
public sealed class TerrainPalette
{
    public readonly Dictionary<string, TerrainTone> Tones = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>Used for a tone the palette does not name.</summary>
    public TerrainTone Default = TerrainTone.From(new Color(120, 112, 104));
    /// <summary>The sky behind the map when the map sets no background colour.</summary>
    public Color Sky = new(36, 40, 56);

    public TerrainPalette Set(string tone, TerrainTone colours) { Tones[tone] = colours; return this; }

    public TerrainTone Get(string? tone) =>
        !string.IsNullOrEmpty(tone) && Tones.TryGetValue(tone, out var t) ? t : Default;

    /// <summary>A neutral grey-brown palette for maps that name none.</summary>
    public static TerrainPalette Neutral()
    {
        var p = new TerrainPalette();
        p.Set("ground", TerrainTone.From(new Color(120, 112, 104)));
        p.Set("platform", TerrainTone.From(new Color(150, 128, 100)));
        p.Set("wall", TerrainTone.From(new Color(96, 98, 110)));
        p.Set("hazard", new TerrainTone(new Color(214, 84, 52), new Color(120, 36, 24), new Color(250, 170, 90)));
        p.Set("decor", TerrainTone.From(new Color(84, 90, 112)));
        return p;
    }
}
