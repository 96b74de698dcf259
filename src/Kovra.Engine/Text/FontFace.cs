using StbTrueTypeSharp;

namespace Kovra.Engine;

/// <summary>
/// Metrics of one font face (DejaVu Sans in one of its four styles), read from the same TrueType file the desktop
/// draws with, so a measured line matches the drawn one. Sizes are in reference pixels; the scale follows the font's
/// pixel height (ascent − descent). Advances are cached per glyph. When the file cannot be read the face falls back
/// to fixed approximate metrics (logged once) and never throws.
/// </summary>
public sealed class FontFace
{
    public const string DefaultFolder = "/usr/share/fonts/truetype/dejavu";
    private static readonly string[] s_files = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" };
    private static readonly FontFace?[] s_faces = new FontFace?[4];
    private static readonly object s_lock = new();
    private static string? s_folderOverride;

    private readonly StbTrueType.stbtt_fontinfo? _info;
    private readonly float _unitsToPixelHeight;   // scale for a font size of 1
    private readonly float _ascent, _descent, _lineGap; // per unit of font size
    private readonly float[] _asciiAdvance = new float[256];
    private readonly Dictionary<int, float> _advance = new();
    private readonly Dictionary<long, float> _kerning = new();
    private readonly bool _fallback;

    /// <summary>True when the face uses approximate metrics because its file was missing or unreadable.</summary>
    public bool IsFallback => _fallback;
    public TextStyle Style { get; }

    /// <summary>Points every face at another folder (tests); null restores the default. Clears the cache.</summary>
    public static void SetFontFolder(string? folder)
    {
        lock (s_lock) { s_folderOverride = folder; Array.Clear(s_faces); }
    }

    /// <summary>The face for bold / italic (underline does not change metrics).</summary>
    public static FontFace For(TextStyle style)
    {
        int i = ((style & TextStyle.Bold) != 0 ? 1 : 0) + ((style & TextStyle.Italic) != 0 ? 2 : 0);
        var f = s_faces[i];
        if (f is not null) return f;
        lock (s_lock)
        {
            return s_faces[i] ??= new FontFace(Path.Combine(s_folderOverride ?? DefaultFolder, s_files[i]), style & (TextStyle.Bold | TextStyle.Italic));
        }
    }

    private unsafe FontFace(string path, TextStyle style)
    {
        Style = style;
        for (int i = 0; i < _asciiAdvance.Length; i++) _asciiAdvance[i] = float.NaN;
        try
        {
            var data = File.ReadAllBytes(path);
            var info = StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException("not a TrueType font");
            int asc, desc, gap;
            StbTrueType.stbtt_GetFontVMetrics(info, &asc, &desc, &gap);
            if (asc - desc <= 0) throw new InvalidDataException("font has no height");
            _info = info;
            _unitsToPixelHeight = StbTrueType.stbtt_ScaleForPixelHeight(info, 1f);
            _ascent = asc * _unitsToPixelHeight;
            _descent = desc * _unitsToPixelHeight;
            _lineGap = gap * _unitsToPixelHeight;
        }
        catch (Exception e)
        {
            Log.Once("font-fallback", $"Font '{path}' could not be read ({e.GetType().Name}); text uses approximate metrics.");
            _fallback = true;
            _ascent = 0.76f; _descent = -0.24f; _lineGap = 0.16f;
        }
    }

    /// <summary>Distance from the top of a line to its baseline.</summary>
    public float Ascent(float size) => _ascent * size;
    /// <summary>Below the baseline, as a negative number.</summary>
    public float Descent(float size) => _descent * size;
    public float LineGap(float size) => _lineGap * size;
    /// <summary>Baseline to baseline of single-spaced lines.</summary>
    public float LineHeight(float size) => (_ascent - _descent + _lineGap) * size;

    /// <summary>Horizontal advance of a character at a font size.</summary>
    public float Advance(char c, float size)
    {
        if (c < 256)
        {
            float a = _asciiAdvance[c];
            if (float.IsNaN(a)) _asciiAdvance[c] = a = ReadAdvance(c);
            return a * size;
        }
        lock (_advance)
        {
            if (!_advance.TryGetValue(c, out var v)) _advance[c] = v = ReadAdvance(c);
            return v * size;
        }
    }

    /// <summary>Kerning adjustment between two neighbouring characters.</summary>
    public unsafe float Kerning(char a, char b, float size)
    {
        if (_info is null) return 0;
        long key = ((long)a << 16) | b;
        lock (_kerning)
        {
            if (!_kerning.TryGetValue(key, out var k))
            {
                try { k = StbTrueType.stbtt_GetCodepointKernAdvance(_info, a, b) * _unitsToPixelHeight; }
                catch { k = 0; }
                _kerning[key] = k;
            }
            return k * size;
        }
    }

    /// <summary>Width of a plain run (advances plus kerning).</summary>
    public float Measure(ReadOnlySpan<char> s, float size)
    {
        float w = 0;
        for (int i = 0; i < s.Length; i++)
        {
            w += Advance(s[i], size);
            if (i > 0) w += Kerning(s[i - 1], s[i], size);
        }
        return w;
    }

    private unsafe float ReadAdvance(char c)
    {
        if (_info is null)
        {
            if (c == '\t') return 2.0f;
            if (c < ' ') return 0f;
            if (c == ' ') return 0.32f;
            if (c == 'i' || c == 'l' || c == '.' || c == ',' || c == '\'' || c == '!' || c == '|') return 0.28f;
            if (c == 'm' || c == 'w' || c == 'M' || c == 'W') return 0.9f;
            return char.IsUpper(c) ? 0.68f : 0.58f;
        }
        if (c == '\t') return ReadAdvance(' ') * 4;
        if (c < ' ') return 0f;
        try
        {
            int adv, lsb;
            StbTrueType.stbtt_GetCodepointHMetrics(_info, c, &adv, &lsb);
            return adv * _unitsToPixelHeight;
        }
        catch { return 0.6f; }
    }
}
