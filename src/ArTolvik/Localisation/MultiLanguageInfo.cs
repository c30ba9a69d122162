namespace ArTolvik.Localisation;

/// <summary>One supported language and the name of the text resource holding its table.</summary>
public sealed class MultiLanguageInfo
{
    public SystemLanguage Language;
    public string TextSource = string.Empty;
}
