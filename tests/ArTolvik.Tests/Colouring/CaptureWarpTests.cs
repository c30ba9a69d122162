/*
 * Checks the steps that turn a camera picture into a square capture: the homography from unit
 * square to picture, the sampling warp, the filling of texels the camera did not see, and the
 * colour distance used to judge results. The pictures are small and computed, so expected values
 * follow from arithmetic. Alpha carries visibility throughout: 255 for a seen texel, 0 for an
 * unseen one. The last class runs the same capture through the built-in warp and through a
 * plugged-in one, and compares the two pixel by pixel.
 */
using System.Numerics;
using ArTolvik.Colouring;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Tests.Colouring;

public class CaptureWarpTests
{
    [Fact]
    public void Unit_square_homography_hits_the_four_corners()
    {
        // The quad is deliberately no parallelogram, so a purely affine mapping could not hit all
        // four corners.
        Vector2 tl = new(20, 10), tr = new(180, 20), br = new(150, 90), bl = new(30, 80);
        var h = PlaneHomography.FromUnitSquare(tl, tr, br, bl);
        AssertNear(tl, h.Map(0, 0)!.Value);
        AssertNear(tr, h.Map(1, 0)!.Value);
        AssertNear(br, h.Map(1, 1)!.Value);
        AssertNear(bl, h.Map(0, 1)!.Value);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.9f)]
    [InlineData(0.93f, 0.07f)]
    [InlineData(0.3f, 0.6f)]
    public void Warp_samples_the_picture_where_each_texel_maps(float s, float t)
    {
        // A picture whose red is the column and green the row, so each sample tells where it came from.
        const int w = 200, hgt = 100;
        var src = new byte[w * hgt * 4];
        for (int y = 0; y < hgt; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            src[i] = (byte)x; src[i + 1] = (byte)y; src[i + 2] = 50; src[i + 3] = 255;
        }
        var h = PlaneHomography.FromUnitSquare(new(20, 10), new(180, 20), new(150, 90), new(30, 80));
        const int size = 64;
        var dst = new byte[size * size * 4];
        int seen = CaptureWarp.Warp(src, w, hgt, h, dst, size, CaptureLevels.Identity);
        // The quad lies wholly inside the 200 by 100 picture, so each texel must count as seen.
        Assert.Equal(size * size, seen);

        int ti = (int)(s * size), tj = (int)(t * size);
        // Texels are sampled at their centres, hence the half: s = 0.5 on 64 gives texel 32, which
        // maps from 32.5 / 64.
        var p = h.Map((ti + 0.5) / size, (tj + 0.5) / size)!.Value;
        int o = (tj * size + ti) * 4;
        // Column x holds the value x at its centre, x + 0.5, so the expected red is p.X - 0.5. The
        // tolerance of one level leaves room for interpolation and rounding to bytes.
        Assert.InRange(dst[o] - (p.X - 0.5f), -1f, 1f);
        Assert.InRange(dst[o + 1] - (p.Y - 0.5f), -1f, 1f);
        Assert.Equal(50, dst[o + 2]);
    }

    [Fact]
    public void Texels_outside_the_picture_are_unseen()
    {
        var src = Enumerable.Repeat((byte)200, 10 * 10 * 4).ToArray();
        // The right half of the square maps beyond the picture's right edge.
        var h = PlaneHomography.FromUnitSquare(new(0, 0), new(20, 0), new(20, 10), new(0, 10));
        var dst = new byte[8 * 8 * 4];
        int seen = CaptureWarp.Warp(src, 10, 10, h, dst, 8, CaptureLevels.Identity);
        // Texel column i maps to x = (i + 0.5) / 8 * 20. Column 3 gives 8.75, inside the 10-pixel
        // picture, and column 4 gives 11.25, outside it, so 4 columns of 8 rows are seen.
        Assert.Equal(32, seen);
        Assert.Equal(255, dst[(0 * 8 + 1) * 4 + 3]);
        Assert.Equal(0, dst[(0 * 8 + 6) * 4 + 3]);
    }

    [Theory]
    [InlineData(UnseenFill.NearestVisible)]
    [InlineData(UnseenFill.Mirror)]
    public void Unseen_texels_are_filled_by_the_documented_mapping(UnseenFill mode)
    {
        // 4x4: columns 0 and 1 seen (red 10 and 20), columns 2 and 3 unseen; row 3 wholly unseen.
        const int n = 4;
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < 3; y++)
        for (int x = 0; x < 2; x++)
        {
            int i = (y * n + x) * 4;
            // Green stores the row, which later shows the row a filled texel was copied from.
            rgba[i] = (byte)(10 * (x + 1)); rgba[i + 1] = (byte)y; rgba[i + 3] = 255;
        }
        CapturePost.FillUnseen(rgba, n, mode, new int[n]);
        Assert.All(Enumerable.Range(0, n * n), i => Assert.Equal(255, rgba[i * 4 + 3]));
        byte Red(int x, int y) => rgba[(y * n + x) * 4];
        if (mode == UnseenFill.Mirror)
        {
            // Mirroring folds at the edge between columns 1 and 2, so column 2 takes column 1 and
            // column 3 takes column 0.
            Assert.Equal(20, Red(2, 0));
            Assert.Equal(10, Red(3, 0));
        }
        else
        {
            // Both unseen columns repeat column 1, the last one seen.
            Assert.Equal(20, Red(2, 0));
            Assert.Equal(20, Red(3, 0));
        }
        // The unseen bottom row copies the nearest seen row.
        Assert.Equal(Red(0, 2), Red(0, 3));
        Assert.Equal(2, rgba[(3 * n + 0) * 4 + 1]);
    }

    [Fact]
    public void Delta_e_is_zero_for_equal_colours_and_large_for_black_on_white()
    {
        Assert.Equal(0, CieLab.DeltaE(120, 30, 200, 120, 30, 200), 3);
        // Black and white differ only in lightness, which runs from 0 to 100, so the distance is
        // about 100.
        Assert.InRange(CieLab.DeltaE(0, 0, 0, 255, 255, 255), 99, 101);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(Vector2.Distance(expected, actual), 0, 1e-3f);
    }
}

