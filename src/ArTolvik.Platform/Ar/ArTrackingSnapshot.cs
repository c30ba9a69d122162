namespace ArTolvik.Platform.Ar;

/// <summary>Everything the tracker knew after one camera frame.</summary>
/// <param name="FrameIndex">Index of the camera frame the result belongs to.</param>
/// <param name="Timestamp">Capture time of that frame, seconds since the source started.</param>
/// <param name="Image">The camera frame itself, for the camera-image background (may be null).</param>
/// <param name="Targets">One entry per active target.</param>
/// <param name="DevicePose">World-from-camera pose from device motion, when the source has it.</param>
public sealed record ArTrackingSnapshot(
    long FrameIndex,
    double Timestamp,
    ArImage? Image,
    IReadOnlyList<ArTargetResult> Targets,
    ArPose? DevicePose);
