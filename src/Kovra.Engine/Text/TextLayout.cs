using Microsoft.Xna.Framework;

namespace Kovra.Engine;

/// <summary>Nine places to put something in a box.</summary>
public enum TextAnchor : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What text does at the edges of its box: wrap lines (and run past the bottom), wrap and drop the
/// lines that do not fit, or keep each line whole and run past the sides.</summary>
public enum TextOverflow : byte { Wrap, Truncate, Overflow }

/// <summary>One piece of a laid-out line: characters that share a look, ready to become a text draw command.</summary>
public struct TextRun
{
    public string Text;
    /// <summary>Index of the run's first character among the visible characters.</summary>
    public int VisibleStart;
    public int Length;
    /// <summary>Top-left of the run, measured from the box's top-left, +x right and +y down.</summary>
    public float X, Y;
    public float Width;
    public float Size;
    public TextStyle Style;
    public bool HasColor;
    public Color Color;
}

public struct TextLine
{
    public int FirstChar, CharCount;
    public float Y, Height, Width, X, Ascent;
}

/// <summary>
/// Lays rich text out in a box: word wrap (breaking long words), nine alignments, line spacing, truncation.
/// Re-run only when the text or the box changes; the result is reused for drawing every frame.
/// </summary>
public sealed class TextLayout
{
    public readonly List<TextRun> Runs = new();
    public readonly List<TextLine> Lines = new();
    private float[] _adv = new float[64];
    private float[] _x = new float[64];

    /// <summary>Width of the widest line and height of all lines kept.</summary>
    public Vector2 Size { get; private set; }
    /// <summary>Visible characters placed (fewer than the text when lines were truncated).</summary>
    public int LaidOutCharacters { get; private set; }
    /// <summary>Right edge of the last placed character, vertically in the middle of its line (box top-left origin, y down).</summary>
    public Vector2 LastCharacterEnd { get; private set; }

