using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace ArTolvik.Platform.Bundles;

/// <summary>
/// Builds a bundle: a zip whose first entry is "bundle.json". The output depends only on what was added and in
/// which order (fixed entry times, no host data), so rebuilding the same sources gives the same bytes and hash.
/// </summary>
public sealed class AssetBundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly List<(BundleAssetInfo Info, byte[] Data)> assets = new();
    private readonly HashSet<string> names = new(StringComparer.Ordinal);
    private readonly HashSet<string> entries = new(StringComparer.OrdinalIgnoreCase);

    public AssetBundleWriter(string bundleName)
    {
        CheckName(bundleName, "bundle name");
        Name = bundleName;
    }

    public string Name { get; }
    public int Count => assets.Count;

    /// <summary>Whether an asset of that name is already in the bundle.</summary>
    public bool Contains(string name) => names.Contains(name);

    /// <summary>Adds an asset; the entry defaults to "type-folder/name + extension".</summary>
    public AssetBundleWriter Add(string name, BundleAssetType type, byte[] data, string extension = "",
        IReadOnlyDictionary<string, string>? properties = null, string? entry = null)
    {
        CheckName(name, "asset name");
        entry ??= FolderOf(type) + "/" + name + extension;
        BundleEntryName.Validate(entry);
        if (entry == BundleIndex.EntryName) throw new ArgumentException("the index entry name is reserved", nameof(entry));
        if (!names.Add(name)) throw new ArgumentException($"asset '{name}' is already in bundle '{Name}'", nameof(name));
        if (!entries.Add(entry))
        {
            names.Remove(name);
            throw new ArgumentException($"entry '{entry}' is already in bundle '{Name}'", nameof(entry));
        }
        var info = new BundleAssetInfo(name, type, entry, data.LongLength, Sha256Hex(data),
            new Dictionary<string, string>(properties ?? new Dictionary<string, string>(), StringComparer.Ordinal));
        assets.Add((info, data));
        return this;
    }

    public AssetBundleWriter AddText(string name, string text) =>
        Add(name, BundleAssetType.Text, Encoding.UTF8.GetBytes(text), ".txt");

    public AssetBundleWriter AddTemplate(string name, string json) =>
        Add(name, BundleAssetType.Template, Encoding.UTF8.GetBytes(json), ".json");

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return stream.ToArray();
    }

    public void WriteTo(Stream output)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        var index = new BundleIndex(Name, assets.Select(a => a.Info).ToList());
        WriteEntry(zip, BundleIndex.EntryName, index.ToJson(), CompressionLevel.Optimal);
        foreach (var (info, data) in assets)
            WriteEntry(zip, info.Entry, data, Compresses(info.Type) ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
    }

    /// <summary>Writes to a temporary file beside <paramref name="path"/> and renames it, so a reader never sees half a bundle.</summary>
    public void WriteToFile(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            WriteTo(file);
        File.Move(temp, full, overwrite: true);
    }

    public static string Sha256Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    private static void WriteEntry(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = FixedTime;
        using var s = entry.Open();
        s.Write(data);
    }

    // Pictures, video and zip-like data are already compressed; deflating them again only costs time on load.
    private static bool Compresses(BundleAssetType type) =>
        type is BundleAssetType.Text or BundleAssetType.Template or BundleAssetType.Model or BundleAssetType.Audio or BundleAssetType.Binary;

    private static string FolderOf(BundleAssetType type) => type switch
    {
        BundleAssetType.Texture => "textures",
        BundleAssetType.Model => "models",
        BundleAssetType.Audio => "audio",
        BundleAssetType.VideoClip => "video",
        BundleAssetType.Template => "templates",
        BundleAssetType.Text => "text",
        _ => "data",
    };

    private static void CheckName(string name, string what)
    {
        if (string.IsNullOrEmpty(name) || name.Any(char.IsControl))
            throw new ArgumentException($"invalid {what} '{name}'");
    }
}
