using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>
/// One registration's capture state: the page reference (when the page's picture is known), the smoothed
/// levels, and what to do with outlines and unseen texels.
/// </summary>
public sealed class CaptureProcessing
{
    private readonly CaptureLevelsEstimator estimator = new();
    private readonly CaptureLevels measured = new();
    private readonly CaptureLevelsPass levelsPass = new();
    private int[] rows = Array.Empty<int>();

    /// <summary>A native resampler for the warp; null runs the managed one (which applies the levels as it goes).</summary>
    public ICaptureWarper? Warper { get; set; }

    public CaptureReference? Reference { get; set; }

    public CaptureLevels Levels { get; } = new();

    public CaptureLineMode LineMode { get; set; } = CaptureLineMode.Keep;

    public UnseenFill Unseen { get; set; } = UnseenFill.NearestVisible;

    /// <summary>Whether paper white and ink black are measured (needs <see cref="Reference"/>).</summary>
    public bool NormaliseLevels { get; set; } = true;

    /// <summary>How fast the levels follow a change of light (share per frame).</summary>
    public float LevelsFollow { get; set; } = 0.35f;

    /// <summary>Share of texels the camera saw in the last capture.</summary>
    public float SeenFraction { get; private set; }

    /// <summary>Outline band (texels) cleaned in the last capture.</summary>
    public int LastBand { get; private set; }

    /// <summary>Milliseconds of the last run's stages: levels, warp, unseen fill, outlines.</summary>
    public double[] StageMilliseconds { get; } = new double[4];

    /// <summary>Milliseconds of the whole last run.</summary>
    public double LastMilliseconds { get; private set; }

    public void Run(Texture2D src, in PlaneHomography h, Texture2D target) =>
        Run(src.Pixels, src.Width, src.Height, h, target.Pixels, target.Width);

    /// <summary>
    /// The whole clean-up from a camera picture (RGBA32) into a square RGBA32 buffer. Touches nothing but the
    /// buffers and this object, so a worker may run it while the frame goes on, one run at a time.
    /// </summary>
    public void Run(byte[] src, int srcWidth, int srcHeight, in PlaneHomography h, byte[] target, int size)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var reference = Reference is { } r && r.Size == size ? r : null;
        if (NormaliseLevels && reference is not null && estimator.Estimate(src, srcWidth, srcHeight, h, reference, measured))
            Levels.BlendTowards(measured, LevelsFollow);

        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        var levels = NormaliseLevels ? Levels : CaptureLevels.Identity;
        int seen;
        if (Warper is { } warper)
        {
            warper.Warp(src, srcWidth, srcHeight, h, target, size);
            seen = levelsPass.Apply(target, size, levels);
        }
        else seen = CaptureWarp.Warp(src, srcWidth, srcHeight, h, target, size, levels);
        SeenFraction = seen / (float)(size * size);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (seen < size * size)
        {
            if (rows.Length < size) rows = new int[size];
            CapturePost.FillUnseen(target, size, Unseen, rows);
        }
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (reference is not null && LineMode != CaptureLineMode.AsCaptured)
        {
            LastBand = OutlineBand(h, size);
            CapturePost.ApplyLines(target, reference, LineMode, LastBand);
        }
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        StageMilliseconds[0] = Ms(t0, t1);
        StageMilliseconds[1] = Ms(t1, t2);
        StageMilliseconds[2] = Ms(t2, t3);
        StageMilliseconds[3] = Ms(t3, t4);
        LastMilliseconds = Ms(t0, t4);
    }

    private static double Ms(long a, long b) => (b - a) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Texels darkened by the camera's blur around an outline: about 1.5 camera pixels, plus one for pose jitter.</summary>
    public static int OutlineBand(in PlaneHomography h, int size)
    {
        float ppt = CaptureLevelsEstimator.PixelsPerTexel(h, size, 0.5f, 0.5f);
        if (!(ppt > 1e-4f)) return 8;
        return Math.Clamp((int)MathF.Ceiling(1.5f / ppt) + 1, 1, 12);
    }
}
