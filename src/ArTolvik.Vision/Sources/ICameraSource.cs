using ArTolvik.Platform.Ar;

namespace ArTolvik.Vision.Sources;

/// <summary>Where camera pictures come from. <see cref="Read"/> is called from one capture thread only.</summary>
public interface ICameraSource : IDisposable
{
    string Name { get; }

    /// <summary>Valid after <see cref="Open"/>.</summary>
    CameraIntrinsics Intrinsics { get; }

    /// <summary>Frames per second the source delivers (or is paced at).</summary>
    double Fps { get; }

    /// <summary>Throws <see cref="CameraUnavailableException"/> when the camera or file cannot be opened.</summary>
    void Open();

    /// <summary>The next frame, or null at the end of a file or when the device stopped delivering.</summary>
    VisionFrame? Read();

    /// <summary>A live source is paced by real time; a file can be read as fast as it decodes.</summary>
    bool IsLive { get; }

    /// <summary>Device motion (world-from-camera) for the last frame read, when the source knows it.</summary>
    ArPose? DevicePose { get; }

    GroundPlaneEstimate GroundPlane { get; }

    bool SetTorch(bool on);
    bool SetFocusMode(FocusMode mode);
}
