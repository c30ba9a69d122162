/*
 * Checks that catalogues survive writing to bytes, reading back and a detour through JSON, first
 * for chosen cases and then for generated ones. Whole byte arrays and serialized JSON are
 * compared, so the records need no equality of their own. Other tests cover the store-build
 * filter, replacing a file on disk, and values the writer refuses or turns into empty ones. The
 * second class checks that read records stand apart from the input buffer and can be edited and
 * written again.
 */
using ArTolvik.Catalogue;
using CsCheck;

namespace ArTolvik.Tests.Catalogue;

public class ManifestRoundTripTests
{
    public static TheoryData<string, ArCategory[]> Catalogues => new()
    {
        { "no categories", Array.Empty<ArCategory>() },
        { "empty categories", new[] { CatalogueSamples.Category("A"), CatalogueSamples.Category("") } },
        { "unicode names", new[] { CatalogueSamples.Category("Città 🦕", CatalogueSamples.Item("Ünïcödé_日本語_😀", i => i.tags = new[] { "ß", "ﬁ", "\u0000nul" })) } },
        { "full items", new[] { CatalogueSamples.Category("Libri", CatalogueSamples.FullItem("Uno"), CatalogueSamples.FullItem("Due")) } },
        { "extremes", new[] { CatalogueSamples.Category(new string('x', 20000), CatalogueSamples.Item("E", i =>
            {
                i.arEnabledModes = ArCategoryItem.ArEnabledModes.Headset;
                // Negative zero equals zero and NaN equals nothing when compared as numbers, so it
                // takes the byte comparison to show that their exact bits are kept. Each value is
                // stored along with its negation.
                foreach (double d in new[] { double.MaxValue, double.MinValue, double.Epsilon, -0.0, double.NaN, double.PositiveInfinity, double.NegativeInfinity, BitConverter.Int64BitsToDouble(0x7FF0000000000123) })
                    i.gpsLocations.Add(new HighPrecisionPosition(d, -d));
                i.resourceHandler.AddResource("max", "u", "h", long.MaxValue);
                i.resourceHandler.AddAssetBundleResource("min", "b", "u2", "h", long.MinValue);
                i.openTimes = Enumerable.Range(0, 300).Select(n => n.ToString()).ToArray();
            })) } },
        { "many GPS and resources", new[] { CatalogueSamples.Category("G", CatalogueSamples.Item("P", i =>
            {
                // Even k adds a standard resource and odd k a bundle, so the two record shapes
                // alternate. Odd multiples of 3, such as 3 and 9, get an empty bundle name and
                // must come back as bundles all the same.
                for (int k = 0; k < 50; k++)
                {
                    i.gpsLocations.Add(new HighPrecisionPosition(k * 1.5, -k * 0.25));
                    if (k % 2 == 0) i.resourceHandler.AddResource("r" + k, "http://h/" + k, "v" + k, k);
                    else i.resourceHandler.AddAssetBundleResource("r" + k, k % 3 == 0 ? "" : "b" + k, "http://h/" + k, "v" + k, k);
                }
            })) } },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void WriteReadWriteGivesTheSameBytesAndRecords(string why, ArCategory[] catalogue)
    {
        byte[] bytes = ManifestFile.Write(catalogue, isStoreBuild: false);
        var back = ManifestFile.Read(bytes);
        // Equal bytes alone would not reveal a field that the writer leaves out, since it would be
        // missing both times. Comparing the JSON of the original with that of the read records
        // can.
        Assert.True(bytes.AsSpan().SequenceEqual(ManifestFile.Write(back, isStoreBuild: false)), why);
        Assert.Equal(ManifestJson.Serialize(catalogue, showSecrets: true), ManifestJson.Serialize(back, showSecrets: true));
    }

    /// <summary>
    /// The path is bytes, records, JSON, records, bytes, so a loss in either direction of the JSON
    /// conversion changes the final bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogues))]
    public void JsonDescriptionTurnsBackIntoTheSameBytes(string why, ArCategory[] catalogue)
    {
        byte[] bytes = ManifestFile.Write(catalogue, isStoreBuild: false);
        string json = ManifestJson.Serialize(ManifestFile.Read(bytes), showSecrets: true);
        Assert.True(bytes.AsSpan().SequenceEqual(ManifestFile.Write(ManifestJson.Parse(json), isStoreBuild: false)), why);
    }

    [Fact]
    public void ReadResourceEntriesKeepTheirKindAndOrder()
    {
        var back = ManifestFile.Read(CatalogueSamples.Bytes(CatalogueSamples.Category("L", CatalogueSamples.FullItem("Uno"))))[0].items[0];
        // In ordinal sorting Uno_Copertina would come before Uno_model, so this order shows that
        // the names are not sorted on the way.
        Assert.Equal(new[] { "UnoHandler", "Uno_model", "Uno_Copertina" }, back.resourceHandler.ResourceNames);
        var handler = Assert.IsType<AssetBundleResourceDownloadInfo>(back.resourceHandler.TryGetResource("UnoHandler"));
        Assert.Equal(("unohandler", "http://cdn.test/Uno/handler", "v3", 1_234_567L), (handler.AssetBundleName, handler.Url, handler.Hash, handler.ContentLength));
        // IsType wants the exact type, so an AssetBundleResourceDownloadInfo would not pass here.
        Assert.IsType<ResourceDownloadInfo>(back.resourceHandler.TryGetResource("Uno_Copertina"));
        Assert.Equal(ResourceDownloadInfo.ResourceInfoType.standard, back.resourceHandler.TryGetResource("Uno_Copertina")!.ResourceType);
        Assert.Null(back.category);
        Assert.False(back.allowInStoreBuild);
    }

    [Fact]
    public void StoreBuildKeepsAllowedItemsAndEmptyCategories()
    {
        var shown = CatalogueSamples.Item("Shown", i => i.allowInStoreBuild = true);
        var hidden = CatalogueSamples.Item("Hidden");
        var catalogue = new[] { CatalogueSamples.Category("Mixed", hidden, shown), CatalogueSamples.Category("Unreleased", CatalogueSamples.Item("Later")) };

        // The filter works on items, not categories: Unreleased loses its one item and stays as an
        // empty category.
        var store = ManifestFile.Read(ManifestFile.Write(catalogue, isStoreBuild: true));
        Assert.Equal(new[] { "Mixed", "Unreleased" }, store.Select(c => c.Name));
        Assert.Equal("Shown", Assert.Single(store[0].items).Name);
        Assert.Empty(store[1].items);
        Assert.Equal(3, ManifestFile.Read(ManifestFile.Write(catalogue, isStoreBuild: false)).Sum(c => c.items.Length));
    }

    [Fact]
    public void WriteToBinaryReplacesTheFileAndReadsBack()
    {
        string folder = Directory.CreateTempSubdirectory("artolvik-manifest").FullName;
        try
        {
            var manifest = new AppManifestInfo.ApplicationManifest(Path.Combine(folder, "manifest.bin"));
            // The old content is longer than the new, so a write that failed to shorten the file
            // would leave 5000 bytes instead of 14. The check for a single file in the folder
            // shows that nothing temporary stays behind.
            File.WriteAllText(manifest.Path, new string('z', 5000));
            manifest.WriteToBinary(new[] { CatalogueSamples.Category("Books") }, isStoreBuild: false);
            Assert.Equal(14, new FileInfo(manifest.Path).Length);
            Assert.Equal("Books", Assert.Single(manifest.ReadFromBinary()!).Name);
            Assert.Single(Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WriterRefusesWhatTheReaderWouldReject()
    {
        var badMode = CatalogueSamples.Item("M", i => i.arEnabledModes = (ArCategoryItem.ArEnabledModes)7);
        Assert.Throws<InvalidOperationException>(() => CatalogueSamples.Bytes(CatalogueSamples.Category("C", badMode)));
        var loneSurrogate = CatalogueSamples.Item("\ud800");
        // Assert.Throws wants the exact type, so an EncoderFallbackException, which derives from
        // ArgumentException, would not pass.
        Assert.Throws<ArgumentException>(() => CatalogueSamples.Bytes(CatalogueSamples.Category("C", loneSurrogate)));
    }

    [Fact]
    public void NullFieldsAreWrittenAsEmptyStrings()
    {
        // Null strings are written with length zero and null arrays with count zero, so after
        // reading, null and empty can't be told apart.
        var item = new ArCategoryItem { categoryItemAddress = null!, acessPassword = null!, tags = null!, openTimes = null! };
        item.socialInfo = default;
        var back = ManifestFile.Read(CatalogueSamples.Bytes(CatalogueSamples.Category("C", item)))[0].items[0];
        Assert.Equal("", back.categoryItemAddress);
        Assert.Equal("", back.socialInfo.LinkedIn);
        Assert.Empty(back.tags);
    }

    // Property: any catalogue the records can express survives write -> read, and so does its JSON.
    [Fact]
    public void AnyCatalogueSurvivesWriteAndRead()
    {
        // The JSON is made from the generated catalogue, not from the read one, so the last
        // comparison tests parsing without relying on the binary reader.
        GenCatalogue.Sample(catalogue =>
        {
            byte[] bytes = ManifestFile.Write(catalogue, isStoreBuild: false);
            var back = ManifestFile.Read(bytes);
            string json = ManifestJson.Serialize(catalogue, showSecrets: true);
            Assert.Equal(json, ManifestJson.Serialize(back, showSecrets: true));
            Assert.True(bytes.AsSpan().SequenceEqual(ManifestFile.Write(ManifestJson.Parse(json), isStoreBuild: false)));
        }, iter: 300);
    }

    /// <summary>
    /// Code points D800 to DFFF are left out because ConvertFromUtf32 throws on them and the writer
    /// refuses a lone surrogate. Static fields are initialised in the order they are written, and
    /// the later generators take the earlier ones as arguments, so moving one above what it uses
    /// would hand it null.
    /// </summary>
    private static readonly Gen<string> GenText = Gen.OneOf(
        Gen.String[Gen.Char.AlphaNumeric, 0, 12],
        Gen.Int[0, 0x10FFFF].Where(cp => cp is < 0xD800 or > 0xDFFF).Select(char.ConvertFromUtf32).Array[0, 6].Select(string.Concat),
        Gen.Const(""));

    /// <summary>
    /// Random bit patterns can reach NaN payloads, infinities and subnormal numbers; the second
    /// branch adds everyday values.
    /// </summary>
    private static readonly Gen<double> GenDouble = Gen.OneOf(Gen.Long.Select(BitConverter.Int64BitsToDouble), Gen.Double[-180, 180]);

    /// <summary>
    /// Modes stay within 0 to 3 because the writer refuses one such as 7. Resource names are drawn
    /// freely, so they can repeat within an item and the Add methods meet duplicates too.
    /// </summary>
    private static readonly Gen<ArCategoryItem> GenItem =
        Gen.Select(GenText.Array[6], Gen.Select(GenDouble, GenDouble).List[0, 4], GenText.Array[0, 3], GenText.Array[Social.FieldCount],
                Gen.Int[0, 3], Gen.Bool, GenText.Array[0, 4],
                Gen.Select(GenText, Gen.Bool, GenText.Array[3], Gen.Long).Array[0, 5])
            .Select((strings, gps, openTimes, social, modes, flag, tags, resources) =>
            {
                var item = new ArCategoryItem
                {
                    Name = strings[0], categoryItemName = strings[1], handlerPrefabName = strings[2],
                    categoryItemAddress = strings[3], categoryItemDescriptionKey = strings[4], acessPassword = strings[5],
                    openTimes = openTimes, tags = tags, arEnabledModes = (ArCategoryItem.ArEnabledModes)modes, useExtendedTracking = flag,
                };
                foreach (var (x, y) in gps) item.gpsLocations.Add(new HighPrecisionPosition(x, y));
                var s = new Social();
                for (int k = 0; k < Social.FieldCount; k++) s[k] = social[k];
                item.socialInfo = s;
                foreach (var (name, isBundle, values, length) in resources)
                {
                    if (isBundle) item.resourceHandler.AddAssetBundleResource(name, values[0], values[1], values[2], length);
                    else item.resourceHandler.AddResource(name, values[1], values[2], length);
                }
                return item;
            });

    private static readonly Gen<ArCategory[]> GenCatalogue =
        Gen.Select(GenText, GenItem.Array[0, 4]).Select((name, items) => new ArCategory { Name = name, items = items }).Array[0, 4];
}

public class ManifestReadRecordsTests
{
    [Fact]
    public void RecordsDoNotDependOnTheCallersBuffer()
    {
        byte[] bytes = CatalogueSamples.Bytes(CatalogueSamples.Category("C", CatalogueSamples.FullItem("Uno")));
        var item = ManifestFile.Read(bytes)[0].items[0];
        // If a string were decoded only when asked for, it would now come from zeroed bytes and
        // the asserts would fail.
        Array.Clear(bytes);
        Assert.Equal("v3", item.resourceHandler.TryGetResource("UnoHandler")!.Hash);
        Assert.Equal("Sat 9-12", item.openTimes[1]);
        Assert.Equal("mail-Uno", item.socialInfo.mail);
    }

    [Fact]
    public void EditsToReadRecordsAreWritten()
    {
        var original = new[] { CatalogueSamples.Category("C", CatalogueSamples.FullItem("Uno"), CatalogueSamples.FullItem("Due")) };
        var read = ManifestFile.Read(ManifestFile.Write(original, false));
        // The edits are a replaced array, a changed social field and an added resource, spread
        // over two items so that a change leaking into the other one shows. FullItem has three
        // resources, so the second item ends with four and the first keeps three.
        read[0].items[0].openTimes = new[] { "closed" };
        var social = read[0].items[1].socialInfo;
        social.Youtube = "yt";
        read[0].items[1].socialInfo = social;
        read[0].items[1].resourceHandler.AddResource("extra.jpg", "http://h/e.jpg", "e", 5);

        var again = ManifestFile.Read(ManifestFile.Write(read, false));
        Assert.Equal(new[] { "closed" }, again[0].items[0].openTimes);
        Assert.Equal("mail-Uno", again[0].items[0].socialInfo.mail);
        Assert.Equal("yt", again[0].items[1].socialInfo.Youtube);
        Assert.Equal(4, again[0].items[1].resourceHandler.Count);
        Assert.Equal(3, again[0].items[0].resourceHandler.Count);
    }
}
