/*
 * Feeds a bundle to BundleStreamVerifier in random chunks, as a download would arrive, and then
 * calls Complete with the full bytes. Entries stored uncompressed can be hashed as they pass; the
 * others are read again in Complete. CheckedOnTheWay tells the two apart, and the sawWholeBody
 * flag says whether the stream began at the first byte.
 */
using ArTolvik.Platform.Bundles;

namespace ArTolvik.Platform.Tests.Bundles;

/// <summary>A bundle checked against its own index while it streams in, in whatever chunks the network gives.</summary>
public sealed class BundleStreamVerifierTests
{
    private static byte[] Bundle()
    {
        // Random bytes end up stored, while the 5000 equal letters below are deflated, so both
        // ways of checking are used.
        var clip = new byte[300_000];
        new Random(9).NextBytes(clip);
        return new AssetBundleWriter("Streamed")
            .Add("Clip", BundleAssetType.VideoClip, clip, ".avi")
            .Add("Page", BundleAssetType.Texture, BundleFixtures.Png(16, 16, 90), ".png")
            .AddText("Notes", new string('n', 5000))
            .ToBytes();
    }

    private static BundleStreamVerifier Stream(byte[] bytes, int seed)
    {
        var verifier = new BundleStreamVerifier();
        var random = new Random(seed);
        for (var at = 0; at < bytes.Length;)
        {
            // Chunks are 1 to 69,999 bytes, so the 300 kB clip spans several and headers may be
            // split anywhere. The seed makes a failing split repeatable.
            var n = Math.Min(bytes.Length - at, random.Next(1, 70_000));
            verifier.Append(bytes.AsSpan(at, n));
            at += n;
        }
        return verifier;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_good_bundle_passes_and_its_stored_assets_need_no_second_read(int seed)
    {
        var bytes = Bundle();
        var verifier = Stream(bytes, seed);
        verifier.Complete(null, bytes, sawWholeBody: true);
        Assert.Equal(2, verifier.CheckedOnTheWay); // the clip and the picture are stored; the text is deflated and read again
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "a flipped byte in the stored clip", b => Flip(b, b.Length / 2) },
        { "a flipped byte in the deflated text", b => Flip(b, IndexOfEntryData(b, "text/Notes.txt") + 3) },
    };

    /// <summary>
    /// Changes one bit in a copy; the caller's array stays as it was.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x20;
        return copy;
    }

    /// <summary>
    /// Returns the offset just past the first occurrence of the entry name.
    /// </summary>
    private static int IndexOfEntryData(byte[] bytes, string entry)
    {
        var name = System.Text.Encoding.ASCII.GetBytes(entry);
        var at = bytes.AsSpan().IndexOf(name);
        return at + name.Length;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damage_anywhere_is_refused_whether_hashed_on_the_way_or_read_again(string what, Func<byte[], byte[]> damage)
    {
        var bytes = damage(Bundle());
        // The same damage must be caught both when the stream counts as whole and when everything
        // is read again.
        foreach (var whole in new[] { true, false })
        {
            var verifier = Stream(bytes, 4);
            var e = Assert.Throws<AssetBundleException>(() => verifier.Complete(null, bytes, whole));
            // A flipped bit in deflated data may break the unpacking or yield wrong content, so
            // either message will do.
            Assert.True(e.Message.Contains("Clip") || e.Message.Contains("Notes") || e.Message.Contains("cannot be read"), $"{what}: {e.Message}");
        }
    }

    [Fact]
    public void A_resumed_transfer_is_checked_in_full()
    {
        var bytes = Bundle();
        // Only the second half is streamed, as after a resumed download, so no hash taken on the
        // way can count.
        var verifier = Stream(bytes[(bytes.Length / 2)..], 5);
        verifier.Complete(null, bytes, sawWholeBody: false);
        Assert.Equal(0, verifier.CheckedOnTheWay);
    }
}
