/*
 * Checks ManifestJson, which turns a JSON description into ArCategory records and records back
 * into text. Parse must report a bad description through ManifestJsonException with the path of
 * the offending value, and must fill in fields that were left out. Serialize must list properties
 * in a fixed order, compared here by their first positions in the text.
 */
using ArTolvik.Catalogue;

namespace ArTolvik.Tests.Catalogue;

public class ManifestJsonTests
{
    /// <summary>
    /// The path leads to the innermost value at fault, with array indexes counted from 0; a
    /// repeated resource name is blamed on the second entry, resourceHandler[1]. Text that isn't
    /// JSON is reported at the root, $. 1e999 is well-formed JSON but too large for a double.
    /// </summary>
    [Theory]
    [InlineData("{}", "$", "expected an array")]
    [InlineData("[{\"name\":\"C\",\"itmes\":[]}]", "$[0].itmes", "unknown property")]
    [InlineData("[{\"name\":\"C\",\"name\":\"D\"}]", "$[0].name", "twice")]
    [InlineData("[{\"items\":[{\"arEnabledModes\":\"Sideways\"}]}]", "$[0].items[0].arEnabledModes", "Tracker")]
    [InlineData("[{\"items\":[{\"arEnabledModes\":7}]}]", "$[0].items[0].arEnabledModes", "Tracker")]
    [InlineData("[{\"items\":[{\"tags\":[1]}]}]", "$[0].items[0].tags[0]", "expected a string")]
    [InlineData("[{\"items\":[{\"name\":\"\\ud800\"}]}]", "$[0].items[0].name", "surrogate")]
    [InlineData("[{\"items\":[{\"gpsLocations\":[{\"x\":1e999}]}]}]", "$[0].items[0].gpsLocations[0].x", "range")]
    [InlineData("[{\"items\":[{\"resourceHandler\":[{\"name\":\"a\"},{\"name\":\"a\"}]}]}]", "$[0].items[0].resourceHandler[1].name", "twice")]
    [InlineData("[{\"items\":[{\"resourceHandler\":[{\"name\":\"a\",\"AssetBundleName\":\"b\"}]}]}]", "$[0].items[0].resourceHandler[0].AssetBundleName", "assetbundle")]
    [InlineData("[{\"items\":[{\"resourceHandler\":[{\"ContentLength\":1.5}]}]}]", "$[0].items[0].resourceHandler[0].ContentLength", "whole number")]
    [InlineData("[", "$", "not valid JSON")]
    public void BadDescriptionNamesWhereItIsWrong(string json, string path, string word)
    {
        var e = Assert.Throws<ManifestJsonException>(() => ManifestJson.Parse(json));
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(word, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LeftOutFieldsAreEmptyAndNumbersOrNamesBothWork()
    {
        // AR mode 1 and resource type 0 are given as numbers, assetbundle as a name, and negative
        // infinity as a string because JSON has no number for it. The UnoHandler entry leaves out
        // AssetBundleName and must still become a bundle entry, with an empty bundle name.
        var c = ManifestJson.Parse("""
            [ { "name": "Libri", "items": [ {
                "name": "Uno", "arEnabledModes": 1, "allowInStoreBuild": true,
                "gpsLocations": [ { "x": 45.5, "y": "-Infinity" } ],
                "resourceHandler": [ { "name": "UnoHandler", "resourceType": "assetbundle", "Url": "u", "ContentLength": 9 },
                                     { "name": "cover", "resourceType": 0 } ] } ] } ]
            """);
        var item = Assert.Single(Assert.Single(c).items);
        Assert.Equal(ArCategoryItem.ArEnabledModes.Trackerless, item.arEnabledModes);
        Assert.True(item.allowInStoreBuild);
        Assert.Equal("", item.categoryItemAddress);
        Assert.Equal("", item.socialInfo.mail);
        Assert.Equal(double.NegativeInfinity, item.gpsLocations[0].y);
        Assert.Equal("", Assert.IsType<AssetBundleResourceDownloadInfo>(item.resourceHandler.TryGetResource("UnoHandler")).AssetBundleName);
        Assert.Equal(ResourceDownloadInfo.ResourceInfoType.standard, item.resourceHandler.TryGetResource("cover")!.ResourceType);
    }

    [Fact]
    public void PropertiesComeOutInFileOrder()
    {
        string json = ManifestJson.Serialize(new[] { CatalogueSamples.Category("C", CatalogueSamples.FullItem("Uno")) }, showSecrets: true);
        // The search below finds first occurrences, so a property used at several levels, such as
        // name, counts once, where the category begins. The quotes keep it from matching inside a
        // longer property name.
        string[] order =
        {
            "\"name\"", "\"items\"", "\"categoryItemName\"", "\"handlerPrefabName\"", "\"categoryItemAddress\"", "\"categoryItemDescriptionKey\"",
            "\"gpsLocations\"", "\"openTimes\"", "\"socialInfo\"", "\"phoneNumber\"", "\"LinkedIn\"", "\"acessPassword\"", "\"arEnabledModes\"",
            "\"useExtendedTracking\"", "\"tags\"", "\"resourceHandler\"", "\"resourceType\"", "\"Url\"", "\"Hash\"", "\"ContentLength\"", "\"AssetBundleName\"",
        };
        var positions = order.Select(p => json.IndexOf(p, StringComparison.Ordinal)).ToArray();
        // A missing property gives -1, which could still sort correctly in first place, so
        // presence is checked before order.
        Assert.All(positions, p => Assert.True(p >= 0));
        Assert.Equal(positions.Order(), positions);
    }
}
