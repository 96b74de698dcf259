/// <summary>Placeholder until the localisation lookup lands: a key comes back as itself.</summary>
public static class LanguageUtils
{
    public static string GetLanguageValue(string? content) => content ?? "";
}