    public void Run(RichText text, float fontSize, TextStyle baseStyle, float width, float height,
                    TextAnchor alignment, TextOverflow overflow, float lineSpacing)
    {
        Runs.Clear();
        Lines.Clear();
        LaidOutCharacters = 0;
        LastCharacterEnd = Vector2.Zero;
        Size = Vector2.Zero;
        if (!(fontSize > 0)) fontSize = 1;
        if (!(lineSpacing > 0)) lineSpacing = 1;
        string plain = text.Plain;
        int n = plain.Length;
        if (n == 0) return;
        if (_adv.Length < n + 1) { _adv = new float[n + 32]; _x = new float[n + 32]; }
        var spans = text.Spans;

        // advances, with kerning between neighbours of the same look
        int si = 0;
        for (int i = 0; i < n; i++)
        {
            while (si < spans.Count - 1 && i >= spans[si].Start + spans[si].Length) si++;
            var sp = spans.Count > 0 ? spans[si] : default;
            float size = sp.Size > 0 ? sp.Size : fontSize;
            var face = FontFace.For(sp.Style | baseStyle);
            char c = plain[i];
            float a = c == '\n' ? 0 : face.Advance(c, size);
            if (i > 0 && i > sp.Start) a += face.Kerning(plain[i - 1], c, size);
            _adv[i] = a;
        }

        bool wrap = overflow != TextOverflow.Overflow && width > 0 && !float.IsInfinity(width);
        int lineStart = 0;
        float y = 0;
        while (lineStart <= n)
        {
            // find the end of this line
            int end = lineStart, next;
            float x = 0;
            int lastSpace = -1;
            while (true)
            {
                if (end >= n) { next = n + 1; break; }
                char c = plain[end];
                if (c == '\n') { next = end + 1; break; }
                if (c == ' ') lastSpace = end;
                if (wrap && c != ' ' && x + _adv[end] > width + 0.01f && end > lineStart)
                {
                    if (lastSpace > lineStart) { next = lastSpace + 1; end = lastSpace; }
                    else next = end;
                    break;
                }
                x += _adv[end];
                end++;
            }
            // trailing spaces do not count toward the width
            int visEnd = end;
            while (visEnd > lineStart && plain[visEnd - 1] == ' ') visEnd--;
            float lw = 0, maxAsc = 0, maxH = 0;
            for (int i = lineStart; i < end; i++) { _x[i] = lw; lw += _adv[i]; }
            float trimmed = 0; for (int i = lineStart; i < visEnd; i++) trimmed += _adv[i];
            LineMetrics(text, lineStart, Math.Max(end, lineStart + 1), n, fontSize, baseStyle, ref maxAsc, ref maxH);
            if (overflow == TextOverflow.Truncate && height > 0 && !float.IsInfinity(height) && y + maxH > height + 0.01f) break;
            Lines.Add(new TextLine { FirstChar = lineStart, CharCount = end - lineStart, Y = y, Height = maxH, Width = trimmed, Ascent = maxAsc });
            LaidOutCharacters = Math.Min(end, n);
            y += maxH * lineSpacing;
            if (next > n) break;
            lineStart = next;
        }
        float maxW = 0;
        for (int l = 0; l < Lines.Count; l++) maxW = Math.Max(maxW, Lines[l].Width);
        float totalH = Lines.Count == 0 ? 0 : Lines[^1].Y + Lines[^1].Height;
        Size = new Vector2(maxW, totalH);

        // alignment
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float boxW = wrap || (width > 0 && !float.IsInfinity(width)) ? width : maxW;
        float boxH = height > 0 && !float.IsInfinity(height) ? height : totalH;
        float offY = row == 0 ? 0 : row == 1 ? (boxH - totalH) * 0.5f : boxH - totalH;
        for (int l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            line.X = col == 0 ? 0 : col == 1 ? (boxW - line.Width) * 0.5f : boxW - line.Width;
            line.Y += offY;
            Lines[l] = line;
            EmitRuns(text, line, fontSize, baseStyle);
        }
        if (Lines.Count > 0)
        {
            var last = Lines[^1];
            float endX = last.X;
            int lastChar = last.FirstChar + last.CharCount;
            if (last.CharCount > 0) endX += _x[lastChar - 1] + _adv[lastChar - 1];
            LastCharacterEnd = new Vector2(endX, last.Y + last.Height * 0.5f);
        }
    }

    private static void LineMetrics(RichText text, int from, int to, int n, float fontSize, TextStyle baseStyle, ref float asc, ref float h)
    {
        var spans = text.Spans;
        bool any = false;
        for (int s = 0; s < spans.Count; s++)
        {
            var sp = spans[s];
            if (sp.Start + sp.Length <= from || sp.Start >= to) continue;
            float size = sp.Size > 0 ? sp.Size : fontSize;
            var face = FontFace.For(sp.Style | baseStyle);
            asc = Math.Max(asc, face.Ascent(size));
            h = Math.Max(h, face.LineHeight(size));
            any = true;
        }
        if (!any)
        {
            var face = FontFace.For(baseStyle);
            asc = face.Ascent(fontSize);
            h = face.LineHeight(fontSize);
        }
    }

    private void EmitRuns(RichText text, TextLine line, float fontSize, TextStyle baseStyle)
    {
        int from = line.FirstChar, to = line.FirstChar + line.CharCount;
        var spans = text.Spans;
        for (int s = 0; s < spans.Count; s++)
        {
            var sp = spans[s];
            int a = Math.Max(from, sp.Start), b = Math.Min(to, sp.Start + sp.Length);
            if (b <= a) continue;
            float size = sp.Size > 0 ? sp.Size : fontSize;
            var face = FontFace.For(sp.Style | baseStyle);
            float w = 0; for (int i = a; i < b; i++) w += _adv[i];
            Runs.Add(new TextRun
            {
                Text = text.Plain.Substring(a, b - a),
                VisibleStart = a,
                Length = b - a,
                X = line.X + _x[a],
                Y = line.Y + line.Ascent - face.Ascent(size),
                Width = w,
                Size = size,
                Style = sp.Style | baseStyle,
                HasColor = sp.HasColor,
                Color = sp.Color,
            });
        }
    }
}
