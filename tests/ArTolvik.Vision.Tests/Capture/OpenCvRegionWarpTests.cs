/*
 * Checks OpenCvRegionWarp.Warp, which fills a square four-channel texture from a picture through a
 * 3 x 3 map from texture coordinates between 0 and 1 to picture pixels. The source pictures are
 * built in code, so the expected bytes follow from the map alone.
 */
using ArTolvik.Vision.Capture;

namespace ArTolvik.Vision.Tests.Capture;

public class OpenCvRegionWarpTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(20, 7)]
    [InlineData(31, 30)]
    public void Texels_sample_where_the_map_sends_their_centres(int i, int j)
    {
        // Red is the column, green the row, so each texel tells where it sampled.
        const int w = 200, h = 100, size = 32;
        var src = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int o = (y * w + x) * 4;
            src[o] = (byte)x; src[o + 1] = (byte)y; src[o + 2] = 9; src[o + 3] = 255;
        }
        // (s, t) -> (20 + 150 s + 10 t, 10 + 5 s + 70 t): affine, so the expected pixel is easy to write down.
        double[] map = { 150, 10, 20, 5, 70, 10, 0, 0, 1 };
        var dst = new byte[size * size * 4];
        OpenCvRegionWarp.Warp(src, w, h, map, dst, size);
        double s = (i + 0.5) / size, t = (j + 0.5) / size;
        // For texel (3, 3), s and t are both 3.5 / 32 = 0.109375, which gives the picture point
        // (37.5, 18.2).
        double px = 20 + 150 * s + 10 * t, py = 10 + 5 * s + 70 * t;
        int k = (j * size + i) * 4;
        // Pixel x has its centre at x + 0.5, so the point 37.5 falls on column 37. One level
        // either way is left for rounding.
        Assert.InRange(dst[k] - (px - 0.5), -1, 1);
        Assert.InRange(dst[k + 1] - (py - 0.5), -1, 1);
        Assert.Equal(255, dst[k + 3]);
    }

    [Fact]
    public void Texels_off_the_picture_have_no_alpha()
    {
        var src = Enumerable.Repeat((byte)200, 10 * 10 * 4).Select((v, i) => i % 4 == 3 ? (byte)255 : v).ToArray();
        // This map stretches the texture over 20 x 10 pixels of a 10 x 10 picture, so its right
        // half falls outside. Texel (1, 0) samples x = 3.75 and is opaque; texel (7, 3) samples x
        // = 18.75 and must have alpha 0.
        double[] map = { 20, 0, 0, 0, 10, 0, 0, 0, 1 };
        var dst = new byte[8 * 8 * 4];
        OpenCvRegionWarp.Warp(src, 10, 10, map, dst, 8);
        Assert.Equal(255, dst[(0 * 8 + 1) * 4 + 3]);
        Assert.Equal(0, dst[(3 * 8 + 7) * 4 + 3]);
    }
}
