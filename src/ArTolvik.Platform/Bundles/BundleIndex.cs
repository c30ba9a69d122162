/*
 * Converts between the JSON index of a bundle and a list of asset descriptions. Parse is the
 * strict direction: it refuses bad input with an AssetBundleException at the first broken rule and
 * builds the index only once the whole list has passed. ToJson writes the same fields in the other
 * direction and checks only the asset type. TypeText and ParseType are the two halves of one
 * mapping, and the size limits declared here bound what Parse accepts. Instances have no setters,
 * and parsing shares no state between calls.
 */
using System.Text;
using System.Text.Json;

namespace ArTolvik.Platform.Bundles;

/// <summary>The "bundle.json" entry: the bundle's name and its assets by name.</summary>
public sealed class BundleIndex
{
    /// <summary>
    /// Parse refuses an asset whose entry equals this name, so an index cannot list itself as an
    /// asset.
    /// </summary>
    public const string EntryName = "bundle.json";
    public const int FormatVersion = 1;
    /// <summary>The largest index read; the entry is read up to one byte more than this, never in full first.</summary>
    public const int MaxIndexBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The largest single asset: a book's video runs to a few minutes, so a quarter of a gigabyte leaves room.
    /// A declared size above it is refused before any memory is taken for it.
    /// </summary>
    public const long MaxAssetBytes = 256L * 1024 * 1024;

    /// <summary>The largest asset held in memory once loaded (textures, models, sounds, texts); videos stream from a file.</summary>
    public const long MaxInMemoryAssetBytes = 64L * 1024 * 1024;

    /// <summary>The largest total of all declared asset sizes of one bundle.</summary>
    public const long MaxBundleBytes = 512L * 1024 * 1024;

    /// <summary>
    /// Keeps the list it is given, neither copied nor checked. The uniqueness, size and name rules
    /// hold because Parse enforces them before calling this, so a caller building an index directly
    /// has to keep them itself.
    /// </summary>
    public BundleIndex(string name, IReadOnlyList<BundleAssetInfo> assets)
    {
        Name = name;
        Assets = assets;
    }

    public string Name { get; }
    public IReadOnlyList<BundleAssetInfo> Assets { get; }

