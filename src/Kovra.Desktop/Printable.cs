using System.Globalization;
using System.Text;

namespace Kovra.Desktop;

/// <summary>Text from outside (a replay line, an argument) made safe to print on a terminal.</summary>
public static class Printable
{
    /// <summary>Longest excerpt of outside text a message repeats.</summary>
    public const int MaxEcho = 80;

    /// <summary>Control characters written as \t, \n, \r or \xNN (\uNNNN above 0xFF); long text cut with "…".</summary>
    public static string Escape(string? text, int max = MaxEcho)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        int shown = 0;
        foreach (char c in text)
        {
            if (shown >= max) { sb.Append('…'); break; }
            shown++;
            if (!char.IsControl(c) && c != '\u2028' && c != '\u2029') { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\t' => "\\t",
                '\n' => "\\n",
                '\r' => "\\r",
                _ when c <= 0xFF => "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture),
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }
}
