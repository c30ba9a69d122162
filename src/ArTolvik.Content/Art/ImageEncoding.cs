using StbImageWriteSharp;

namespace ArTolvik.Content.Art;

/// <summary>PNG and JPEG encoding of canvases with a managed encoder, so the output is the same on every machine.</summary>
public static class ImageEncoding
{
    public static byte[] Png(Canvas canvas)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static byte[] Jpeg(Canvas canvas, int quality = 90)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }
}
