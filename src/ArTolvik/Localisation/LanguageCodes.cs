namespace ArTolvik.Localisation;

/// <summary>The two-letter codes that language-dependent content is tagged with.</summary>
public static class LanguageCodes
{
    public const string Italian = "IT";
    public const string English = "EN";
    public const string French = "FR";
    public const string German = "DE";
    public const string Spanish = "ES";

    /// <summary>The code of <paramref name="language"/>; every language without its own code is "EN".</summary>
    public static string ToCode(SystemLanguage language) => language switch
    {
        SystemLanguage.Italian => Italian,
        SystemLanguage.French => French,
        SystemLanguage.German => German,
        SystemLanguage.Spanish => Spanish,
        _ => English,
    };

    /// <summary>Exact, upper-case codes only.</summary>
    public static bool TryFromCode(string? code, out SystemLanguage language)
    {
        language = code switch
        {
            Italian => SystemLanguage.Italian,
            English => SystemLanguage.English,
            French => SystemLanguage.French,
            German => SystemLanguage.German,
            Spanish => SystemLanguage.Spanish,
            _ => SystemLanguage.Unknown,
        };
        return language != SystemLanguage.Unknown;
    }
}
