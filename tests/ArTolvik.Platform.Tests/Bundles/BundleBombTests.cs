/*
 * Feeds AssetBundle inputs whose unpacked size is far beyond their download size or their declared
 * bounds, and checks that opening is refused. Other tests load large clips, which go to a file in
 * the media folder and not into memory, and check that the file goes away on unload or on damage.
 * Allocated measures what an open or load costs, so large test arrays are built outside it. The
 * media folder is a static setting, pointed at a temporary directory for each test.
 */
using System.IO.Compression;
using System.Text;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Bundles;

namespace ArTolvik.Platform.Tests.Bundles;

/// <summary>Small downloads that would inflate into huge memory are refused before the memory is taken.</summary>
public sealed class BundleBombTests : IDisposable
{
    private readonly string media = Directory.CreateTempSubdirectory("artolvik-media-test").FullName;

    /// <summary>
    /// xUnit makes a new instance per test, so each one starts with an empty media folder.
    /// </summary>
    public BundleBombTests() => AssetBundle.MediaFolder = media;

    public void Dispose() => Directory.Delete(media, true);

    /// <summary>
    /// Compresses as hard as possible, unlike BundleFixtures.RawZip, to get the smallest file for
    /// the largest content.
    /// </summary>
    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must end before
        // ToArray; leaveOpen keeps the memory stream usable.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name, CompressionLevel.SmallestSize).Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    /// <summary>Rewrites the sizes that the zip's headers claim for one entry, as a crafted file would.</summary>
    private static void ClaimSize(byte[] zip, string entry, uint size)
    {
        var name = Encoding.ASCII.GetBytes(entry);
        // Scans for the two header signatures. The uncompressed size is at offset 22 and the name
        // at 30 in a local header, and at 24 and 46 in a central one. Both copies are changed, so
        // the zip agrees with itself about the false size.
        for (var i = 0; i + 46 < zip.Length; i++)
        {
            var local = zip[i] == 0x50 && zip[i + 1] == 0x4b && zip[i + 2] == 3 && zip[i + 3] == 4;
            var central = zip[i] == 0x50 && zip[i + 1] == 0x4b && zip[i + 2] == 1 && zip[i + 3] == 2;
            var nameAt = local ? i + 30 : central ? i + 46 : -1;
            // Matching the name as well skips other entries and signature bytes that merely occur
            // in compressed data.
            if (nameAt < 0 || nameAt + name.Length > zip.Length || !zip.AsSpan(nameAt, name.Length).SequenceEqual(name)) continue;
            BitConverter.GetBytes(size).CopyTo(zip, local ? i + 22 : i + 24);
        }
    }

