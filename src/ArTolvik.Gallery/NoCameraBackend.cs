/*
 * Fills the place of an AR camera so that the AR controls can be built without one: initialising
 * reports no error, yet there is never a tracking snapshot, and target calls do nothing.
 */
using ArTolvik.Platform.Ar;

namespace ArTolvik.Gallery;

/// <summary>A camera that opens and delivers nothing: the AR view's controls are shown without a picture behind them.</summary>
internal sealed class NoCameraBackend : IArBackend
{
    public string SourceName => "no camera";
    public CameraIntrinsics Intrinsics { get; } = CameraIntrinsics.FromHorizontalFov(640, 480, 60);
    public ArInitError Initialize() => ArInitError.None;
    public void SetRunning(bool running) => IsRunning = running;
    public bool IsRunning { get; private set; }
    /// <summary>
    /// Targets get the same id 0, so ids cannot tell them apart here; removing or activating one
    /// ignores the id.
    /// </summary>
    public int AddImageTarget(string name, ArImage picture, float physicalWidth) => 0;
    public void RemoveImageTarget(int id) { }
    public void SetTargetActive(int id, bool active) { }
    public bool ExtendedTracking { get; set; }
    public ArTrackingSnapshot? Latest => null;
    public bool SupportsDevicePose => false;
    public GroundPlaneEstimate GroundPlane { get; } = new(0, false, "");
    public bool SetTorch(bool on) => false;
    public bool SetFocusMode(FocusMode mode) => false;
    public void Dispose() { }
}
