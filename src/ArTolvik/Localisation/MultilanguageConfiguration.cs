using System.Xml;
using System.Xml.Linq;
using ArTolvik.Platform;

namespace ArTolvik.Localisation;

/// <summary>
/// The languages the app offers. Read from the "MultilanguageConfig" resource:
/// &lt;MultilanguageConfig&gt;&lt;MultiLanguageInfo Language="English" TextSource="English" /&gt;...
/// </summary>
public sealed class MultilanguageConfiguration
{
    public List<MultiLanguageInfo> SupportedLanguages = new();

    /// <summary>Entries that cannot be used are logged and left out; a broken file gives an empty list.</summary>
    public static MultilanguageConfiguration Parse(LocalisationText resource)
    {
        var config = new MultilanguageConfiguration();
        XDocument document;
        try
        {
            document = LanguageTable.LoadXml(resource.Text);
        }
        catch (XmlException e)
        {
            Log.Error($"language configuration {resource.Origin} is not valid XML (line {e.LineNumber}, position {e.LinePosition}): {e.Message}");
            return config;
        }
        foreach (var element in document.Root!.Elements("MultiLanguageInfo"))
        {
            var languageName = (string?)element.Attribute("Language");
            var textSource = (string?)element.Attribute("TextSource");
            int line = ((IXmlLineInfo)element).LineNumber;
            if (!LanguageManager.TryParseLanguageName(languageName, out var language) || string.IsNullOrWhiteSpace(textSource))
            {
                Log.Error($"language configuration {resource.Origin} line {line}: unusable entry (Language='{languageName}', TextSource='{textSource}')");
                continue;
            }
            config.SupportedLanguages.Add(new MultiLanguageInfo { Language = language, TextSource = textSource });
        }
        return config;
    }
}
