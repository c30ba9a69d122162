/*
 * Pins the binary layout of the manifest by comparing written bytes with hex worked out by hand.
 * The expected bytes don't come from the writer, so a change made alike in writer and reader,
 * which a round trip would miss, shows up here. Numbers are little-endian, and strings are UTF-8
 * behind a length prefix.
 */
using ArTolvik.Catalogue;

namespace ArTolvik.Tests.Catalogue;

public class ManifestGoldenBytesTests
{
    /// <summary>
    /// The fourteen bytes are a four-byte category count, one prefix byte, five letters and a
    /// four-byte item count of zero.
    /// </summary>
    [Fact]
    public void OneEmptyCategoryIsFourteenBytes()
    {
        byte[] bytes = CatalogueSamples.Bytes(CatalogueSamples.Category("Books"));
        Assert.Equal(CatalogueSamples.Hex("01000000 05 426F6F6B73 00000000"), bytes);
        Assert.Equal("Books", Assert.Single(ManifestFile.Read(bytes)).Name);
    }

    /// <summary>
    /// The lowest seven bits come first, with the high bit set while more follow. 300 is 2 * 128 +
    /// 44, so it becomes 44 with the high bit set (AC) and then 02. 127 is the last length that
    /// fits in one byte.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(3, "03")]
    [InlineData(127, "7F")]
    [InlineData(128, "8001")]
    [InlineData(300, "AC02")]
    [InlineData(16384, "808001")]
    public void StringLengthPrefixIsSevenBitGroups(int length, string prefixHex)
    {
        using var stream = new MemoryStream();
        new ManifestWriter(stream).WriteString(new string('a', length));
        byte[] bytes = stream.ToArray();
        // The text is ASCII, one byte per character, so cutting length bytes off the end leaves
        // just the prefix.
        Assert.Equal(CatalogueSamples.Hex(prefixHex), bytes[..^length]);
        Assert.Equal(length, new ManifestReader(bytes).ReadString().Length);
    }

    [Fact]
    public void BareItemIsTheFiveStringsZeroCountsAndFlags()
    {
        var item = new ArCategoryItem { Name = "a", categoryItemName = "b", handlerPrefabName = "c", categoryItemAddress = "d", categoryItemDescriptionKey = "e" };
        byte[] expected = CatalogueSamples.Hex(
            "01000000 01 43 01000000" +           // one category "C", one item
            "01 61 01 62 01 63 01 64 01 65" +     // name, categoryItemName, HandlerPrefabName, address, description key
            "00000000" +                          // no GPS
            "00000000" +                          // no opening times
            "00000000000000000000000000" +        // thirteen empty social links
            "00" +                                // no password
            "01000000" +                          // Trackerless
            "01" +                                // extended tracking
            "00000000" +                          // no tags
            "00000000");                          // no resources
        item.arEnabledModes = ArCategoryItem.ArEnabledModes.Trackerless;
        item.useExtendedTracking = true;
        Assert.Equal(expected, CatalogueSamples.Bytes(CatalogueSamples.Category("C", item)));

        var back = ManifestFile.Read(expected)[0].items[0];
        Assert.Empty(back.gpsLocations);
        Assert.Empty(back.openTimes);
        Assert.Empty(back.tags);
        Assert.Equal(0, back.resourceHandler.Count);
        Assert.True(back.useExtendedTracking);
    }

    [Fact]
    public void HandCheckedItemWithGpsTagAndBothResourceKinds()
    {
        var item = new ArCategoryItem { Name = "X", acessPassword = "pw" };
        item.gpsLocations.Add(new HighPrecisionPosition(1.0, -2.0));
        item.tags = new[] { "é" };
        item.resourceHandler.AddResource("c", "u", "h", 258);
        // The bundle name is the second argument here but the last field in the file, after the
        // content length, and a standard resource has no such field. The 258 above is 0x0102, so
        // its low byte 02 comes first; -1 fills eight bytes with FF.
        item.resourceHandler.AddAssetBundleResource("b", "n", "v", "", -1);
        byte[] expected = CatalogueSamples.Hex(
            "01000000 00 01000000" +                               // one category with an empty name, one item
            "01 58 00 00 00 00" +                                  // "X" and four empty strings
            "01000000 000000000000F03F 00000000000000C0" +         // one GPS location: 1.0, -2.0
            "00000000" +
            "00000000000000000000000000" +
            "02 7077" +                                            // "pw"
            "00000000 00" +                                        // Tracker, no extended tracking
            "01000000 02 C3A9" +                                   // one tag "é" (two UTF-8 bytes)
            "02000000" +                                           // two resources
            "01 63 00000000 01 75 01 68 0201000000000000" +        // "c": standard, "u", "h", 258
            "01 62 01000000 01 76 00 FFFFFFFFFFFFFFFF 01 6E");     // "b": assetbundle, "v", "", -1, "n"
        Assert.Equal(expected, CatalogueSamples.Bytes(CatalogueSamples.Category("", item)));
    }

    [Fact]
    public void ReaderTakesAnyNonZeroByteAsTrue()
    {
        var item = new ArCategoryItem { Name = "a" };
        byte[] bytes = CatalogueSamples.Bytes(CatalogueSamples.Category("C", item));
        // Counting back from the end works only because the item has no tags and no resources,
        // which leaves two four-byte counts after the one-byte flag.
        int flagOffset = bytes.Length - 4 - 4 - 1; // before the tag and resource counts
        bytes[flagOffset] = 0x7F;
        Assert.True(ManifestFile.Read(bytes)[0].items[0].useExtendedTracking);
    }
}