    /// <summary>
    /// Counts every byte allocated on this thread, including those already collected, so it bounds
    /// the total and not just the peak. Work on other threads isn't seen.
    /// </summary>
    private static long Allocated(Action act)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        act();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_index_that_inflates_without_end_is_refused_after_the_limit(bool lyingHeaders)
    {
        // 300 MB of spaces inside a JSON string compress to a few hundred kilobytes.
        var index = new byte[300 * 1024 * 1024];
        Array.Fill(index, (byte)' ');
        var bundle = Zip(("bundle.json", index));
        if (lyingHeaders) ClaimSize(bundle, "bundle.json", 100);
        // Confirms that the input really is a small download.
        Assert.True(bundle.Length < 2 * 1024 * 1024);
        // Drops the 300 MB array so that it can be collected before the bundle is opened.
        index = null!;
        GC.Collect();
        AssetBundleException? refused = null;
        var allocated = Allocated(() => refused = Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromMemory(bundle)));
        Assert.True(allocated < 16L * 1024 * 1024, $"opening took {allocated / 1048576} MB");
        // With honest headers the claimed size alone refuses it; with lying ones only the claimed bytes are read.
        Assert.Contains(lyingHeaders ? "not valid JSON" : "too large", refused!.Message);
    }

    /// <summary>
    /// Each bundle comes from a function, so its large arrays are built only when that case runs.
    /// The last column is a piece of the expected message, which shows that the intended check
    /// refused the bundle and not another one.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Bombs => new()
    {
        {
            "one asset inflating a thousand times",
            () => Zip(("bundle.json", BundleFixtures.Index("v.avi", 200L * 1024 * 1024, new string('0', 64), type: "video")), ("v.avi", new byte[200 * 1024 * 1024])),
            "inflates"
        },
        {
            "many small assets adding up",
            () =>
            {
                var w = new AssetBundleWriter("Bomb");
                // Each part is a modest 1 MB of zeros; only the sum of 100 MB is out of proportion
                // to the file.
                for (var i = 0; i < 100; i++) w.Add("Part" + i, BundleAssetType.Binary, new byte[1024 * 1024]);
                return w.ToBytes();
            },
            "inflate"
        },
        {
            "a texture declared larger than any page needs",
            () => BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 100L * 1024 * 1024, new string('0', 64), type: "texture")), ("data/a", [1])),
            "too large for a texture"
        },
        {
            "assets adding up beyond a bundle's total",
            () =>
            {
                // Three declared sizes of 200 MB make 600 MB. The zip holds no v0, v1 or v2, so
                // the total must be refused from the index before the entries are looked up.
                var assets = string.Join(",", Enumerable.Range(0, 3).Select(i => $"{{\"name\":\"V{i}\",\"type\":\"video\",\"entry\":\"v{i}\",\"size\":{200L * 1024 * 1024},\"sha256\":\"{new string('0', 64)}\"}}"));
                return BundleFixtures.RawZip(("bundle.json", Encoding.UTF8.GetBytes($"{{\"format\":1,\"name\":\"B\",\"assets\":[{assets}]}}")));
            },
            "add up"
        },
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void Bundles_that_would_inflate_beyond_their_bounds_are_refused_at_open(string what, Func<byte[]> make, string expected)
    {
        var bundle = make();
        var e = Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromMemory(bundle));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: '{e.Message}'");
    }

    [Fact]
    public void A_large_clip_streams_to_a_checked_file_and_goes_with_its_bundle()
    {
        var clip = new byte[12 * 1024 * 1024];
        // Random bytes don't compress, so the clip isn't refused for its inflation ratio.
        new Random(3).NextBytes(clip);
        var bytes = new AssetBundleWriter("Video").Add("Clip", BundleAssetType.VideoClip, clip, ".avi").ToBytes();
        var path = Path.Combine(media, "video.bundle");
        File.WriteAllBytes(path, bytes);
        clip = null!;
        bytes = null!;
        GC.Collect();

        var bundle = AssetBundle.LoadFromFile(path);
        BundleAsset? asset = null;
        var allocated = Allocated(() => asset = bundle.LoadAsset("Clip"));
        // Under 4 MB for a 12 MB clip means it was never held whole in an array here.
        Assert.True(allocated < 4 * 1024 * 1024, $"loading took {allocated / 1048576} MB");
        Assert.Empty(asset!.Data);
        var file = Assert.IsType<VideoClip>(asset.Object).FilePath!;
        Assert.Equal(asset.Info.Sha256, AssetBundleWriter.Sha256Hex(File.ReadAllBytes(file)));

        var request = bundle.LoadAssetAsync("Clip");
        // The clip is already loaded, so the request has its asset without being stepped.
        Assert.Same(asset, request.Asset);
        bundle.Unload(true);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_damaged_large_clip_fails_and_leaves_no_file()
    {
        var clip = new byte[10 * 1024 * 1024];
        new Random(4).NextBytes(clip);
        var bytes = new AssetBundleWriter("Video").Add("Clip", BundleAssetType.VideoClip, clip, ".avi").ToBytes();
        // The clip's bytes appear unchanged in the bundle, so a 64-byte piece from the middle
        // finds the place to damage.
        var at = bytes.AsSpan().IndexOf(clip.AsSpan(5_000_000, 64));
        // Flipping one bit changes the content but not the size, which leaves the checksum to
        // catch it.
        bytes[at] ^= 0x40;
        using var bundle = AssetBundle.LoadFromMemory(bytes);
        var request = bundle.LoadAssetAsync("Clip");
        while (request.MoveNext()) { }
        Assert.Contains("does not match its checksum", request.Error!.Message);
        // The failure isn't remembered as a loaded asset: a direct load fails as well.
        Assert.Throws<AssetBundleException>(() => bundle.LoadAsset("Clip"));
        // By the time the damage is known, part of the clip may have been written; nothing of it
        // may stay behind.
        Assert.Empty(Directory.EnumerateFiles(media));
    }
}
