using System.Text;

namespace ArTolvik.Platform.Bundles;

/// <summary>An asset read from a bundle: its description, its checked bytes and, when a decoder is known for its type, the decoded object.</summary>
public sealed class BundleAsset
{
    internal BundleAsset(BundleAssetInfo info, byte[] data, string? filePath = null)
    {
        Info = info;
        Data = data;
        FilePath = filePath;
    }

    /// <summary>The checked file a large asset was streamed to instead of being held in <see cref="Data"/> (empty then).</summary>
    public string? FilePath { get; }

    public BundleAssetInfo Info { get; }
    public string Name => Info.Name;
    public BundleAssetType Type => Info.Type;
    public byte[] Data { get; }

    /// <summary>The decoded object (a texture, a clip, a template...), or null when no decoder handles the type.</summary>
    public object? Object { get; internal set; }

    public string GetText() => Encoding.UTF8.GetString(Data);

    public override string ToString() => $"{Name} ({BundleIndex.TypeText(Type)}, {Info.Size} bytes{(FilePath is null ? "" : ", streamed")})";
}
