using System.Runtime.CompilerServices;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Platform.Bundles;

/// <summary>
/// Resolves {"asset": name} template values from one or more opened bundles, first bundle first. A text asset
/// asked for as an <see cref="AnimatorController"/> or an <see cref="AnimationClip"/> is read as its JSON
/// description; a controller's clips are the text assets of the same bundles named by its states.
/// </summary>
public sealed class BundleTemplateAssets : ITemplateAssetResolver
{
    // One parsed controller or clip per bundle asset: every object built from the bundle shares it (a controller
    // holds no playing state; each animator keeps its own).
    private static readonly ConditionalWeakTable<BundleAsset, object> Parsed = new();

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
            if (asset.Type == BundleAssetType.Text && (wanted == typeof(AnimatorController) || wanted == typeof(AnimationClip)))
                return Animation(asset, wanted);
            if (wanted == typeof(string) && asset.Type == BundleAssetType.Text) return asset.GetText();
            if (wanted == typeof(string)) return asset.Name;
        }
        return null;
    }

    private object? Animation(BundleAsset asset, Type wanted)
    {
        if (Parsed.TryGetValue(asset, out var done)) return wanted.IsInstanceOfType(done) ? done : null;
        try
        {
            object parsed = wanted == typeof(AnimationClip)
                ? AnimationJson.ParseClip(asset.GetText())
                : AnimationJson.ParseController(asset.GetText(), name => Resolve(name, typeof(AnimationClip)) as AnimationClip);
            Parsed.AddOrUpdate(asset, parsed);
            return parsed;
        }
        catch (InvalidDataException e)
        {
            Log.Error($"asset '{asset.Name}': {e.Message}");
            return null;
        }
    }
}
