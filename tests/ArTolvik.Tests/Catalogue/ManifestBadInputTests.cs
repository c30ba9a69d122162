/*
 * Feeds malformed manifest bytes to ManifestFile and ManifestReader and checks that they answer
 * with ManifestFormatException. The first class damages known positions: hand-written hex for the
 * outer structure, and CatalogueSamples output with bytes overwritten for the fields inside an
 * item. The second applies random damage to a valid file and accepts either that exception or a
 * result that can be used and written again. The offset constants follow the field order of the
 * format and must change with it.
 */
using CsCheck;
using ArTolvik.Catalogue;

namespace ArTolvik.Tests.Catalogue;

public class ManifestBadInputTests
{
    // Each row: a malformed file, the offset the reader must name, and a word of its message.
    public static TheoryData<string, string, int, string> Cases => new()
    {
        { "empty file", "", 0, "int32" },
        { "count cut short", "0100", 0, "int32" },
        { "name length past the end", "01000000 7F 426F 00000000", 4, "past the end" },
        { "over-long length prefix (six groups)", "01000000 808080808000", 4, "over-long" },
        { "length prefix beyond a 32-bit int", "01000000 FFFFFFFF0F", 4, "over-long" },
        { "invalid UTF-8", "01000000 02 C328 00000000", 4, "UTF-8" },
        { "UTF-8 surrogate half", "01000000 03 EDA080 00000000", 4, "UTF-8" },
        { "negative category count", "FFFFFFFF", 0, "negative" },
        { "2^31-1 categories in a tiny file", "FFFFFF7F 00 00000000", 0, "category count" },
        { "negative item count", "01000000 00 FEFFFFFF", 5, "negative" },
        { "huge item count", "01000000 00 00000010" + Zeros(40), 5, "item count" },
        { "bytes after the last category", "00000000 00", 4, "left over" },
    };

    /// <summary>
    /// The offset names the start of the field that failed, not the byte where reading stopped. In
    /// 01000000 00 FEFFFFFF the category count takes bytes 0 to 3 and the empty name byte 4, so the
    /// negative item count is reported at 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void MalformedFileFailsWithOffset(string why, string hex, int offset, string word)
    {
        var e = Assert.Throws<ManifestFormatException>(() => ManifestFile.Read(CatalogueSamples.Hex(hex)));
        Assert.True(e.Offset == offset, $"{why}: offset {e.Offset}, expected {offset} ({e.Message})");
        Assert.Contains(word, e.Message, StringComparison.OrdinalIgnoreCase);
        Assert.EndsWith($"at byte offset {offset}", e.Message);
    }

    /// <summary>
    /// A length prefix carries seven bits per byte, and a set high bit means another byte follows.
    /// 8080 and FF therefore end in the middle of a prefix, 05 4142 promises five bytes and has
    /// two, and 8080808010 sets bit 32, beyond a 32-bit int.
    /// </summary>
    [Theory]
    [InlineData("8080", "past the end")]
    [InlineData("05 4142", "past the end")]
    [InlineData("8080808010", "over-long")]
    [InlineData("FF", "past the end")]
    public void StringReadFailsAtItsStart(string hex, string word)
    {
        var reader = new ManifestReader(CatalogueSamples.Hex(hex));
        var e = Assert.Throws<ManifestFormatException>(() => reader.ReadString());
        Assert.Equal(0, e.Offset);
        Assert.Contains(word, e.Message, StringComparison.Ordinal);
    }

    // Offsets inside an item record of one category "C" (starts at 10).
    public static TheoryData<string, Action<byte[]>, string> ItemCorruptions => new()
    {
        { "unknown AR mode", b => b[AfterPassword(b)] = 9, "AR mode" },
        { "negative AR mode", b => BitConverter.GetBytes(-1).CopyTo(b, AfterPassword(b)), "AR mode" },
        { "unknown resource type", b => b[ResourceTypeOffset] = 2, "resource type" },
        { "GPS count too big", b => BitConverter.GetBytes(int.MaxValue).CopyTo(b, GpsCountOffset), "GPS location count" },
        { "tag count negative", b => BitConverter.GetBytes(int.MinValue).CopyTo(b, AfterPassword(b) + 5), "negative tag" },
    };

