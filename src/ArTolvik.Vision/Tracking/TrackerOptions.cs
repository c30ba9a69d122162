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

    /// <summary>Inliers needed to report a target as tracked rather than limited.</summary>
    public int TrackedInliers { get; set; } = 25;

    /// <summary>Every how many-th corner point of a target is followed while tracking (1 = all of them).</summary>
    public int TrackStride { get; set; } = 2;

    /// <summary>Pixels the first alignment may move the page before a second, finer alignment runs.</summary>
    public double SecondPassShift { get; set; } = 4;

    /// <summary>Inliers needed to accept a new recognition.</summary>
    public int RecognitionInliers { get; set; } = 30;
}
