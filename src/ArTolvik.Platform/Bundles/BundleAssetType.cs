namespace ArTolvik.Platform.Bundles;

/// <summary>What kind of asset a bundle entry holds; written into bundle.json as lower-case text.</summary>
public enum BundleAssetType
{
    Binary,
    Text,
    Texture,
    Model,
    Audio,
    VideoClip,
    Template,
}
