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

    /// <summary>Inliers needed to accept a new recognition.</summary>
    public int RecognitionInliers { get; set; } = 30;
}
