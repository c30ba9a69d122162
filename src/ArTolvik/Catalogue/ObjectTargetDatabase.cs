using System.Globalization;
using System.Xml;

namespace ArTolvik.Catalogue;

/// <summary>
/// The object-recognition database of an item: a ".xml" description naming its data file (which sits beside
/// it) and one entry per recognisable object, with the object's printed width in metres and where its picture
/// (JPEG or PNG) lies in the data file. Both files are downloaded, so everything is checked before use: no
/// document type, no path in the data file's name, pictures inside the file, bounded counts and sizes.
/// </summary>
public sealed class ObjectTargetDatabase
{
    public const int MaxObjects = 64;
    public const long MaxDataBytes = 64L * 1024 * 1024;
    public const float MaxWidthMetres = 5f;

    public sealed record Entry(string Name, float Width, byte[] Picture);

    private ObjectTargetDatabase(string name, IReadOnlyList<Entry> entries)
    {
        Name = name;
        Entries = entries;
    }

    public string Name { get; }

    public IReadOnlyList<Entry> Entries { get; }

    /// <summary>Reads the description at <paramref name="xmlPath"/> and the pictures from its data file.</summary>
    /// <exception cref="InvalidDataException">The description or its data file is not usable.</exception>
    public static ObjectTargetDatabase Read(string xmlPath)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = 1 << 20 };
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(xmlPath, settings);
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException("object database description is not readable: " + e.Message, e);
        }
        var root = doc.DocumentElement;
        if (root is null || root.Name != "ObjectDatabase") throw new InvalidDataException("object database description has no ObjectDatabase element");
        var dataName = root.GetAttribute("data");
        if (dataName.Length == 0 || Path.GetFileName(dataName) != dataName || dataName is "." or "..")
            throw new InvalidDataException($"object database data file name not usable: \"{dataName}\"");
        var dataPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(xmlPath))!, dataName);
        var info = new FileInfo(dataPath);
        if (!info.Exists) throw new InvalidDataException($"object database data file missing: {dataName}");
        if (info.Length > MaxDataBytes) throw new InvalidDataException($"object database data file too large: {info.Length} bytes");
        var data = File.ReadAllBytes(dataPath);

        var entries = new List<Entry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in root.ChildNodes.OfType<XmlElement>().Where(e => e.Name == "Object"))
        {
            if (entries.Count == MaxObjects) throw new InvalidDataException($"object database lists more than {MaxObjects} objects");
            var name = node.GetAttribute("name");
            if (name.Length == 0 || name.Length > 120 || !names.Add(name)) throw new InvalidDataException($"object name missing or repeated: \"{name}\"");
            if (!float.TryParse(node.GetAttribute("width"), NumberStyles.Float, CultureInfo.InvariantCulture, out var width)
                || !float.IsFinite(width) || width <= 0 || width > MaxWidthMetres)
                throw new InvalidDataException($"object {name}: width not usable");
            if (!long.TryParse(node.GetAttribute("offset"), NumberStyles.None, CultureInfo.InvariantCulture, out var offset)
                || !long.TryParse(node.GetAttribute("length"), NumberStyles.None, CultureInfo.InvariantCulture, out var length)
                || length <= 0 || offset > data.LongLength - length)
                throw new InvalidDataException($"object {name}: its picture does not lie inside the data file");
            entries.Add(new Entry(name, width, data.AsSpan((int)offset, (int)length).ToArray()));
        }
        return new ObjectTargetDatabase(root.GetAttribute("name"), entries);
    }
}
