using System.Collections.Concurrent;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Platform.Bundles;

/// <summary>
/// Turns checked asset bytes into engine objects: texts, templates, textures, models, sounds and clips. A backend
/// that wants another form of a kind (say, a texture already on the GPU) registers its own decoder for it.
/// </summary>
public sealed class BundleAssetDecoders
{
    private readonly ConcurrentDictionary<BundleAssetType, Func<BundleAsset, object?>> decoders = new();

    public BundleAssetDecoders()
    {
        Register(BundleAssetType.Text, a => new TextAsset(a.Data) { Name = a.Name });
        Register(BundleAssetType.Template, a => Template.Parse(a.GetText(), a.Name));
        Register(BundleAssetType.Texture, a => Texture2D.Decode(a.Data, a.Name));
        Register(BundleAssetType.Model, a => new ModelAsset(a.Data) { Name = a.Name });
        Register(BundleAssetType.VideoClip, a => NamedClip(a));
        // A clip may carry a "name" of its own: clips looked up by what they say (a letter, a word) share names across
        // languages, which the bundle's unique asset names cannot.
        Register(BundleAssetType.Audio, a => new AudioClip(a.Data, AudioFormat(a)) { Name = a.Info.GetProperty("name") ?? a.Name });
    }

    /// <summary>The set every bundle uses unless it is given its own.</summary>
    public static BundleAssetDecoders Default { get; } = new();

    public void Register(BundleAssetType type, Func<BundleAsset, object?> decoder) => decoders[type] = decoder;

    public bool Handles(BundleAssetType type) => decoders.ContainsKey(type);

    private static VideoClip NamedClip(BundleAsset a)
    {
        var clip = a.FilePath is { } file ? new VideoClip(file) : new VideoClip(a.Data);
        clip.Name = a.Name;
        return clip;
    }

    private static string AudioFormat(BundleAsset a)
    {
        var format = a.Info.GetProperty("format") ?? Path.GetExtension(a.Info.Entry).TrimStart('.');
        return format.ToLowerInvariant();
    }

    internal object? Decode(BundleAsset asset) =>
        decoders.TryGetValue(asset.Type, out var decode) ? decode(asset) : null;
}