    /// <summary>
    /// The item follows the category count (4), the name C with its prefix (2) and the item count
    /// (4), which makes 10. Its five leading strings are empty and take one prefix byte each, so
    /// the GPS count is at 15.
    /// </summary>
    private const int GpsCountOffset = 10 + 5;
    /// <summary>
    /// Skips zero GPS and opening-times counts (4 each), thirteen empty social strings and an empty
    /// password, giving 37, where the AR mode starts. The parameter is ignored, so null can be
    /// passed.
    /// </summary>
    private static int AfterPassword(byte[] _) => GpsCountOffset + 4 + 4 + 13 + 1;
    /// <summary>
    /// Goes on past the AR mode (4), tracking flag (1), tag count (4), resource count (4) and the
    /// one-letter resource name with its prefix (2), to 52.
    /// </summary>
    private static int ResourceTypeOffset => AfterPassword(null!) + 4 + 1 + 4 + 4 + 2;

    [Theory]
    [MemberData(nameof(ItemCorruptions))]
    public void CorruptItemFailsWithClearMessage(string why, Action<byte[]> corrupt, string word)
    {
        var item = new ArCategoryItem();
        item.resourceHandler.AddResource("r", "u", "h", 1);
        byte[] bytes = CatalogueSamples.Bytes(CatalogueSamples.Category("C", item));
        corrupt(bytes);
        var e = Assert.Throws<ManifestFormatException>(() => ManifestFile.Read(bytes));
        Assert.True(e.Message.Contains(word, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    [Theory]
    [InlineData((byte)'o')] // an opening-times line
    [InlineData((byte)'m')] // a contact link
    [InlineData((byte)'u')] // a resource address
    [InlineData((byte)'n')] // a bundle name
    public void InvalidUtf8IsFoundInEveryPartOfTheRecord(byte marker)
    {
        var item = new ArCategoryItem { openTimes = new[] { "o" } };
        var social = new Social { mail = "m" };
        item.socialInfo = social;
        item.resourceHandler.AddAssetBundleResource("r", "n", "u", "h", 1);
        byte[] bytes = CatalogueSamples.Bytes(CatalogueSamples.Category("C", item));
        // The search takes the first matching byte, so a marker letter must not turn up earlier in
        // the record as text, length or count. The strings are one letter long, which puts the
        // length prefix, where the error is reported, one byte before the letter.
        int at = Array.IndexOf(bytes, marker);
        bytes[at] = 0xFF;
        var e = Assert.Throws<ManifestFormatException>(() => ManifestFile.Read(bytes));
        Assert.Equal(at - 1, e.Offset);
        Assert.Contains("UTF-8", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DuplicateResourceNameIsRefusedNotDropped()
    {
        var item = new ArCategoryItem();
        item.resourceHandler.AddResource("a", "u1", "h", 1);
        item.resourceHandler.AddResource("b", "u2", "h", 1);
        byte[] bytes = CatalogueSamples.Bytes(CatalogueSamples.Category("C", item));
        // The name is changed in the written bytes, so the file itself lists two resources called
        // a. The error belongs to the length prefix of the second.
        int second = Array.LastIndexOf(bytes, (byte)'b');
        bytes[second] = (byte)'a';
        var e = Assert.Throws<ManifestFormatException>(() => ManifestFile.Read(bytes));
        Assert.Equal(second - 1, e.Offset);
    }

    [Fact]
    public void EveryTruncationOfAFullFileFailsCleanly()
    {
        byte[] full = CatalogueSamples.Bytes(
            CatalogueSamples.Category("Libri", CatalogueSamples.FullItem("Uno"), CatalogueSamples.FullItem("Due")),
            CatalogueSamples.Category("Vuota"));
        // A cut can fall exactly between two fields; the failing field then starts at the end, so
        // an offset equal to length is allowed. Reading the whole file afterwards shows that the
        // cuts cause the failures.
        for (int length = 0; length < full.Length; length++)
        {
            var e = Assert.Throws<ManifestFormatException>(() => ManifestFile.Read(full, 0, length));
            Assert.InRange(e.Offset, 0, length);
        }
        Assert.Equal(2, ManifestFile.Read(full).Length);
    }

    [Fact]
    public void HugeCountsAllocateNothingTheFileCannotHold()
    {
        // Forty bytes claiming 2^31-1 strings of opening times: must fail without building the array.
        var item = new ArCategoryItem();
        byte[] bytes = CatalogueSamples.Bytes(CatalogueSamples.Category("C", item));
        BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, GpsCountOffset + 4);
        ManifestFile.Read(CatalogueSamples.Bytes(CatalogueSamples.Category("C", item))); // warm up
        // Counts this thread only, so tests running in parallel don't disturb it. The limit leaves
        // room for the exception, while an array of 2^31-1 references would need gigabytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<ManifestFormatException>(() => ManifestFile.Read(bytes));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 64 * 1024, $"allocated {allocated} bytes for a {bytes.Length}-byte file");
    }

    [Fact]
    public void MissingFileReadsAsNoCatalogueAndBadFileThrowsTheOneType()
    {
        string folder = Directory.CreateTempSubdirectory("artolvik-manifest").FullName;
        try
        {
            var manifest = new AppManifestInfo.ApplicationManifest(Path.Combine(folder, "manifest.bin"));
            Assert.False(manifest.HasManifestFile());
            Assert.Null(manifest.ReadFromBinary());

            File.WriteAllBytes(manifest.Path, CatalogueSamples.Hex("01000000 05 426F"));
            Assert.True(manifest.HasManifestFile());
            Assert.Throws<ManifestFormatException>(() => manifest.ReadFromBinary());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Zeros(int bytes) => new('0', bytes * 2);
}

public class ManifestMutationTests
{
    // Property: whatever a damaged file holds, reading it either works (and every part of the result
    // can be used) or fails with the one format exception.
    [Fact]
    public void DamagedFilesFailOnlyWithTheFormatException()
    {
        byte[] valid = CatalogueSamples.Bytes(
            CatalogueSamples.Category("Libri", CatalogueSamples.FullItem("Uno"), CatalogueSamples.FullItem("Due")),
            CatalogueSamples.Category("Vuota"));
        // Damage is one to six edits applied in turn: kind 0 overwrites a byte, 1 inserts one and
        // 2 cuts the file off from that position.
        var genDamage = Gen.Select(Gen.Int[0, valid.Length - 1], Gen.Byte, Gen.Int[0, 2]).Array[1, 6];
        genDamage.Sample(damage =>
        {
            var bytes = valid.ToList();
            foreach (var (at, value, kind) in damage)
            {
                // An earlier cut can leave the file shorter than the position drawn, so it is
                // pulled back to the last byte. A cut at 0 empties the file; the index is then -1
                // and the remaining edits are dropped.
                int i = Math.Min(at, bytes.Count - 1);
                if (i < 0) break;
                if (kind == 0) bytes[i] = value;
                else if (kind == 1) bytes.Insert(i, value);
                else bytes.RemoveRange(i, bytes.Count - i);
            }
            ArCategory[] read;
            try
            {
                read = ManifestFile.Read(bytes.ToArray());
            }
            catch (ManifestFormatException)
            {
                return;
            }
            // These members would throw if the reader had left one null, and the write afterwards
            // fails if the reader let through a value the writer refuses.
            foreach (var item in read.SelectMany(c => c.items))
            {
                _ = item.openTimes.Length + item.socialInfo.LinkedIn.Length;
                _ = item.resourceHandler.Entries.Count;
            }
            ManifestFile.Write(read, isStoreBuild: false);
        }, iter: 2000);
    }
}
