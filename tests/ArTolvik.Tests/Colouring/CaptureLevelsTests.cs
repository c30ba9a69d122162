/*
 * Checks that a photographed colouring page leaves CaptureProcessing with its crayon colours
 * restored and its printed outline removed or redrawn. Scene renders a synthetic desk showing the
 * coloured page and builds the reference from the same page without colour, so the drawing alone
 * is known. The tests run that frame through the homography into a 128-texel square, and
 * PatchError compares single texels with the colour that was put on the page.
 */
using System.Numerics;
using ArTolvik.Colouring;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Tests.Colouring;

public class CaptureLevelsTests
{
    // A colouring page: white paper, a thick black frame round the area, two coloured halves split by a black line.
    private static readonly Color Left = new(0.85f, 0.25f, 0.2f), Right = new(0.2f, 0.45f, 0.85f);

    private static Color LineArt(float u, float v)
    {
        bool inArea = u is > 0.25f and < 0.75f && v is > 0.3f and < 0.7f;
        // The frame is a ring 0.02 wide outside the captured area, so the split is the only black
        // line within it.
        bool frame = u is > 0.23f and < 0.77f && v is > 0.28f and < 0.72f && !inArea;
        bool split = inArea && MathF.Abs(u - 0.5f) < 0.012f;
        return frame || split ? Color.Black : Color.White;
    }

    private static Color Coloured(float u, float v)
    {
        var c = LineArt(u, v);
        // Crayon goes only on white inside the area, so the split stays black and the surrounding
        // paper stays white.
        if (c != Color.White || !(u is > 0.25f and < 0.75f && v is > 0.3f and < 0.7f)) return c;
        return u < 0.5f ? Left : Right;
    }

    private static (SyntheticDesk Desk, CaptureReference Reference, PlaneHomography H, Texture2D Frame) Scene(Func<float, float, Vector3> light)
    {
        var desk = new SyntheticDesk { Page = Coloured, Light = light, WorldFromCamera = SyntheticDesk.LookingDown(0.3f, 20) };
        Vector2 tl = new(0.25f, 0.3f), tr = new(0.75f, 0.3f), bl = new(0.25f, 0.7f);
        // The reference and the homography must get the same three corners, or a texel would mean
        // different page spots in each.
        var reference = new CaptureReference(desk.PagePicture(600, LineArt), tl, tr, bl, 128);
        return (desk, reference, desk.Homography(tl, tr, bl), desk.Render());
    }

    /// <summary>
    /// Colour distance at one texel; s and t are fractions that must stay below 1. On 128 texels, s
    /// = 0.25 reads column 32.
    /// </summary>
    private static float PatchError(Texture2D capture, float s, float t, Color truth)
    {
        int n = capture.Width, x = (int)(s * n), y = (int)(t * n);
        var (r, g, b, _) = truth.ToBytes();
        var p = capture.Pixels;
        int i = (y * n + x) * 4;
        return CieLab.DeltaE(p[i], p[i + 1], p[i + 2], r, g, b);
    }

    [Fact]
    public void Paper_white_and_a_light_gradient_are_normalised_away()
    {
        // A dim, warm lamp falling off from left to right.
        var (_, reference, h, frame) = Scene((u, _) => new Vector3(0.75f, 0.62f, 0.48f) * (1.1f - 0.3f * u));
        var raw = new Texture2D(128, 128);
        // Without levelling or a reference this run keeps the lamp's cast, and its error of at
        // least 10 shows that the scene really needs correcting.
        new CaptureProcessing { NormaliseLevels = false, LineMode = CaptureLineMode.AsCaptured }.Run(frame, h, raw);
        var fixedUp = new Texture2D(128, 128);
        var processing = new CaptureProcessing { Reference = reference };
        processing.Run(frame, h, fixedUp);

        Assert.True(processing.Levels.Estimated);
        Assert.InRange(PatchError(raw, 0.25f, 0.5f, Left), 10, 200);
        Assert.InRange(PatchError(raw, 0.75f, 0.5f, Right), 10, 200);
        Assert.InRange(PatchError(fixedUp, 0.25f, 0.5f, Left), 0, 5);
        Assert.InRange(PatchError(fixedUp, 0.75f, 0.5f, Right), 0, 5);
    }

    [Theory]
    [InlineData(CaptureLineMode.Suppress)]
    [InlineData(CaptureLineMode.Keep)]
    public void Outlines_are_removed_or_redrawn_crisply(CaptureLineMode mode)
    {
        var (_, reference, h, frame) = Scene((_, _) => Vector3.One);
        var capture = new Texture2D(128, 128);
        new CaptureProcessing { Reference = reference, LineMode = mode }.Run(frame, h, capture);
        // The split line runs down the middle column.
        int i = (64 * 128 + 64) * 4;
        var p = capture.Pixels;
        if (mode == CaptureLineMode.Suppress)
        {
            float toLeft = CieLab.DeltaE(p[i], p[i + 1], p[i + 2], Bytes(Left).r, Bytes(Left).g, Bytes(Left).b);
            float toRight = CieLab.DeltaE(p[i], p[i + 1], p[i + 2], Bytes(Right).r, Bytes(Right).g, Bytes(Right).b);
            Assert.InRange(MathF.Min(toLeft, toRight), 0, 6);
        }
        else Assert.InRange(p[i] + p[i + 1] + p[i + 2], 0, 30);
        // Right beside the line the colour is clean, not darkened by blur.
        Assert.InRange(PatchError(capture, 0.5f - 5f / 128, 0.5f, Left), 0, 6);
        // The split reaches 0.012 / 0.5 * 128, about 3 texels, either side of the middle, so
        // columns 59 and 69 lie just outside it.
        Assert.InRange(PatchError(capture, 0.5f + 5f / 128, 0.5f, Right), 0, 6);
    }

    private static (byte r, byte g, byte b) Bytes(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r, g, b);
    }
}
