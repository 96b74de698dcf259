/*
 * Checks rich text from markup to drawn characters. RichTextTests covers the parser, which turns
 * tags into plain text and styled spans and leaves a tag it cannot read as text. TextLayoutTests
 * covers font metrics, the placing of lines in a box, the label that draws them and the typewriter
 * that reveals them over time. Widths are mostly measured from the font in use instead of written
 * as numbers, so the layout tests hold for the real font and for the fallback.
 */
using Kovra.Engine;
using Microsoft.Xna.Framework;

namespace Kovra.Engine.Tests;

public class RichTextTests
{
    // source, expected plain text, expected spans as "text:style" (B bold, I italic, U underline, #RRGGBBAA colour, sN size)
    [Theory]
    [InlineData("plain", "plain", "plain:")]
    [InlineData("<b>bold</b> rest", "bold rest", "bold:B| rest:")]
    [InlineData("<b>a<i>b</i>c</b>", "abc", "a:B|b:BI|c:B")]
    [InlineData("<color=#FF0000>red</color>", "red", "red:#FF0000FF")]
    [InlineData("<color=#00FF0080>half</color>", "half", "half:#00FF0080")]
    [InlineData("<color=yellow>y</color>", "y", "y:#FFFF00FF")]
    [InlineData("<size=20>s<size=40>t</size></size>", "st", "s:s20|t:s40")]
    [InlineData("<u><color=#112233>x</color></u>", "x", "x:U#112233FF")]
    [InlineData("a < b", "a < b", "a < b:")]
    [InlineData("<b>open", "open", "open:B")]
    [InlineData("close</b>", "close</b>", "close</b>:")]
    [InlineData("<color=#12>bad</color>", "<color=#12>bad</color>", "<color=#12>bad</color>:")]
    [InlineData("<color=nosuch>x", "<color=nosuch>x", "<color=nosuch>x:")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>", "<size=abc>x</size>:")]
    [InlineData("<size=-3>x", "<size=-3>x", "<size=-3>x:")]
    [InlineData("<wave>x</wave>", "<wave>x</wave>", "<wave>x</wave>:")]
    [InlineData("<b", "<b", "<b:")]
    [InlineData("<<b>>", "<>", "<:|>:B")]
    [InlineData("", "", "")]
    public void Parses_nested_and_malformed_tags(string source, string plain, string spans)
    {
        // A refused opening tag leaves its closing tag as text as well. In <<b>> the first < is
        // plain, the tag after it is read, and the last > is therefore bold.
        var r = RichText.From(source);
        Assert.Equal(plain, r.Plain);
        Assert.Equal(spans, string.Join("|", r.Spans.Select(s => r.Plain.Substring(s.Start, s.Length) + ":" + Describe(s))));
    }

    /// <summary>
    /// Writes the parts in a fixed order of B, I, U, colour and size, so equal styles give equal
    /// text. An unstyled span gives nothing, and a size of 0 counts as not set.
    /// </summary>
    private static string Describe(RichSpan s)
    {
        var d = "";
        if ((s.Style & TextStyle.Bold) != 0) d += "B";
        if ((s.Style & TextStyle.Italic) != 0) d += "I";
        if ((s.Style & TextStyle.Underline) != 0) d += "U";
        if (s.HasColor) d += $"#{s.Color.R:X2}{s.Color.G:X2}{s.Color.B:X2}{s.Color.A:X2}";
        if (s.Size > 0) d += "s" + s.Size;
        return d;
    }

    [Fact]
    public void Rich_text_off_keeps_tags_as_text()
    {
        var r = RichText.From("<b>x</b>", rich: false);
        Assert.Equal("<b>x</b>", r.Plain);
    }
}

public class TextLayoutTests
{
    [Fact]
    public void Measures_with_the_real_font_when_present()
    {
        var face = FontFace.For(TextStyle.None);
        if (face.IsFallback) return; // bare machine: covered by the fallback test
        // a wide glyph is wider than a narrow one, and metrics scale with size
        Assert.True(face.Advance('W', 40) > face.Advance('i', 40));
        // Advance grows in proportion to size, so doubling 40 to 80 doubles the width.
        Assert.Equal(face.Advance('W', 40) * 2, face.Advance('W', 80), 3);
        Assert.True(face.LineHeight(40) >= 40);
        Assert.True(FontFace.For(TextStyle.Bold).Measure("Kovra", 40) > face.Measure("Kovra", 40));
    }

