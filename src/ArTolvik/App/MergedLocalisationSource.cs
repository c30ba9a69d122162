using System.Xml;
using System.Xml.Linq;
using ArTolvik.Localisation;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>
/// The app's own tables with the catalogue's tables laid under them: keys the app has keep its
/// texts, keys only the catalogue has (item names, descriptions) come from the catalogue.
/// </summary>
public sealed class MergedLocalisationSource(ILocalisationSource app, ILocalisationSource catalogue) : ILocalisationSource
{
    public LocalisationText? Load(string resourceName)
    {
        var own = app.Load(resourceName);
        if (resourceName == LanguageManager.ConfigResourceName) return own;
        var extra = catalogue.Load(resourceName);
        if (own is null || extra is null) return own ?? extra;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            var ownDoc = XDocument.Load(XmlReader.Create(new StringReader(own.Text), settings));
            var extraDoc = XDocument.Load(XmlReader.Create(new StringReader(extra.Text), settings));
            var root = ownDoc.Root!;
            var have = new HashSet<string>(root.Elements().Select(e => e.Name.LocalName), StringComparer.Ordinal);
            foreach (var e in extraDoc.Root?.Elements() ?? Enumerable.Empty<XElement>())
                if (have.Add(e.Name.LocalName)) root.Add(new XElement(e));
            return new LocalisationText(ownDoc.ToString(), own.Origin + " + " + extra.Origin);
        }
        catch (XmlException e)
        {
            Log.Warning($"the catalogue's table {resourceName} could not be read: {e.Message}");
            return own;
        }
    }
}
