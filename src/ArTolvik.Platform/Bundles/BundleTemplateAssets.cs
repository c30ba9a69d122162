using ArTolvik.Platform.Templates;

namespace ArTolvik.Platform.Bundles;

/// <summary>Resolves {"asset": name} template values from one or more opened bundles, first bundle first.</summary>
public sealed class BundleTemplateAssets : ITemplateAssetResolver
{
    private readonly AssetBundle[] bundles;

    public BundleTemplateAssets(params AssetBundle[] bundles)
    {
        this.bundles = bundles;
    }

    public object? Resolve(string assetName, Type wanted)
    {
        foreach (var bundle in bundles)
        {
            if (bundle.IsUnloaded || !bundle.Contains(assetName)) continue;
            var asset = bundle.LoadAsset(assetName);
            if (asset is null) continue;
            if (wanted.IsInstanceOfType(asset)) return asset;
            if (asset.Object is not null && wanted.IsInstanceOfType(asset.Object)) return asset.Object;
            if (wanted == typeof(byte[])) return asset.Data;
            if (wanted == typeof(string) && asset.Type == BundleAssetType.Text) return asset.GetText();
            if (wanted == typeof(string)) return asset.Name;
        }
        return null;
    }
}
