using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Catalogue;

/// <summary>
/// The menu pictures of an item, on an object named item name + "MenuTextures" inside its content bundle.
/// </summary>
public sealed class ArItemMenuTextures : Component
{
    public Texture2D[] storeTextures = Array.Empty<Texture2D>();

    /// <summary>Icons of the trackerless list.</summary>
    public Texture2D[] trackerlessSelectionSprites = Array.Empty<Texture2D>();

    /// <summary>Pictures of the printed targets for the tracker list.</summary>
    public Texture2D[] targets = Array.Empty<Texture2D>();

    /// <summary>Pixel size of each picture of <see cref="targets"/>.</summary>
    public (int x, int y)[] originalTargetSizes = Array.Empty<(int x, int y)>();

    public bool loadTrackerTextures = true;

    public bool useCustomTrackerTextures;

    public static string ObjectName(ArCategoryItem item) => item.Name + "MenuTextures";

    protected override bool WantsFrameCallbacks => false;
}
