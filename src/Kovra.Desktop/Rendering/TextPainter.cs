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

    private readonly FontSystem[] _faces;

    public TextPainter(FontFiles files)
    {
        var settings = new FontSystemSettings { PremultiplyAlpha = false, TextureWidth = 1024, TextureHeight = 1024 };
        _faces = new FontSystem[4];
        string[] paths = { files.Regular, files.Bold, files.Italic, files.BoldItalic };
        for (int i = 0; i < 4; i++)
        {
            _faces[i] = new FontSystem(settings);
            _faces[i].AddFont(File.ReadAllBytes(paths[i]));
        }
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
        var font = _faces[face].GetFont(rasterSize);
        var decoration = (c.Style & Engine.TextStyle.Underline) != 0 ? FontStashSharp.TextStyle.Underline : FontStashSharp.TextStyle.None;
        font.DrawText(renderer, new StringSegment(text, 0, length), new Vector2(m.Tx, m.Ty), c.Fill,
            rotation, Vector2.Zero, scale, 0f, 0f, 0f, decoration, FontSystemEffect.None, 0);
    }

    public void Dispose()
    {
        foreach (var f in _faces) f.Dispose();
    }
}
