using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Bundles;

namespace ArTolvik.Tests.Download;

internal static class TestBundles
{
    /// <summary>A real bundle holding one text asset.</summary>
    public static byte[] Text(string name, string text) => new AssetBundleWriter(name).AddText("note", text).ToBytes();

    /// <summary>A cover bundle: one PNG picture of the given size.</summary>
    public static byte[] Cover(string name, int width = 4, int height = 3)
    {
        var texture = new Texture2D(width, height);
        texture.Fill(new ArTolvik.Platform.Color(1, 0, 0, 1));
        return new AssetBundleWriter(name).Add("cover", BundleAssetType.Texture, texture.EncodeToPng(), ".png").ToBytes();
    }

    public static byte[] Noise(int length, int seed = 1)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
    }
}
