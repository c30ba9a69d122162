using System.Numerics;

namespace ArTolvik.Platform.Ar;

/// <summary>The state of one target in one frame.</summary>
/// <param name="TargetId">Id given by <see cref="IArBackend.AddImageTarget"/>.</param>
/// <param name="Status">Tracking status in this frame.</param>
/// <param name="CameraFromTarget">Pose of the target in camera space (see <see cref="ArPose"/>); meaningless when the status is <see cref="TrackingStatus.NoPose"/>.</param>
/// <param name="Corners">The four picture corners in image pixels (top-left, top-right, bottom-right, bottom-left), or null without a pose.</param>
public readonly record struct ArTargetResult(int TargetId, TrackingStatus Status, ArPose CameraFromTarget, Vector2[]? Corners);
