using System.Numerics;
using ArTolvik.Platform.Ar;
using ArTolvik.Vision.Desk;
using ArTolvik.Vision.Tracking;
using OpenCvSharp;

namespace ArTolvik.Vision.Tests;

/// <summary>Small desk set-ups shared by the tests.</summary>
internal static class DeskScene
{
    public const float PageWidth = 0.21f;

    public static VirtualDesk WithPages(params int[] seeds)
    {
        var desk = new VirtualDesk(640, 480);
        for (int i = 0; i < seeds.Length; i++)
        {
            using var pic = SyntheticPage.Create(seeds[i], 420, 594);
            desk.AddPage("page" + seeds[i], pic, PageWidth, new Vector2(i * 0.3f, 0), i * 10);
        }
        return desk;
    }

    public static TargetFeatures Features(int seed)
    {
        using var pic = SyntheticPage.Create(seed, 420, 594);
        return TargetFeatures.Build("page" + seed, pic, PageWidth);
    }

    public static ArImage Rgba(int seed)
    {
        using var pic = SyntheticPage.Create(seed, 420, 594);
        using var rgba = new Mat();
        Cv2.CvtColor(pic, rgba, ColorConversionCodes.BGR2RGBA);
        var bytes = new byte[rgba.Width * rgba.Height * 4];
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);
        return new ArImage(rgba.Width, rgba.Height, ArPixelFormat.Rgba32, bytes);
    }

    public static double CornerError(Vector2[] a, Vector2[] b) => a.Zip(b, Vector2.Distance).Average();

    public static double AngleDegrees(Quaternion a, Quaternion b) =>
        2 * Math.Acos(Math.Min(1, Math.Abs(Quaternion.Dot(a, b)))) * 180 / Math.PI;
}
