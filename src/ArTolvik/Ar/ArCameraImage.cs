/*
 * Converts a picture into four bytes per pixel, written into a buffer the caller owns, such as the
 * pixels of ArCamera's textures, which it then uploads with Apply.
 */
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>Copies camera pictures into RGBA texture memory without allocating.</summary>
public static class ArCameraImage
{
    public static void ToRgba(ArImage image, byte[] rgba)
    {
        int n = image.Width * image.Height;
        // A 640 x 480 picture needs 307,200 x 4 = 1,228,800 bytes; a longer buffer is accepted and
        // its tail stays untouched.
        if (rgba.Length < n * 4) throw new ArgumentException("destination is smaller than the picture", nameof(rgba));
        var src = image.Pixels;
        switch (image.Format)
        {
            case ArPixelFormat.Rgba32:
                Buffer.BlockCopy(src, 0, rgba, 0, n * 4);
                break;
            case ArPixelFormat.Bgr24:
                for (int i = 0, s = 0, d = 0; i < n; i++, s += 3, d += 4)
                {
                    // Red and blue trade places: pixel 1 reads source bytes 3 to 5 and writes
                    // bytes 4 to 7, the last one as opaque alpha.
                    rgba[d] = src[s + 2];
                    rgba[d + 1] = src[s + 1];
                    rgba[d + 2] = src[s];
                    rgba[d + 3] = 255;
                }
                break;
            case ArPixelFormat.Gray8:
                for (int i = 0, d = 0; i < n; i++, d += 4)
                {
                    byte g = src[i];
                    rgba[d] = g;
                    rgba[d + 1] = g;
                    rgba[d + 2] = g;
                    rgba[d + 3] = 255;
                }
                break;
        }
    }
}
