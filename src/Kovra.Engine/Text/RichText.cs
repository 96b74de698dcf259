/*
 * Turns a string with inline tags into plain text plus a list of styled spans. Parse walks the
 * source once: ordinary characters go to a buffer, and TryTag decides whether a '<' starts a tag.
 * An opening tag is pushed onto a list of open tags and a closing tag takes its nearest partner
 * out. Before either change, CloseSpan records the characters gathered so far under the tags open
 * until then. The buffer, the open tags and Spans belong to the instance, so a new Parse
 * overwrites the last result.
 */
using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>A stretch of visible characters that share one look.</summary>
public struct RichSpan
{
    public int Start, Length;
    public TextStyle Style;
    /// <summary>Font size set by a size tag; 0 = the label's own size.</summary>
    public float Size;
    /// <summary>
    /// Tells a colour set by a tag from none at all; while false, Color is just its zero default
    /// and carries no meaning.
    /// </summary>
    public bool HasColor;
    public Color Color;
}

/// <summary>
/// Text with its markup taken out: the visible characters and the spans of style over them.
/// Tags: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;size=N&gt;, &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;
/// and their closing forms; they nest. Anything that is not a well-formed tag, and a closing tag with no open
/// partner, stays in the text as typed. A tag left open runs to the end.
/// </summary>
public sealed class RichText
{
    private readonly StringBuilder _sb = new();
    /// <summary>
    /// Open tags, outermost first. It is a list and not a strict stack because a closing tag may
    /// take out an entry below the top.
    /// </summary>
    private readonly List<Tag> _stack = new();
    /// <summary>
    /// In text order, without gaps or overlaps, covering all of Plain; empty for empty text.
    /// TextLayout moves through it with one forward index and depends on that order.
    /// </summary>
    public readonly List<RichSpan> Spans = new();

    public string Plain { get; private set; } = "";
    public int Length => Plain.Length;

    private enum TagKind : byte { Bold, Italic, Underline, Size, Color }
    private struct Tag { public TagKind Kind; public float Size; public Color Color; }

    public static RichText From(string? source, bool rich = true) { var r = new RichText(); r.Parse(source, rich); return r; }

    /// <summary>Parses <paramref name="source"/> into this instance (reused between parses).</summary>
    public void Parse(string? source, bool rich = true)
    {
        Spans.Clear();
        _stack.Clear();
        _sb.Clear();
        source ??= "";
        // Without markup the source itself becomes Plain, under one span with the default look.
        if (!rich || source.IndexOf('<') < 0)
        {
            Plain = source;
            if (source.Length > 0) Spans.Add(new RichSpan { Start = 0, Length = source.Length });
            return;
        }
        // Index in the buffer, not in the source, where the span being gathered begins.
        int spanStart = 0;
        for (int i = 0; i < source.Length; i++)
        {
            char c = source[i];
            if (c == '<' && TryTag(source, i, out int end, out bool closing, out Tag tag))
            {
                bool applied;
                if (closing)
                {
                    int at = -1;
                    // Searches from the innermost tag outwards. In "<b><i>x</b>y" the bold entry
                    // goes and italic stays open, so x is bold italic and y italic.
                    for (int k = _stack.Count - 1; k >= 0; k--) if (_stack[k].Kind == tag.Kind) { at = k; break; }
                    applied = at >= 0;
                    // The span must be closed before the tag is removed, or the characters before
                    // the closing tag would lose its style.
                    if (applied) { CloseSpan(ref spanStart); _stack.RemoveAt(at); }
                }
                else
                {
                    CloseSpan(ref spanStart);
                    _stack.Add(tag);
                    applied = true;
                }
                // Jumps to the '>', which the loop then steps past. A closing tag without a
                // partner falls through instead, and its characters are copied one by one.
                if (applied) { i = end; continue; }
            }
            _sb.Append(c);
        }
        CloseSpan(ref spanStart);
        Plain = _sb.ToString();
    }

