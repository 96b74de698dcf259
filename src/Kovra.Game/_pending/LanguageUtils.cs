using System.Globalization;
using Kovra.Engine;

/// <summary>Placeholder until the localisation manager lands: a key is shown as itself.</summary>
public static class LanguageUtils
{
    public static string GetLanguageValue(string? content) => content ?? "";

    public static string GetLanguageValue(string? key, params object?[] args)
    {
        var text = GetLanguageValue(key);
        if (text.Length == 0 || args is null || args.Length == 0) return text;
        try { return string.Format(CultureInfo.CurrentCulture, text, args); }
        catch (FormatException e)
        {
            Log.Error("Text is not a valid format, shown unformatted: \"" + text + "\" (" + e.Message + ")");
            return text;
        }
    }
}
