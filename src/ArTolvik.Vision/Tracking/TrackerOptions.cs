namespace ArTolvik.Vision.Tracking;

public sealed class TrackerOptions
{
    /// <summary>While some target is tracked, the others are searched for only every this many frames.</summary>
    public int DetectInterval { get; set; } = 4;

    /// <summary>A target that leaves the view (or is hidden, when device motion is known) stays extended tracked instead of lost.</summary>
    public bool ExtendedTracking { get; set; } = true;

    /// <summary>Recognition runs on a copy of the frame whose long side is at most this.</summary>
    public int DetectLongSide { get; set; } = 640;

    public int DetectFeatures { get; set; } = 1000;

    /// <summary>Hash tables of the descriptor index; more find more matches and cost more.</summary>
    public int LshTables { get; set; } = 6;

    /// <summary>Bits per hash key; more make smaller buckets, faster and a little less thorough.</summary>
    public int LshKeyBits { get; set; } = 20;

    /// <summary>Inliers needed to report a target as tracked rather than limited.</summary>
    public int TrackedInliers { get; set; } = 25;

    /// <summary>Every how many-th corner point of a target is followed while tracking (1 = all of them).</summary>
    public int TrackStride { get; set; } = 2;

    /// <summary>Pixels the first alignment may move the page before a second, finer alignment runs.</summary>
    public double SecondPassShift { get; set; } = 4;

    /// <summary>
    /// Share of the picture's visible corner points that must line up to accept a recognition. Below 1 so a
    /// page that was coloured in (its drawing changed, its border not) is still found.
    /// </summary>
    public double RecognitionShare { get; set; } = 0.35;

    /// <summary>Share of the visible corner points that must line up to report tracked rather than limited.</summary>
    public double TrackedShare { get; set; } = 0.35;

    /// <summary>Inliers needed to accept a new recognition.</summary>
    public int RecognitionInliers { get; set; } = 30;
}
