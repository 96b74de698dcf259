/// <summary>Placeholder until the localisation lookup lands: answers every key with the key itself.</summary>
public static class LanguageUtils
{
    public static string GetLanguageValue(string key) => key ?? string.Empty;
}
