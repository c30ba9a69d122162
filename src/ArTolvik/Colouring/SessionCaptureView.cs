using ArTolvik.Platform.Ar;

namespace ArTolvik.Colouring;

/// <summary>The view of the running AR session: the tracked camera pose, never any ground truth.</summary>
public sealed class SessionCaptureView : ICaptureView
{
    private readonly Func<ArSession?> session;

    public SessionCaptureView(Func<ArSession?>? session = null) => this.session = session ?? (() => ArSessionDriver.Instance is { IsDestroyed: false } d ? d.Session : null);

    public ArSession? Session => session();

    public CameraIntrinsics Intrinsics => Session?.Intrinsics ?? CameraIntrinsics.FromHorizontalFov(640, 480, 60);

    public ArPose WorldFromCamera => Session?.CameraPose ?? ArPose.Identity;
}
