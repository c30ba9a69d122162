/*
 * Builds the catalogue objects and manifest bytes that the catalogue tests feed to the reader, the
 * formatters and the resource table. Item makes a small entry, FullItem goes through its callback
 * to fill the rest, Category groups items, and Bytes writes categories with ManifestFile.Write so
 * a test can read them back.
 */
using ArTolvik.Catalogue;

namespace ArTolvik.Tests.Catalogue;

internal static class CatalogueSamples
{
    /// <summary>
    /// The callback runs after the three names are set, so it may replace them. Item("Dino") starts
    /// with "Dino_name" and "DinoHandler".
    /// </summary>
    public static ArCategoryItem Item(string name, Action<ArCategoryItem>? fill = null)
    {
        var item = new ArCategoryItem { Name = name, categoryItemName = name + "_name", handlerPrefabName = name + "Handler" };
        fill?.Invoke(item);
        return item;
    }

    public static ArCategory Category(string name, params ArCategoryItem[] items) => new() { Name = name, items = items };

    public static byte[] Bytes(params ArCategory[] categories) => ManifestFile.Write(categories, isStoreBuild: false);

    /// <summary>
    /// Characters that are not hex digits are dropped first, so spaces may group the bytes; an odd
    /// number of digits left over throws FormatException.
    /// </summary>
    public static byte[] Hex(string hex) => Convert.FromHexString(string.Concat(hex.Where(char.IsAsciiHexDigit)));

    /// <summary>Every field filled, every resource kind present.</summary>
    public static ArCategoryItem FullItem(string name) => Item(name, i =>
    {
        i.categoryItemAddress = "Via Roma 1, Milano";
        i.categoryItemDescriptionKey = name + "_desc";
        i.gpsLocations.Add(new HighPrecisionPosition(45.4642, 9.19));
        i.gpsLocations.Add(new HighPrecisionPosition(-33.8688, 151.2093));
        i.openTimes = new[] { "Mon-Fri 9-18", "Sat 9-12" };
        var s = new Social();
        for (int k = 0; k < Social.FieldCount; k++) s[k] = $"{Social.FieldNames[k]}-{name}";
        i.socialInfo = s;
        i.acessPassword = "open sesame";
        i.arEnabledModes = ArCategoryItem.ArEnabledModes.TrackerAndTrackerless;
        i.useExtendedTracking = true;
        i.tags = new[] { "kids", "dinosaurs" };
        i.resourceHandler.AddAssetBundleResource(name + "Handler", name.ToLowerInvariant() + "handler", $"http://cdn.test/{name}/handler", "v3", 1_234_567);
        i.resourceHandler.AddAssetBundleResource(name + "_model", "", $"http://cdn.test/{name}/model", "v1", 99);
        i.resourceHandler.AddResource(name + "_Copertina", $"http://cdn.test/{name}/cover.png", "c1", 4096);
    });
}
