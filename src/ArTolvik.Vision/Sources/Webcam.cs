/*
 * Reads pictures from a camera device and hands each out with a running index and a timestamp.
 * Open must succeed first: it creates the capture, asks for a size and rate, then derives the
 * intrinsics from what the driver reports. Read returns null while there is no capture, and it
 * corrects the intrinsics if pictures arrive in another size. The capture field doubles as the
 * open flag, so Dispose clears it and a later Open starts afresh.
 */
using System.Diagnostics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using OpenCvSharp;

namespace ArTolvik.Vision.Sources;

/// <summary>A camera device through OpenCV's capture (V4L2 on Linux).</summary>
public sealed class Webcam : ICameraSource
{
    /// <summary>A webcam cannot see the floor: we suppose a table 40 cm below the camera.</summary>
    public static readonly GroundPlaneEstimate AssumedTable = new(-0.4f, true, "message_table_assumed");

    private readonly int deviceIndex;
    private readonly int width, height;
    private readonly double requestedFps;
    private readonly string? intrinsicsSetting;
    private VideoCapture? capture;
    private readonly Stopwatch clock = new();
    private long index;

    public Webcam(int deviceIndex = 0, int width = 1280, int height = 720, double fps = 30, string? intrinsicsSetting = null)
    {
        if (deviceIndex < 0) throw new ArgumentOutOfRangeException(nameof(deviceIndex));
        this.deviceIndex = deviceIndex;
        this.width = width;
        this.height = height;
        requestedFps = fps;
        this.intrinsicsSetting = intrinsicsSetting;
    }

    public string Name => $"webcam {deviceIndex}";
    public CameraIntrinsics Intrinsics { get; private set; }
    public double Fps { get; private set; }
    public bool IsLive => true;

    /// <summary>A webcam stands still: the camera stays at the origin, level, looking ahead and a little down.</summary>
    public ArPose? DevicePose => null;

    public GroundPlaneEstimate GroundPlane => AssumedTable;

    public void Open()
    {
        if (capture is not null) return;
        // Probe the device node first so a missing camera fails fast and quietly, without a driver timeout.
        if (OperatingSystem.IsLinux() && !File.Exists($"/dev/video{deviceIndex}"))
            throw new CameraUnavailableException("no camera found");
        capture = new VideoCapture(deviceIndex, VideoCaptureAPIs.ANY);
        if (!capture.IsOpened())
        {
            // Clearing the field lets a later call try again; otherwise the null check at the top
            // would take the failed capture for an open one.
            capture.Dispose();
            capture = null;
            throw new CameraUnavailableException("no camera found");
        }
        // These are requests the driver may ignore or round, so the actual values are read back
        // below.
        capture.Set(VideoCaptureProperties.FrameWidth, width);
        capture.Set(VideoCaptureProperties.FrameHeight, height);
        capture.Set(VideoCaptureProperties.Fps, requestedFps);
        int w = capture.FrameWidth, h = capture.FrameHeight;
        if (w <= 0 || h <= 0) { w = width; h = height; }
        double fps = capture.Fps;
        // A driver may report 0 or nonsense; with 30 requested, a reported 0 gives 30, while a
        // reported 25 is kept.
        Fps = fps is > 0 and < 1000 ? fps : requestedFps;
        Intrinsics = intrinsicsSetting is null
            ? CameraIntrinsics.FromHorizontalFov(w, h, 60)
            : CameraIntrinsics.Parse(intrinsicsSetting, w, h);
        clock.Restart();
    }

    public VisionFrame? Read()
    {
        if (capture is null) return null;
        // The returned frame takes ownership of this Mat, so it is disposed here only when no
        // frame is made.
        var mat = new Mat();
        if (!capture.Read(mat) || mat.Empty())
        {
            mat.Dispose();
            return null;
        }
        // Poses are computed from the intrinsics, so they must match the delivered size, even if
        // the driver reported another at opening.
        if (mat.Width != Intrinsics.Width || mat.Height != Intrinsics.Height)
            Intrinsics = Intrinsics.Scaled(mat.Width, mat.Height);
        return new VisionFrame(mat, index++, clock.Elapsed.TotalSeconds);
    }

    public bool SetTorch(bool on)
    {
        // Switching off succeeds because there is no light to turn off.
        if (!on) return true;
        Log.Info($"{Name} has no torch");
        return false;
    }

    public bool SetFocusMode(FocusMode mode)
    {
        if (capture is null) return false;
        // For Infinity, autofocus goes off first, and the manual focus value is set only if that
        // worked.
        bool ok = mode switch
        {
            FocusMode.ContinuousAuto or FocusMode.TriggerAuto => capture.Set(VideoCaptureProperties.AutoFocus, 1),
            FocusMode.Infinity => capture.Set(VideoCaptureProperties.AutoFocus, 0) && capture.Set(VideoCaptureProperties.Focus, 0),
            FocusMode.Normal => true,
            _ => false,
        };
        if (!ok) Log.Info($"{Name} does not support focus mode {mode}");
        return ok;
    }

    public void Dispose()
    {
        capture?.Dispose();
        capture = null;
    }
}
