namespace ArTolvik.Platform.Ar;

public enum ArPixelFormat
{
    Gray8 = 1,
    Bgr24 = 3,
    Rgba32 = 4,
}

/// <summary>
/// A plain picture in memory: a camera frame for the background, or the picture of an image target.
/// Rows are tightly packed, top row first.
/// </summary>
public sealed class ArImage
{
    public ArImage(int width, int height, ArPixelFormat format, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != (long)width * height * (int)format)
            throw new ArgumentException($"expected {(long)width * height * (int)format} bytes for {width}x{height} {format}, got {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public ArPixelFormat Format { get; }
    public byte[] Pixels { get; }
    public int BytesPerPixel => (int)Format;
}
