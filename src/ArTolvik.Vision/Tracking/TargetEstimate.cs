using System.Numerics;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Vision.Tracking;

/// <summary>The tracker's answer for one target in one frame.</summary>
/// <param name="CameraFromTarget">Target pose in camera space, conventions of <see cref="ArPose"/>.</param>
/// <param name="Corners">Picture corners in image pixels (top-left, top-right, bottom-right, bottom-left), null without a pose.</param>
/// <param name="Inliers">Points that agreed with the pose (0 when the pose is not from the image).</param>
public sealed record TargetEstimate(int Id, string Name, TrackingStatus Status, ArPose CameraFromTarget, Vector2[]? Corners, int Inliers);

/// <summary>All estimates for one frame.</summary>
public sealed record TrackerResult(long FrameIndex, double Timestamp, IReadOnlyList<TargetEstimate> Targets, bool RanDetection, double Milliseconds);
