using System.Globalization;
using Kovra.Engine;
using Kovra.Localization;

/// <summary>The one text lookup for code, and safe formatting of looked-up texts.</summary>
public static class LanguageUtils
{
    /// <summary>
    /// The text of <paramref name="content"/>: empty for an empty key or when there is no localisation manager;
    /// the manager's text when it knows the key (current language, else English); otherwise a snake-case key in
    /// title case (UNLOCK_MINING shows as "Unlock Mining") and any other key as itself.
    /// </summary>
    public static string GetLanguageValue(string? content)
    {
        if (string.IsNullOrEmpty(content)) return "";
        var manager = GameHost.HasCurrent ? I18N.Instance : null;   // a manager of a finished run does not count
        if (manager is null || manager.IsDestroyed) return "";
        if (manager.HasKey(content)) return manager.getValue(content);
        return IsSnakeCase(content) ? ConvertSnakeCaseToTitleCase(content) : content;
    }

    private static readonly NumberFormatInfo EnglishNumbers = CultureInfo.InvariantCulture.NumberFormat;
    private static readonly NumberFormatInfo VietnameseNumbers = new() { NumberGroupSeparator = ".", NumberDecimalSeparator = "," };

    /// <summary>How numbers are written in a language: 12,500 in English, 12.500 in Vietnamese.</summary>
    public static NumberFormatInfo NumberFormatOf(LanguageCode language) => language == LanguageCode.VN ? VietnameseNumbers : EnglishNumbers;

    /// <summary>How numbers are written in the language the player reads (English without a localisation manager).</summary>
    public static NumberFormatInfo NumberFormat =>
        NumberFormatOf(GameHost.HasCurrent && I18N.Instance is { IsDestroyed: false } manager ? manager.gameLang : LanguageCode.EN);

    /// <summary>True when the text holds an underscore and no space.</summary>
    public static bool IsSnakeCase(string? text) =>
        !string.IsNullOrEmpty(text) && text.Contains('_') && !text.Contains(' ');

    /// <summary>"UNLOCK_MINING" → "Unlock Mining", by the current culture's title-case rules.</summary>
    public static string ConvertSnakeCaseToTitleCase(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var culture = CultureInfo.CurrentCulture;
        return culture.TextInfo.ToTitleCase(text.ToLower(culture).Replace('_', ' '));
    }

    /// <summary>
    /// Fills the placeholders of a looked-up text. A text with a stray brace is not a valid format: that is
    /// logged and the text is shown as it is rather than breaking the screen that shows it.
    /// </summary>
    public static string Format(string? text, params object?[]? args)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (args is null || args.Length == 0) return text;
        try { return string.Format(CultureInfo.CurrentCulture, text, args); }
        catch (FormatException e)
        {
            Log.Error("Text is not a valid format, shown unformatted: \"" + text + "\" (" + e.Message + ")");
            return text;
        }
    }

    /// <summary>The looked-up text of <paramref name="key"/> with its placeholders filled (see <see cref="Format"/>).</summary>
    public static string GetLanguageValue(string? key, params object?[] args) => Format(GetLanguageValue(key), args);
}
