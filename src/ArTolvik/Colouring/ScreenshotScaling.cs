/*
 * Resamples four-byte pixels by mapping each target pixel's centre back into the source and
 * blending the four texels around it, first along x, then along y. Source alpha is ignored.
 */
using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>Copies a picture into a new opaque texture of another size (bilinear), as a print or share copy.</summary>
public static class ScreenshotScaling
{
    public static Texture2D ResizeOpaque(Texture2D source, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        var dst = new byte[width * height * 4];
        var src = source.Pixels;
        int sw = source.Width, sh = source.Height;
        for (int y = 0; y < height; y++)
        {
            // The half-pixel shifts align centres: shrinking 4 rows to 2 samples target row 0 at
            // 0.5, midway between source rows 0 and 1. When enlarging, the clamp stops edge
            // samples from falling outside the source.
            float fy = Math.Clamp((y + 0.5f) * sh / height - 0.5f, 0, sh - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
            float ty = fy - y0;
            for (int x = 0; x < width; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * sw / width - 0.5f, 0, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, sw - 1);
                float tx = fx - x0;
                int d = (y * width + x) * 4;
                for (int c = 0; c < 3; c++)
                {
                    float a = src[(y0 * sw + x0) * 4 + c] * (1 - tx) + src[(y0 * sw + x1) * 4 + c] * tx;
                    float b = src[(y1 * sw + x0) * 4 + c] * (1 - tx) + src[(y1 * sw + x1) * 4 + c] * tx;
                    // Rounding comes first because the byte cast alone would truncate 199.6 to
                    // 199.
                    dst[d + c] = (byte)Math.Clamp(MathF.Round(a * (1 - ty) + b * ty), 0, 255);
                }
                dst[d + 3] = 255;
            }
        }
        return new Texture2D(width, height, dst) { Name = source.Name };
    }
}
