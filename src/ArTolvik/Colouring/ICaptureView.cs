using ArTolvik.Platform.Ar;

namespace ArTolvik.Colouring;

/// <summary>The tracked camera a capture looks through: its picture model and where it stands in the AR world.</summary>
public interface ICaptureView
{
    CameraIntrinsics Intrinsics { get; }

    /// <summary>World-from-camera pose of the frame being captured.</summary>
    ArPose WorldFromCamera { get; }
}
