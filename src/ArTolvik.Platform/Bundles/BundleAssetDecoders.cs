using System.Collections.Concurrent;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Platform.Bundles;

/// <summary>
/// Turns checked asset bytes into engine objects. Text and templates decode here; the rendering, audio and video
/// backends register the kinds they own (textures, models, sounds, clips) when they start.
/// </summary>
public sealed class BundleAssetDecoders
{
    private readonly ConcurrentDictionary<BundleAssetType, Func<BundleAsset, object?>> decoders = new();

    public BundleAssetDecoders()
    {
        Register(BundleAssetType.Text, a => a.GetText());
        Register(BundleAssetType.Template, a => Template.Parse(a.GetText(), a.Name));
    }

    /// <summary>The set every bundle uses unless it is given its own.</summary>
    public static BundleAssetDecoders Default { get; } = new();

    public void Register(BundleAssetType type, Func<BundleAsset, object?> decoder) => decoders[type] = decoder;

    public bool Handles(BundleAssetType type) => decoders.ContainsKey(type);

    internal object? Decode(BundleAsset asset) =>
        decoders.TryGetValue(asset.Type, out var decode) ? decode(asset) : null;
}