    /// <summary>
    /// Stores the pending characters with the look of the tags now open, then starts the next span
    /// at the buffer's end. Adjacent tags such as "&lt;b&gt;&lt;i&gt;" leave nothing pending and
    /// add no span.
    /// </summary>
    private void CloseSpan(ref int spanStart)
    {
        int len = _sb.Length - spanStart;
        if (len <= 0) return;
        var s = new RichSpan { Start = spanStart, Length = len };
        // Runs from outermost to innermost, so styles add up while an inner size or colour
        // replaces an outer one.
        for (int k = 0; k < _stack.Count; k++)
        {
            var t = _stack[k];
            switch (t.Kind)
            {
                case TagKind.Bold: s.Style |= TextStyle.Bold; break;
                case TagKind.Italic: s.Style |= TextStyle.Italic; break;
                case TagKind.Underline: s.Style |= TextStyle.Underline; break;
                case TagKind.Size: s.Size = t.Size; break;
                case TagKind.Color: s.HasColor = true; s.Color = t.Color; break;
            }
        }
        Spans.Add(s);
        spanStart = _sb.Length;
    }

    private static bool TryTag(string s, int open, out int end, out bool closing, out Tag tag)
    {
        tag = default; closing = false;
        end = s.IndexOf('>', open + 1);
        // A '>' more than 40 characters after the '<' is not taken as the tag's end, which leaves
        // at most 39 characters between them.
        if (end < 0 || end - open > 40) return false;
        var body = s.AsSpan(open + 1, end - open - 1);
        // In "a < b <i>" the first '<' finds the '>' of the real tag. Rejecting it here lets the
        // scan reach "<i>" by itself.
        if (body.IndexOf('<') >= 0) return false;
        if (body.Length > 0 && body[0] == '/') { closing = true; body = body[1..]; }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Bold; return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Italic; return true; }
        if (body.Equals("u", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Underline; return true; }
        if (closing)
        {
            if (body.Equals("size", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Size; return true; }
            if (body.Equals("color", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.Color; return true; }
            return false;
        }
        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(body[5..]);
            if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
            // The negated test also refuses NaN. Zero must be refused because a span size of 0
            // means the label's own size.
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0) || size > 1000) return false;
            tag.Kind = TagKind.Size; tag.Size = size; return true;
        }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(Unquote(body[6..]), out var col)) return false;
            tag.Kind = TagKind.Color; tag.Color = col; return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // Strips one pair of matching quotes; a lone or mismatched quote stays and makes the value
        // fail to parse.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>#RGB, #RRGGBB, #RRGGBBAA or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        // Callers get white along with false when nothing matches.
        color = Color.White;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length != 3 && hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint n)) return false;
            if (hex.Length == 3)
            {
                uint r = (n >> 8) & 0xF, g = (n >> 4) & 0xF, b = n & 0xF;
                // Multiplying a 4-bit digit by 17 repeats it: "#F80" gives 255, 136, 0, the same
                // as "#FF8800".
                color = new Color((int)(r * 17), (int)(g * 17), (int)(b * 17), 255);
            }
            else if (hex.Length == 6) color = new Color((int)(n >> 16 & 0xFF), (int)(n >> 8 & 0xFF), (int)(n & 0xFF), 255);
            else color = new Color((int)(n >> 24 & 0xFF), (int)(n >> 16 & 0xFF), (int)(n >> 8 & 0xFF), (int)(n & 0xFF));
            return true;
        }
        foreach (var (name, c) in s_names)
            if (v.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = c; return true; }
        return false;
    }

    /// <summary>
    /// Searched in order, ignoring case. Here "green" is the half-bright (0, 128, 0), and full
    /// green is "lime".
    /// </summary>
    private static readonly (string, Color)[] s_names =
    {
        ("white", Color.White), ("black", Color.Black), ("red", new Color(255, 0, 0)), ("green", new Color(0, 128, 0)),
        ("blue", new Color(0, 0, 255)), ("yellow", new Color(255, 255, 0)), ("cyan", new Color(0, 255, 255)),
        ("aqua", new Color(0, 255, 255)), ("magenta", new Color(255, 0, 255)), ("orange", new Color(255, 165, 0)),
        ("purple", new Color(128, 0, 128)), ("grey", new Color(128, 128, 128)), ("gray", new Color(128, 128, 128)),
        ("brown", new Color(165, 42, 42)), ("lime", new Color(0, 255, 0)), ("navy", new Color(0, 0, 128)),
        ("olive", new Color(128, 128, 0)), ("teal", new Color(0, 128, 128)), ("silver", new Color(192, 192, 192)),
        ("maroon", new Color(128, 0, 0)), ("darkblue", new Color(0, 0, 160)), ("lightblue", new Color(173, 216, 230)),
    };
}
