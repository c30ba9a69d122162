namespace ArTolvik.Platform.Ar;

/// <summary>
/// The camera and tracker behind an <see cref="ArSession"/>. Implementations run capture and tracking on
/// their own threads; every member here may be called from the main thread and must not block it for
/// long. <see cref="Latest"/> is a finished, immutable result that the main thread reads once per frame.
/// </summary>
public interface IArBackend : IDisposable
{
    /// <summary>A short description of the camera source ("virtual desk", "webcam 0", a file name).</summary>
    string SourceName { get; }

    /// <summary>New pictures per second the camera delivers; the view need not be drawn more often.</summary>
    double FrameRate => 30;

    CameraIntrinsics Intrinsics { get; }

    /// <summary>Opens the camera. Called once, off the main thread; failures are returned, not thrown.</summary>
    ArInitError Initialize();

    /// <summary>Starts or stops capture and tracking.</summary>
    void SetRunning(bool running);

    bool IsRunning { get; }

    /// <summary>Adds a target built from its picture; returns its id. Safe to call while running.</summary>
    int AddImageTarget(string name, ArImage picture, float physicalWidth);

    void RemoveImageTarget(int id);

    /// <summary>Only active targets are searched for and tracked.</summary>
    void SetTargetActive(int id, bool active);

    /// <summary>Whether a target that leaves the view keeps a pose from device motion instead of being lost.</summary>
    bool ExtendedTracking { get; set; }

    /// <summary>The newest finished frame, or null before the first one.</summary>
    ArTrackingSnapshot? Latest { get; }

    /// <summary>True when the source can tell how the device moves (needed for trackerless placement).</summary>
    bool SupportsDevicePose { get; }

    /// <summary>The ground plane, in the device-pose world, as this source understands it.</summary>
    GroundPlaneEstimate GroundPlane { get; }

    /// <summary>True when the source is a recording played once and it has no frames left.</summary>
    bool SourceEnded => false;

    /// <summary>Returns false when the camera has no torch.</summary>
    bool SetTorch(bool on);

    /// <summary>Returns false when the camera cannot use that focus mode.</summary>
    bool SetFocusMode(FocusMode mode);
}
