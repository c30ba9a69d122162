using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using OpenCvSharp;

namespace ArTolvik.Vision.Sources;

/// <summary>
/// Frames of a recorded video, decoded with OpenCV (Motion-JPEG AVI works without extra codecs). Used as
/// the app's camera it is <see cref="Paced"/> (each frame is handed out when its time in the recording
/// comes, as a live camera would) and loops; a scoring tool leaves both off and reads every frame as fast
/// as it decodes.
/// </summary>
public sealed class VideoFile : ICameraSource
{
    private readonly string path;
    private readonly double horizontalFov;
    private readonly string? intrinsicsSetting;
    private readonly Func<double> clock;
    private readonly Action<TimeSpan> sleep;
    private VideoCapture? capture;
    private long index;
    private long playIndex;
    private double playStart = double.NaN;
    private volatile bool ended;

    /// <param name="intrinsicsSetting">"fx,fy,cx,cy"; when null a horizontal field of view is assumed.</param>
    /// <param name="clock">Seconds on a steady clock (tests pass a stepped one); default: real time.</param>
    /// <param name="sleep">Waits (tests record instead of waiting); default: a thread sleep.</param>
    public VideoFile(string path, string? intrinsicsSetting = null, double horizontalFovDegrees = 60, Func<double>? clock = null, Action<TimeSpan>? sleep = null)
    {
        this.path = path;
        this.intrinsicsSetting = intrinsicsSetting;
        horizontalFov = horizontalFovDegrees;
        if (clock is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
        this.sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>Hand each frame out at its time in the recording rather than as fast as it decodes.</summary>
    public bool Paced { get; init; }

    /// <summary>Start again from the first frame at the end instead of ending.</summary>
    public bool Loop { get; init; }

    /// <summary>True once a file that does not loop has handed out its last frame.</summary>
    public bool Ended => ended;

    public string Name => Path.GetFileName(path);
    public CameraIntrinsics Intrinsics { get; private set; }
    public double Fps { get; private set; } = 30;
    /// <summary>Paced, a file behaves like a camera: frames come at their own rate.</summary>
    public bool IsLive => Paced;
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
        if (capture is null || ended) return null;
        var mat = new Mat();
        if (!capture.Read(mat) || mat.Empty())
        {
            mat.Dispose();
            if (!Loop || playIndex == 0)
            {
                ended = true;
                return null;
            }
            // Rewind; reopening is the sure way for containers that cannot seek.
            capture.Set(VideoCaptureProperties.PosFrames, 0);
            mat = new Mat();
            if (!capture.Read(mat) || mat.Empty())
            {
                mat.Dispose();
                capture.Dispose();
                capture = new VideoCapture(path);
                mat = new Mat();
                if (!capture.IsOpened() || !capture.Read(mat) || mat.Empty())
                {
                    mat.Dispose();
                    ended = true;
                    return null;
                }
            }
            // The first frame again comes one frame after the last one, on the same timeline.
            playStart += playIndex / Fps;
            playIndex = 0;
        }
        if (mat.Channels() == 1) Cv2.CvtColor(mat, mat, ColorConversionCodes.GRAY2BGR);
        else if (mat.Channels() == 4) Cv2.CvtColor(mat, mat, ColorConversionCodes.BGRA2BGR);
        if (Paced) WaitForFrameTime();
        playIndex++;
        long i = index++;
        return new VisionFrame(mat, i, i / Fps);
    }

    /// <summary>Waits until the current frame's time in the recording; a reader that fell behind starts a new timeline rather than racing to catch up.</summary>
    private void WaitForFrameTime()
    {
        double now = clock();
        if (double.IsNaN(playStart)) playStart = now - playIndex / Fps;
        double due = playStart + playIndex / Fps;
        if (due > now) sleep(TimeSpan.FromSeconds(due - now));
        else if (now - due > 2 / Fps) playStart = now - playIndex / Fps;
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
