using System.Text;
using System.Text.Json;
using System.Xml;

namespace ArTolvik.Content.Demo;

/// <summary>The demo's localisation keys in five languages (content/demo/texts.json), written out as one XML table per language.</summary>
public sealed class DemoTexts
{
    public DemoTexts(IReadOnlyDictionary<string, string> languages, IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> texts)
    {
        Languages = languages;
        Texts = texts;
    }

    /// <summary>Language code ("IT") to language name ("Italian"), which is also the table's root element.</summary>
    public IReadOnlyDictionary<string, string> Languages { get; }

    /// <summary>Key to (language code to text).</summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, string>> Texts { get; }

    public static DemoTexts Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var languages = doc.RootElement.GetProperty("languages").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        var texts = new SortedDictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        foreach (var entry in doc.RootElement.GetProperty("texts").EnumerateObject())
        {
            XmlConvert.VerifyName(entry.Name);
            texts[entry.Name] = entry.Value.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
        }
        return new DemoTexts(languages, texts);
    }

    /// <summary>Keys the editions use that lack a text in some language.</summary>
    public IEnumerable<string> Missing(IEnumerable<string> keys) =>
        keys.Distinct().SelectMany(k => Languages.Keys
            .Where(code => !Texts.TryGetValue(k, out var t) || string.IsNullOrWhiteSpace(t.GetValueOrDefault(code)))
            .Select(code => $"{k} ({code})"));

    public byte[] TableXml(string languageCode)
    {
        var root = Languages[languageCode];
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false), NewLineChars = "\n" };
        using var ms = new MemoryStream();
        using (var w = XmlWriter.Create(ms, settings))
        {
            w.WriteStartElement(root);
            foreach (var (key, values) in Texts)
                w.WriteElementString(key, values.GetValueOrDefault(languageCode, ""));
            w.WriteEndElement();
        }
        return ms.ToArray();
    }
}
