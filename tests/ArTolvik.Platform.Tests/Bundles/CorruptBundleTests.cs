/*
 * Runs AssetBundle.Verify over a table of broken bundles and checks that each is refused with an
 * AssetBundleException whose message names the cause. The rows are mostly RawZip bundles with a
 * single fault, so the message fragment shows which check fired. A good bundle and a missing file
 * complete the picture.
 */
using System.Text;
using ArTolvik.Platform.Bundles;

namespace ArTolvik.Platform.Tests.Bundles;

/// <summary>Bundles come from the network: every malformed, truncated, tampered or unsafe one is refused with a clear error.</summary>
public sealed class CorruptBundleTests
{
    /// <summary>
    /// Seven bytes long, which is why the rows with a correct index declare size 7.
    /// </summary>
    private static readonly byte[] Data = Encoding.ASCII.GetBytes("payload");
    private static readonly string DataSha = BundleFixtures.Sha(Data);

    /// <summary>
    /// Each row holds a label for failure messages, the bundle bytes and the expected message
    /// fragment. The rows with an extra "evil" entry leave it out of the index, so names must be
    /// checked for the zip's entries and not just for the listed assets. A declared 9,999,999 bytes
    /// reaches the comparison with the real size, while 1L &lt;&lt; 40, a tebibyte, is refused as
    /// too large. Likewise "xyz" fails as hash text, but 64 zeros are well formed and fail only
    /// against the data.
    /// </summary>
    public static TheoryData<string, byte[], string> Bad()
    {
        var sample = BundleFixtures.Sample();
        // Works on a copy, because the truncated row needs the undamaged sample.
        var tampered = (byte[])sample.Clone();
        // Flip a byte inside the stored (uncompressed) video entry, past the zip headers.
        tampered[sample.Length / 2] ^= 0xFF;
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "not a valid zip" },
            { "garbage", Encoding.ASCII.GetBytes("this is not a zip file at all"), "not a valid zip" },
            { "truncated", sample[..(sample.Length / 2)], "not a valid zip" },
            { "no index", BundleFixtures.RawZip(("data/a", Data)), "has no bundle.json" },
            { "index not json", BundleFixtures.RawZip(("bundle.json", Encoding.ASCII.GetBytes("{nope"))), "not valid JSON" },
            { "index wrong format", BundleFixtures.RawZip(("bundle.json", Encoding.ASCII.GetBytes("{\"format\":9,\"name\":\"B\",\"assets\":[]}"))), "format 9" },
            { "zip-slip entry", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 7, DataSha)), ("data/a", Data), ("../../evil.sh", Data)), "unsafe bundle entry '../../evil.sh'" },
            { "absolute entry", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 7, DataSha)), ("data/a", Data), ("/tmp/evil", Data)), "absolute" },
            { "drive letter entry", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 7, DataSha)), ("data/a", Data), ("C:evil", Data)), "drive letter" },
            { "backslash entry", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 7, DataSha)), ("data/a", Data), ("..\\evil", Data)), "backslash" },
            { "duplicate entry", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 7, DataSha)), ("data/a", Data), ("data/a", Data)), "twice" },
            { "index points outside", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("../a", 7, DataSha)), ("data/a", Data)), "relative path segment" },
            { "index names missing entry", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/b", 7, DataSha))), "has no entry 'data/b'" },
            { "size mismatch", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 9_999_999, DataSha)), ("data/a", Data)), "the index says 9999999" },
            { "huge declared size", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 1L << 40, DataSha)), ("data/a", Data)), "too large" },
            { "unknown type", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 7, DataSha, type: "script")), ("data/a", Data)), "unknown asset type 'script'" },
            { "bad hash text", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 7, "xyz")), ("data/a", Data)), "no valid sha256" },
            { "checksum mismatch", BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 7, new string('0', 64))), ("data/a", Data)), "does not match its checksum" },
            { "tampered stored entry", tampered, "Clip" },
        };
    }

    [Theory]
    [MemberData(nameof(Bad))]
    public void VerifyRefusesWithAClearError(string what, byte[] bytes, string expected)
    {
        var e = Assert.Throws<AssetBundleException>(() => AssetBundle.Verify(bytes));
        // The ordinal comparison is exact and independent of culture; the label and the real
        // message are shown on failure.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: '{e.Message}' should mention '{expected}'");
    }

    [Fact]
    public void AGoodBundleVerifies()
    {
        // Passes when nothing is thrown. Without it, a Verify that refused everything would
        // satisfy the table above.
        AssetBundle.Verify(BundleFixtures.Sample());
    }

    [Fact]
    public void AMissingFileIsABundleErrorNamingThePath()
    {
        // The file system's own error must reach the caller as an AssetBundleException, so callers
        // have one type to catch.
        var e = Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromFile("/nonexistent/x.bundle"));
        Assert.Contains("/nonexistent/x.bundle", e.Message);
    }
}
