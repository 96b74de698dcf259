/*
 * Parses a string into styled runs, lays them out in the element's box and adds one draw command
 * per visible run. Parse, then EnsureLayout or Measure, then Populate form the chain, and the
 * first steps reuse their result while their inputs are unchanged. Drawing and measuring keep
 * separate layouts, so asking for a preferred size does not disturb what is drawn. Colour and
 * maxVisibleCharacters are read in Populate, so changing them needs no new layout.
 */
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>
/// A text label: rich text (colour, bold, italic, underline and size tags), wrapping, nine alignments, overflow,
/// line spacing. The layout is kept until the text or the box changes, so an unchanged label costs nothing to draw.
/// <see cref="maxVisibleCharacters"/> shows only the first N visible characters (typewriter reveal).
/// </summary>
public sealed class Text : Graphic, ILayoutSource
{
    [SerializeField] private string _text = "";
    public float fontSize = 32f;
    public TextStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public TextOverflow overflow = TextOverflow.Wrap;
    public float lineSpacing = 1f;
    public bool richText = true;
    /// <summary>Visible characters drawn; negative = all.</summary>
    public int maxVisibleCharacters = -1;

    private readonly RichText _parsed = new();
    private string? _parsedFrom;
    private bool _parsedRich;
    private readonly TextLayout _layout = new();
    private LayoutKey _layoutKey;
    private TextLayout? _measure;
    private LayoutKey _measureKey;

    public Text() { raycastTarget = false; }

    /// <summary>
    /// Null is stored as an empty string, so Populate can read its length.
    /// </summary>
    public string text { get => _text; set => _text = value ?? ""; }

    /// <summary>The text without its tags.</summary>
    public string plainText { get { Parse(); return _parsed.Plain; } }
    /// <summary>Number of visible characters in the text.</summary>
    public int visibleCharacterCount { get { Parse(); return _parsed.Length; } }

    public float preferredWidth => Measure(float.PositiveInfinity).Size.X;
    public float preferredHeight
    {
        get
        {
            float w = rectTransform.CachedRect.width;
            // The height depends on the current box width, so that must be settled first. A box
            // without width, or Overflow mode, is measured without wrapping.
            return Measure(overflow == TextOverflow.Overflow || w <= 0 ? float.PositiveInfinity : w).Size.Y;
        }
    }
    public Vector2 preferredSize => new(preferredWidth, preferredHeight);

    /// <summary>The laid-out text in the current box.</summary>
    public TextLayout Layout { get { EnsureLayout(); return _layout; } }

    /// <summary>Right edge of the last laid-out character, mid-line, in the element's own space (y up).</summary>
    public Vector2 GetLastCharacterPosition()
    {
        EnsureLayout();
        var r = rectTransform.rect;
        var e = _layout.LastCharacterEnd;
        // The layout counts y downward from the top of the box, hence the subtraction: a top at 50
        // and e.Y = 20 give 30.
        return new Vector2(r.xMin + e.X, r.yMax - e.Y);
    }

    private void Parse()
    {
        // Comparing references avoids reading the whole string; an equal but different string
        // object just causes another parse.
        if (ReferenceEquals(_parsedFrom, _text) && _parsedRich == richText) return;
        _parsed.Parse(_text, richText);
        _parsedFrom = _text;
        _parsedRich = richText;
        // The keys do not contain the text, so a new parse has to invalidate both. A default key
        // has Valid = false and matches nothing.
        _layoutKey = default;
        _measureKey = default;
    }

    /// <summary>
    /// The inputs of a layout run apart from the text. Same compares floats exactly, and infinity
    /// equals itself, so unlimited sizes match too.
    /// </summary>
    private struct LayoutKey
    {
        public bool Valid;
        public float Size, Width, Height, Spacing;
        public TextStyle Style;
        public TextAnchor Align;
        public TextOverflow Overflow;
        public bool Same(in LayoutKey o) => Valid && o.Valid && Size == o.Size && Width == o.Width && Height == o.Height && Spacing == o.Spacing && Style == o.Style && Align == o.Align && Overflow == o.Overflow;
    }

    private void EnsureLayout()
    {
        // Comes before the key comparison because it may reset _layoutKey.
        Parse();
        var r = rectTransform.CachedRect;
        var key = new LayoutKey { Valid = true, Size = fontSize, Width = r.width, Height = r.height, Spacing = lineSpacing, Style = fontStyle, Align = alignment, Overflow = overflow };
        if (key.Same(_layoutKey)) return;
        _layout.Run(_parsed, fontSize, fontStyle, r.width, r.height, alignment, overflow, lineSpacing);
        _layoutKey = key;
    }

    /// <summary>
    /// Holds one result at a time, and the returned object is reused, so read Size before measuring
    /// at another width.
    /// </summary>
    private TextLayout Measure(float width)
    {
        Parse();
        _measure ??= new TextLayout();
        // Overflow is fixed in this key although the run below may use either mode; the mode
        // follows from Width, which is compared.
        var key = new LayoutKey { Valid = true, Size = fontSize, Width = width, Height = float.PositiveInfinity, Spacing = lineSpacing, Style = fontStyle, Align = TextAnchor.UpperLeft, Overflow = TextOverflow.Wrap };
        if (!key.Same(_measureKey))
        {
            _measure.Run(_parsed, fontSize, fontStyle, width, float.PositiveInfinity, TextAnchor.UpperLeft, float.IsInfinity(width) ? TextOverflow.Overflow : TextOverflow.Wrap, lineSpacing);
            _measureKey = key;
        }
        return _measure;
    }

    protected internal override void Populate(in UIDrawContext ctx)
    {
        if (_text.Length == 0) return;
        if (ctx.Clipped && !InView(ctx)) return;
        EnsureLayout();
        var r = rectTransform.CachedRect;
        var baseColor = Final(color, ctx);
        transform.GetWorldAffine(out float a, out float b, out float c, out float d, out float tx, out float ty);
        int limit = maxVisibleCharacters < 0 ? int.MaxValue : maxVisibleCharacters;
        var runs = _layout.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            // With a limit of 10, a run starting at 8 with 5 characters draws 2. A run starting
            // past the limit gets a negative length and is skipped.
            int len = Math.Min(run.Length, limit - run.VisibleStart);
            if (len <= 0) continue;
            Color col = baseColor;
            if (run.HasColor)
            {
                col = Final(run.Color, ctx);
                // Text with a colour tag still follows the label's own alpha: 200 with a label
                // alpha of 128 becomes 200 * 128 / 255 = 100.
                col.A = (byte)(col.A * color.A / 255);
            }
            if (col.A == 0) continue;
            // Moves the run's origin from top-down layout coordinates to the element's y-up space;
            // the affine below then carries that point to its final place.
            float lx = r.xMin + run.X, ly = r.yMax - run.Y;
            ref var cmd = ref ctx.List.Add(DrawShape.Text, DrawSpace.Screen, ctx.Layer, 0);
            cmd.SetAffine(a, b, c, d, a * lx + c * ly + tx, b * lx + d * ly + ty);
            cmd.Text = run.Text;
            // -1 marks a run drawn whole; a count is passed only when the reveal cuts it short.
            cmd.TextLength = len >= run.Length ? -1 : len;
            cmd.FontSize = run.Size;
            cmd.Style = run.Style;
            cmd.Fill = col;
            cmd.Rect = new Vector4(0, -run.Size, run.Width, run.Size);
        }
    }
}
