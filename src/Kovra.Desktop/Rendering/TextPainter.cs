using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;

namespace Kovra.Desktop.Rendering;

/// <summary>
/// Draws text commands through FontStashSharp into the shared batch. Glyphs are rasterised at the size
/// they reach on screen (rounded to a whole pixel) so text stays crisp at any window size.
/// </summary>
public sealed class TextPainter : IDisposable
{
    public const float MinPixelSize = 1f, MaxPixelSize = 400f;

    private readonly FontSystemSettings _settings = new() { PremultiplyAlpha = false, TextureWidth = 1024, TextureHeight = 1024 };
    private readonly string[] _paths;
    /// <summary>Each face is read when text first asks for it: most screens never show italics.</summary>
    private readonly FontSystem?[] _faces = new FontSystem?[4];

    public TextPainter(FontFiles files)
    {
        _paths = new[] { files.Regular, files.Bold, files.Italic, files.BoldItalic };
        Face(0);   // the regular face is on every screen; an unreadable file shows here, at start-up
    }

    private FontSystem Face(int i)
    {
        if (_faces[i] is { } face) return face;
        face = new FontSystem(_settings);
        try { face.AddFont(File.ReadAllBytes(_paths[i])); }
        catch (Exception e) when (i != 0)
        {
            // the file went away or broke since start-up: that style's text is drawn in the regular face
            Engine.Log.Error($"The font {_paths[i]} cannot be read ({e.GetType().Name}: {e.Message}); its text is drawn in the regular face.");
            face.Dispose();
            face = Face(0);
        }
        return _faces[i] = face;
    }

    public void Draw(IFontStashRenderer2 renderer, in Engine.DrawCommand c, in PixelAffine m)
    {
        string? text = c.Text;
        if (string.IsNullOrEmpty(text) || !(c.FontSize > 0) || c.Fill.A == 0) return;
        int length = c.TextLength < 0 || c.TextLength > text.Length ? text.Length : c.TextLength;
        if (length == 0) return;

        // Local +x runs along the line and local −y down the lines; both mapped to pixels.
        var along = new Vector2(m.A, m.B);
        var down = new Vector2(-m.C, -m.D);
        float sx = along.Length(), sy = down.Length();
        float pixelSize = c.FontSize * sy;
        if (!(pixelSize >= 0.5f) || !(sx > 0) || !float.IsFinite(pixelSize)) return;
        float rasterSize = Math.Clamp(MathF.Round(pixelSize), MinPixelSize, MaxPixelSize);
        float fit = pixelSize / rasterSize;
        var scale = new Vector2(sx / sy * fit, fit);
        float rotation = MathF.Atan2(along.Y, along.X);

        int face = ((c.Style & Engine.TextStyle.Bold) != 0 ? 1 : 0) + ((c.Style & Engine.TextStyle.Italic) != 0 ? 2 : 0);
        var font = Face(face).GetFont(rasterSize);
        var decoration = (c.Style & Engine.TextStyle.Underline) != 0 ? FontStashSharp.TextStyle.Underline : FontStashSharp.TextStyle.None;
        font.DrawText(renderer, new StringSegment(text, 0, length), new Vector2(m.Tx, m.Ty), c.Fill,
            rotation, Vector2.Zero, scale, 0f, 0f, 0f, decoration, FontSystemEffect.None, 0);
    }

    public void Dispose()
    {
        foreach (var f in _faces.Distinct()) f?.Dispose();
    }
}