    /// <summary>
    /// Must stay the mirror of ParseType: a new enum member needs an arm in both, or ToJson throws
    /// for it. The text is not always the member name, as VideoClip is written "video".
    /// </summary>
    public static string TypeText(BundleAssetType type) => type switch
    {
        BundleAssetType.Binary => "binary",
        BundleAssetType.Text => "text",
        BundleAssetType.Texture => "texture",
        BundleAssetType.Model => "model",
        BundleAssetType.Audio => "audio",
        BundleAssetType.VideoClip => "video",
        BundleAssetType.Template => "template",
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// The match is exact and case-sensitive, so "Video" is refused just like an unknown word.
    /// </summary>
    public static BundleAssetType ParseType(string? text) => text switch
    {
        "binary" => BundleAssetType.Binary,
        "text" => BundleAssetType.Text,
        "texture" => BundleAssetType.Texture,
        "model" => BundleAssetType.Model,
        "audio" => BundleAssetType.Audio,
        "video" => BundleAssetType.VideoClip,
        "template" => BundleAssetType.Template,
        _ => throw new AssetBundleException($"bundle index names an unknown asset type '{text}'"),
    };

    public byte[] ToJson()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so its block has to close before ToArray; otherwise the
        // end of the JSON would be missing from the result.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteString("name", Name);
            w.WriteStartArray("assets");
            foreach (var a in Assets)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Name);
                w.WriteString("type", TypeText(a.Type));
                w.WriteString("entry", a.Entry);
                w.WriteNumber("size", a.Size);
                w.WriteString("sha256", a.Sha256);
                if (a.Properties.Count > 0)
                {
                    w.WriteStartObject("properties");
                    // Ordinal order makes the output independent of how the dictionary enumerates,
                    // so equal properties give equal bytes. Assets keep their list order.
                    foreach (var (key, value) in a.Properties.OrderBy(p => p.Key, StringComparer.Ordinal))
                        w.WriteString(key, value);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Parses and checks an index: every name valid and unique, every entry name safe.</summary>
    public static BundleIndex Parse(ReadOnlySpan<byte> json)
    {
        if (json.Length > MaxIndexBytes) throw new AssetBundleException("bundle index is too large");
        JsonDocument doc;
        try
        {
            // The document keeps reading from the memory it was parsed from, which a span cannot
            // provide, hence the copy. An index nests four levels deep (root, asset list, asset,
            // properties), so 16 leaves room while deeper input ends as a JsonException.
            doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new AssetBundleException("bundle index is not valid JSON: " + e.Message, e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new AssetBundleException("bundle index is not a JSON object");
            // A missing format, or a number that is no int such as 1.5, becomes -1, which never
            // equals FormatVersion and so is refused below.
            var format = root.TryGetProperty("format", out var f) && f.TryGetInt32(out var fv) ? fv : -1;
            if (format != FormatVersion) throw new AssetBundleException($"bundle index format {format} is not supported");
            var name = ReadString(root, "name", "bundle");
            if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new AssetBundleException("bundle index has no asset list");

            var assets = new List<BundleAssetInfo>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            // Entries differing only in case count as duplicates, since they would be one file on
            // a case-insensitive disk. Asset names above are compared exactly, so "A" and "a" may
            // both exist.
            var entries = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var total = 0L;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) throw new AssetBundleException("bundle index asset is not an object");
                var assetName = ReadString(item, "name", "asset");
                var type = ParseType(ReadString(item, "type", $"asset '{assetName}'"));
                var entry = ReadString(item, "entry", $"asset '{assetName}'");
                BundleEntryName.Validate(entry);
                if (entry == EntryName) throw new AssetBundleException($"asset '{assetName}' points at the index itself");
                if (!item.TryGetProperty("size", out var s) || !s.TryGetInt64(out var size) || size < 0)
                    throw new AssetBundleException($"asset '{assetName}' has no valid size");
                if (size > MaxAssetBytes) throw new AssetBundleException($"asset '{assetName}' is too large ({size} bytes)");
                // Videos can stream from a file, so they get the higher limit: 100 MiB passes as a
                // video but is refused as a texture, which stops at 64 MiB.
                if (type != BundleAssetType.VideoClip && size > MaxInMemoryAssetBytes)
                    throw new AssetBundleException($"asset '{assetName}' is too large for a {TypeText(type)} ({size} bytes)");
                // Cannot overflow: the total is at most 512 MiB before each addition and a single
                // size at most 256 MiB, so the sum stays within 768 MiB.
                total += size;
                if (total > MaxBundleBytes) throw new AssetBundleException($"bundle assets add up to more than {MaxBundleBytes} bytes");
                var sha = ReadString(item, "sha256", $"asset '{assetName}'");
                // Checksums are later compared as plain strings with lower-case hex, so an
                // upper-case digest could never match and is refused here.
                if (sha.Length != 64 || !sha.All(char.IsAsciiHexDigitLower))
                    throw new AssetBundleException($"asset '{assetName}' has no valid sha256");
                var props = new Dictionary<string, string>(StringComparer.Ordinal);
                if (item.TryGetProperty("properties", out var p))
                {
                    if (p.ValueKind != JsonValueKind.Object) throw new AssetBundleException($"asset '{assetName}' properties are not an object");
                    // Values that are not strings keep their raw JSON text: 12.5 becomes "12.5"
                    // and true becomes "true". A repeated key keeps its last value.
                    foreach (var prop in p.EnumerateObject())
                        props[prop.Name] = prop.Value.ValueKind == JsonValueKind.String ? prop.Value.GetString()! : prop.Value.GetRawText();
                }
                if (!names.Add(assetName)) throw new AssetBundleException($"duplicate asset name '{assetName}' in bundle index");
                if (!entries.Add(entry)) throw new AssetBundleException($"duplicate entry '{entry}' in bundle index");
                assets.Add(new BundleAssetInfo(assetName, type, entry, size, sha, props));
            }
            return new BundleIndex(name, assets);
        }
    }

    /// <summary>
    /// Returns a non-empty string without control characters, or throws. The "what" argument only
    /// names the culprit in the message, which is why the asset's name is read before its other
    /// fields.
    /// </summary>
    private static string ReadString(JsonElement obj, string property, string what)
    {
        if (!obj.TryGetProperty(property, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
            throw new AssetBundleException($"{what} has no '{property}' in bundle index");
        var text = v.GetString()!;
        if (text.Any(char.IsControl)) throw new AssetBundleException($"{what} has a control character in '{property}'");
        return text;
    }

    /// <summary>
    /// Invalid byte sequences do not throw; they decode to the replacement character U+FFFD.
    /// </summary>
    internal static string Utf8(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}
