namespace ArTolvik.Platform.Bundles;

/// <summary>One asset as the bundle index describes it.</summary>
/// <param name="Name">The name content looks the asset up by.</param>
/// <param name="Type">What the bytes are.</param>
/// <param name="Entry">The zip entry holding the bytes.</param>
/// <param name="Size">Uncompressed length in bytes.</param>
/// <param name="Sha256">Lower-case hex SHA-256 of the bytes, checked on every load.</param>
/// <param name="Properties">Small extra facts (pixel size of a texture, physical width of a target, clip length).</param>
public sealed record BundleAssetInfo(
    string Name,
    BundleAssetType Type,
    string Entry,
    long Size,
    string Sha256,
    IReadOnlyDictionary<string, string> Properties)
{
    public string? GetProperty(string key) => Properties.TryGetValue(key, out var value) ? value : null;
}
