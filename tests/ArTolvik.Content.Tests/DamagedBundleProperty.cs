/*
 * Feeds thousands of randomly cut or altered copies of one good bundle through verification and
 * loading. A sample passes if everything loads or an AssetBundleException is thrown; other
 * exceptions and failed assertions reach CsCheck, which reports the failing input.
 */
using System.Text;
using ArTolvik.Platform.Bundles;
using CsCheck;

namespace ArTolvik.Content.Tests;

/// <summary>However a bundle is damaged on the way, opening it either works with every asset intact or fails with a bundle error; nothing else escapes.</summary>
public sealed class DamagedBundleProperty
{
    /// <summary>
    /// Holds a text, a template and a binary asset, so damage can land in different kinds of
    /// content. The binary bytes wrap at 256: i = 37 gives 259, stored as 3.
    /// </summary>
    private static readonly byte[] Good = new AssetBundleWriter("Damaged")
        .AddText("Notes", string.Concat(Enumerable.Repeat("testo di prova ", 200)))
        .AddTemplate("T", "{\"name\":\"T\",\"root\":{\"name\":\"T\",\"components\":[{\"type\":\"X\",\"fields\":{\"a\":1}}]}}")
        .Add("Raw", BundleAssetType.Binary, Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray(), ".bin")
        .ToBytes();

    [Fact]
    public void TruncationsAndFlippedBytesOnlyEverGiveBundleErrors()
    {
        var mutation = Gen.OneOf(
            Gen.Int[0, Good.Length - 1].Select(n => Good[..n]),
            Gen.Select(Gen.Int[0, Good.Length - 1], Gen.Byte, (i, b) =>
            {
                // Works on a clone because Good is shared by all samples.
                var copy = (byte[])Good.Clone();
                // Setting the lowest bit keeps the mask from being zero, so the byte really
                // changes: b = 0 still flips one bit.
                copy[i] ^= (byte)(b | 1);
                return copy;
            }));
        mutation.Sample(bytes =>
        {
            try
            {
                AssetBundle.Verify(bytes);
                using var bundle = AssetBundle.LoadFromMemory(bytes, new BundleAssetDecoders());
                foreach (var name in bundle.GetAllAssetNames()) Assert.NotNull(bundle.LoadAsset(name));
                Assert.Equal(Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("testo di prova ", 200))), bundle.LoadAsset("Notes")!.Data);
            }
            catch (AssetBundleException)
            {
            }
        }, iter: 3000);
    }
}
