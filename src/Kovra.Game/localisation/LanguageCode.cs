namespace Kovra.Localization
{
    /// <summary>The interface languages; the number is what the settings record stores.</summary>
    public enum LanguageCode
    {
        EN = 0,
        VN = 1,
    }

    /// <summary>Raised with the new current language.</summary>
    public delegate void LanguageChange(LanguageCode code);

    /// <summary>Raised with the font settings of the new language, or null when it has none.</summary>
    public delegate void FontChange(I18NFonts? font);
}
