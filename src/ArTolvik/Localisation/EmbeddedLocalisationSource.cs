/*
 * Reads language tables from the manifest resources of the assembly that holds this class; Load
 * fetches one by its bare name, and TableNames lists the bare names by cutting off the folder
 * prefix and the four characters of ".xml", leaving out the configuration.
 */
using System.Reflection;
using System.Text;

namespace ArTolvik.Localisation;

/// <summary>The tables shipped inside the app: Localisation/Tables/&lt;name&gt;.xml.</summary>
public sealed class EmbeddedLocalisationSource : ILocalisationSource
{
    private const string Folder = "Localisation/Tables/";
    private readonly Assembly assembly = typeof(EmbeddedLocalisationSource).Assembly;

    public LocalisationText? Load(string resourceName)
    {
        var path = Folder + resourceName + ".xml";
        // The lookup is case-sensitive and gives null for a name that is not embedded, which Load
        // passes on to its caller.
        using var stream = assembly.GetManifestResourceStream(path);
        if (stream is null) return null;
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return new LocalisationText(reader.ReadToEnd(), path);
    }

    /// <summary>Names of every table shipped (without the configuration).</summary>
    public IReadOnlyList<string> TableNames() =>
        assembly.GetManifestResourceNames()
                .Where(n => n.StartsWith(Folder, StringComparison.Ordinal) && n.EndsWith(".xml", StringComparison.Ordinal))
                .Select(n => n[Folder.Length..^4])
                .Where(n => n != LanguageManager.ConfigResourceName)
                .OrderBy(n => n, StringComparer.Ordinal)
                .ToArray();
}