    [Fact]
    public void A_missing_font_falls_back_to_approximate_metrics_with_one_log_line()
    {
        using var host = new GameHost();
        var logs = new List<string>();
        Log.AddSink((_, m) => logs.Add(m));
        try
        {
            // The font folder is static and outlives this test, so the finally block puts it back
            // with null.
            FontFace.SetFontFolder("/nonexistent-fonts");
            var face = FontFace.For(TextStyle.None);
            Assert.True(face.IsFallback);
            Assert.True(face.Measure("hello", 30) > 0);
            // Asking for a second style must not log the warning again.
            FontFace.For(TextStyle.Bold);
            Assert.Single(logs, l => l.Contains("approximate"));
        }
        finally { FontFace.SetFontFolder(null); }
    }

    [Fact]
    public void Wraps_at_spaces_and_breaks_words_longer_than_the_line()
    {
        var face = FontFace.For(TextStyle.None);
        float word = face.Measure("aaaa", 30);
        var layout = new TextLayout();
        // 2.2 words of width hold two words and the space between them but not a third, so the
        // last word wraps.
        layout.Run(RichText.From("aaaa aaaa aaaa"), 30, TextStyle.None, word * 2.2f, 0, TextAnchor.UpperLeft, TextOverflow.Wrap, 1);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal("aaaa aaaa", Line(layout, 0, "aaaa aaaa aaaa"));

        // Twelve letters without a space, in a width measured for four, break into three lines.
        layout.Run(RichText.From("aaaaaaaaaaaa"), 30, TextStyle.None, word, 0, TextAnchor.UpperLeft, TextOverflow.Wrap, 1);
        Assert.Equal(3, layout.Lines.Count);

        // In Overflow mode the width is not applied, so the text stays on one line.
        layout.Run(RichText.From("aaaa aaaa aaaa"), 30, TextStyle.None, word, 0, TextAnchor.UpperLeft, TextOverflow.Overflow, 1);
        Assert.Single(layout.Lines);
    }

    /// <summary>
    /// Cuts the line out of the source by its first character and count, which works only for text
    /// without tags. TrimEnd removes a space left at the break.
    /// </summary>
    private static string Line(TextLayout l, int i, string s) => s.Substring(l.Lines[i].FirstChar, l.Lines[i].CharCount).TrimEnd();

