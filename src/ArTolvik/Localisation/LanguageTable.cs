using System.Xml;
using System.Xml.Linq;
using System.Xml.XPath;
using ArTolvik.Platform;

namespace ArTolvik.Localisation;

/// <summary>
/// Reads one language table: the children of the root element named after the resource are the
/// entries, element name = key, text content = value.
/// </summary>
public static class LanguageTable
{
    /// <summary>
    /// Builds the key map. A duplicate key keeps its first value and is logged: one slip in a table
    /// must not blank every text of the language. Malformed XML throws <see cref="XmlException"/>
    /// (with its line); a root element of another name throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static Dictionary<string, string> Parse(LocalisationText resource, string resourceName)
    {
        var document = LoadXml(resource.Text);
        if (document.Root is null || document.Root.Name.LocalName != resourceName)
            throw new InvalidDataException(
                $"language table {resource.Origin}: root element is <{document.Root?.Name.LocalName}>, expected <{resourceName}>");

        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in document.XPathSelectElements($"/{resourceName}/*"))
        {
            var key = entry.Name.LocalName;
            int line = ((IXmlLineInfo)entry).LineNumber;
            if (table.TryAdd(key, entry.Value))
            {
                firstLine[key] = line;
                continue;
            }
            Log.Error($"language table {resource.Origin} line {line}: duplicate key {key} ignored, keeping the entry of line {firstLine[key]}");
        }
        return table;
    }

    /// <summary>No DTDs and no external entities: tables are plain data.</summary>
    internal static XDocument LoadXml(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        return XDocument.Load(reader, LoadOptions.SetLineInfo);
    }
}
