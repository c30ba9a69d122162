/*
 * Makes the bundles and pieces of bundles that the other bundle tests share. Sample goes through
 * the real AssetBundleWriter and gives a valid bundle, while RawZip and Index together let a test
 * state entries, sizes and hashes that don't agree.
 */
using System.IO.Compression;
using System.Text;
using ArTolvik.Platform.Bundles;
using StbImageWriteSharp;

namespace ArTolvik.Platform.Tests.Bundles;

internal static class BundleFixtures
{
    public static byte[] Png(int width, int height, byte shade)
    {
        var rgba = new byte[width * height * 4];
        // Four bytes per pixel; green holds the pixel number modulo 256, so an 8 by 4 picture runs
        // from 0 to 31.
        for (var i = 0; i < rgba.Length; i += 4) { rgba[i] = shade; rgba[i + 1] = (byte)(i / 4 % 256); rgba[i + 2] = 40; rgba[i + 3] = 255; }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static byte[] Sample()
    {
        var big = new byte[700_000];
        // The fixed seed gives the same bytes on each call. At 700 kB this clip outweighs the
        // rest, so the middle of the file falls inside it.
        new Random(7).NextBytes(big);
        return new AssetBundleWriter("Sample")
            .Add("Page", BundleAssetType.Texture, Png(8, 4, 200), ".png", new Dictionary<string, string> { ["physicalWidth"] = "0.21" })
            .Add("Model", BundleAssetType.Model, Encoding.ASCII.GetBytes("glTF-bytes"), ".glb")
            .Add("Tone", BundleAssetType.Audio, new byte[] { 1, 2, 3, 4 }, ".wav")
            .Add("Clip", BundleAssetType.VideoClip, big, ".avi")
            .AddText("Notes", "città è")
            .AddTemplate("Thing", "{\"format\":1,\"name\":\"Thing\",\"root\":{\"name\":\"Thing\"}}")
            .ToBytes();
    }

    /// <summary>A zip written entry by entry, for bundles no writer of ours would make.</summary>
    public static byte[] RawZip(params (string Name, byte[] Data)[] entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return ms.ToArray();
    }

    /// <summary>
    /// Nothing is checked against the data. Only backslashes in the entry are escaped, so the other
    /// arguments must be valid inside JSON as they stand.
    /// </summary>
    public static byte[] Index(string entry, long size, string sha, string type = "binary", string name = "A") =>
        Encoding.UTF8.GetBytes($"{{\"format\":1,\"name\":\"B\",\"assets\":[{{\"name\":\"{name}\",\"type\":\"{type}\",\"entry\":\"{entry.Replace("\\", "\\\\")}\",\"size\":{size},\"sha256\":\"{sha}\"}}]}}");

    public static string Sha(byte[] data) => AssetBundleWriter.Sha256Hex(data);
}
