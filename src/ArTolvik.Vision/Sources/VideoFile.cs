using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using OpenCvSharp;

namespace ArTolvik.Vision.Sources;

/// <summary>Frames of a recorded video, decoded with OpenCV (Motion-JPEG AVI works without extra codecs).</summary>
public sealed class VideoFile : ICameraSource
{
    private readonly string path;
    private readonly double horizontalFov;
    private readonly string? intrinsicsSetting;
    private VideoCapture? capture;
    private long index;

    /// <param name="intrinsicsSetting">"fx,fy,cx,cy"; when null a horizontal field of view is assumed.</param>
    public VideoFile(string path, string? intrinsicsSetting = null, double horizontalFovDegrees = 60)
    {
        this.path = path;
        this.intrinsicsSetting = intrinsicsSetting;
        horizontalFov = horizontalFovDegrees;
    }

    public string Name => Path.GetFileName(path);
    public CameraIntrinsics Intrinsics { get; private set; }
    public double Fps { get; private set; } = 30;
    public bool IsLive => false;
    public ArPose? DevicePose => null;
    public GroundPlaneEstimate GroundPlane => Webcam.AssumedTable;

    public void Open()
    {
        if (capture is not null) return;
        if (!File.Exists(path)) throw new CameraUnavailableException($"video file not found: {path}");
        capture = new VideoCapture(path);
        if (!capture.IsOpened())
        {
            capture.Dispose();
            capture = null;
            throw new CameraUnavailableException($"cannot decode video file: {path}");
        }
        int w = capture.FrameWidth, h = capture.FrameHeight;
        double fps = capture.Fps;
        if (fps is > 0 and < 1000) Fps = fps;
        if (w <= 0 || h <= 0)
        {
            using var probe = new Mat();
            if (!capture.Read(probe) || probe.Empty()) throw new CameraUnavailableException($"video file has no frames: {path}");
            w = probe.Width;
            h = probe.Height;
            capture.Set(VideoCaptureProperties.PosFrames, 0);
        }
        Intrinsics = intrinsicsSetting is null
            ? CameraIntrinsics.FromHorizontalFov(w, h, horizontalFov)
            : CameraIntrinsics.Parse(intrinsicsSetting, w, h);
    }

    public VisionFrame? Read()
    {
        if (capture is null) return null;
        var mat = new Mat();
        if (!capture.Read(mat) || mat.Empty())
        {
            mat.Dispose();
            return null;
        }
        if (mat.Channels() == 1) Cv2.CvtColor(mat, mat, ColorConversionCodes.GRAY2BGR);
        else if (mat.Channels() == 4) Cv2.CvtColor(mat, mat, ColorConversionCodes.BGRA2BGR);
        long i = index++;
        return new VisionFrame(mat, i, i / Fps);
    }

    public bool SetTorch(bool on) => !on;

    public bool SetFocusMode(FocusMode mode)
    {
        if (mode == FocusMode.Normal) return true;
        Log.Debug($"{Name}: a recorded video has no focus control");
        return false;
    }

    public void Dispose()
    {
        capture?.Dispose();
        capture = null;
    }
}