public class CaptureWarperTests
{
    [Fact]
    public void A_plugged_in_warper_with_the_levels_pass_matches_the_managed_warp()
    {
        var src = new byte[64 * 48 * 4];
        // The fixed seed gives the same noise on each run, so the worst difference does not vary
        // between runs.
        var rng = new Random(5);
        for (int i = 0; i < src.Length; i += 4)
        {
            src[i] = (byte)rng.Next(256); src[i + 1] = (byte)rng.Next(256); src[i + 2] = (byte)rng.Next(256); src[i + 3] = 255;
        }
        // The first corner lies left of the picture, so some texels are unseen and the alpha
        // comparison at the end has both values to check.
        var h = PlaneHomography.FromUnitSquare(new(-5, 4), new(60, 2), new(58, 44), new(3, 46));
        var levels = new CaptureLevels();
        // The levels differ per channel and slope across the square, so swapped channels or a
        // dropped gradient would show up as a difference.
        for (int c = 0; c < 3; c++) { levels.Black[c] = 10 + c; levels.WhiteA[c] = 200 - 5 * c; levels.WhiteB[c] = 8; levels.WhiteC[c] = -6; }

        var managed = new Texture2D(32, 32);
        new CaptureProcessing { NormaliseLevels = true, LineMode = CaptureLineMode.AsCaptured }.Run(new Texture2D(64, 48, src), h, managed);
        var plugged = new Texture2D(32, 32);
        var warper = new DelegateCaptureWarper((s, w, hh, map, d, n) =>
        {
            var m = new PlaneHomography(map[0], map[1], map[2], map[3], map[4], map[5], map[6], map[7], map[8]);
            // The plugged-in warp only samples: it passes identity levels, which leaves the
            // correction to the separate pass in CaptureProcessing. Applying levels here as well
            // would correct the picture twice.
            CaptureWarp.Warp(s, w, hh, m, d, n, CaptureLevels.Identity);
        });
        var processing = new CaptureProcessing { NormaliseLevels = true, LineMode = CaptureLineMode.AsCaptured, Warper = warper };
        // Both runs start from the same levels (no page reference, so nothing is measured).
        processing.Levels.CopyFrom(levels);
        var reference = new CaptureProcessing { NormaliseLevels = true, LineMode = CaptureLineMode.AsCaptured };
        reference.Levels.CopyFrom(levels);
        reference.Run(new Texture2D(64, 48, src), h, managed);
        processing.Run(new Texture2D(64, 48, src), h, plugged);

        int worst = 0;
        for (int i = 0; i < managed.Pixels.Length; i++) worst = Math.Max(worst, Math.Abs(managed.Pixels[i] - plugged.Pixels[i]));
        // The pass uses one gain per tile and the warp samples in 8 bits first: a few levels apart at most.
        Assert.InRange(worst, 0, 12);
        // Colours may drift by a few levels, but both paths must agree exactly on which texels
        // were seen.
        Assert.Equal(managed.Pixels.Where((_, i) => i % 4 == 3), plugged.Pixels.Where((_, i) => i % 4 == 3));
    }
}