    [Fact]
    public void Truncate_drops_lines_that_do_not_fit_and_line_spacing_spreads_them()
    {
        var face = FontFace.For(TextStyle.None);
        float lh = face.LineHeight(30);
        var layout = new TextLayout();
        // Two and a half line heights have room for two whole lines, and a third that would be cut
        // is left out.
        layout.Run(RichText.From("a\nb\nc\nd"), 30, TextStyle.None, 500, lh * 2.5f, TextAnchor.UpperLeft, TextOverflow.Truncate, 1);
        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(3, layout.LaidOutCharacters);   // "a\nb" placed
        layout.Run(RichText.From("a\nb"), 30, TextStyle.None, 500, 0, TextAnchor.UpperLeft, TextOverflow.Wrap, 2);
        // With a spacing of 2 the second line starts two line heights down instead of one.
        Assert.Equal(lh * 2, layout.Lines[1].Y, 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Aligns_lines_in_the_box(TextAnchor align, float fx, float fy)
    {
        var layout = new TextLayout();
        layout.Run(RichText.From("Hi"), 30, TextStyle.None, 400, 200, align, TextOverflow.Wrap, 1);
        var line = layout.Lines[0];
        // The free space is shared out by the anchor's factor: none before the line at 0, half at
        // 0.5 and all of it at 1.
        Assert.Equal((400 - line.Width) * fx, line.X, 2);
        Assert.Equal((200 - line.Height) * fy, line.Y, 2);
    }

    [Fact]
    public void Label_reveal_draws_only_the_first_characters_and_reports_its_size()
    {
        using var kit = new UITestKit();
        var t = UIFactory.Label(kit.Canvas, "<b>Hello</b> world", 40, Color.White, TextAnchor.UpperLeft, new Vector2(1000, 100));
        // Tags are not counted: Hello, the space and world make 11.
        Assert.Equal(11, t.visibleCharacterCount);
        t.maxVisibleCharacters = 7;
        kit.Host.Step();
        var drawn = TextCommands(kit.Host.DrawList);
        // Seven characters are all 5 of Hello and 2 of the next run. A length of -1 means the
        // whole run is drawn, while a cut run keeps its full text and gives the number to draw.
        Assert.Equal(new[] { "Hello:-1:Bold", " world:2:None" }, drawn);
        Assert.True(t.preferredWidth > 100 && t.preferredWidth < 1000);
        var end = t.GetLastCharacterPosition();
        // Upper left text starts at the box's left edge, so it ends one preferred width further
        // on.
        Assert.Equal(t.rectTransform.rect.xMin + t.preferredWidth, end.X, 1);
    }

    [Fact]
    public void An_unchanged_label_does_not_lay_out_again()
    {
        using var kit = new UITestKit();
        var t = UIFactory.Label(kit.Canvas, "Steady", 40);
        kit.Host.Step();
        var runs = t.Layout.Runs;
        var first = runs[0].Text;
        kit.Host.StepFrames(3);
        // Compares references, so an equal string made by another layout would fail.
        Assert.Same(first, t.Layout.Runs[0].Text);
        t.text = "Changed";
        kit.Host.Step();
        Assert.Equal("Changed", t.Layout.Runs[0].Text);
    }

    /// <summary>
    /// Renders each text command as text, length and style, leaving out other shapes so that
    /// expected results list only text.
    /// </summary>
    internal static string[] TextCommands(DrawList list)
    {
        var r = new List<string>();
        foreach (var c in list.Items) if (c.Shape == DrawShape.Text) r.Add($"{c.Text}:{c.TextLength}:{c.Style}");
        return r.ToArray();
    }

    [Fact]
    public void Typewriter_types_on_real_time_and_stop_completes_once()
    {
        using var kit = new UITestKit();
        var t = UIFactory.Label(kit.Canvas, "", 30);
        var tw = t.gameObject.AddComponent<TypewriterText>();
        tw.charactersPerSecond = 10;
        int done = 0;
        tw.Play("<color=red>0123456789</color>", () => done++);
        kit.Host.Clock.TimeScale = 0;   // paused game: typing still runs
        kit.Host.StepSeconds(0.5f);
        // Half a second at 10 characters a second is 5, with one to spare either way for frame
        // timing. The colour tag takes no typing time.
        Assert.InRange(t.maxVisibleCharacters, 4, 6);
        tw.Stop();
        // The second call finds nothing being typed, so it must not report completion again.
        tw.Stop();
        // -1 removes the limit, so stopping shows the full text.
        Assert.Equal(-1, t.maxVisibleCharacters);
        Assert.Equal(1, done);
        kit.Host.StepSeconds(1f);
        Assert.Equal(1, done);

        tw.Play("abc", () => done++);
        // Three characters need 0.3 seconds, so this run finishes by itself and reports once.
        kit.Host.StepSeconds(1f);
        Assert.Equal(2, done);
        tw.Play("abcdef", () => done++);
        // Disabling drops the run without reporting it, although the second that follows would be
        // enough for all 6 characters.
        tw.enabled = false;
        kit.Host.StepSeconds(1f);
        Assert.Equal(2, done);
    }
}
