using ArTolvik.Platform.Rendering;

namespace ArTolvik.Platform;

/// <summary>
/// What every host does around a frame, the window and the headless one alike: the window's size and the
/// input move on, the engine runs a frame, and, when drawing on demand, whether the next frame is needed
/// at all. On demand, a frame that drew nothing new and left nothing running (no routine resumed every
/// frame, no tween, no playing clip, video or effect, no live camera) lets the host sleep until input,
/// a wake-up (work posted to the main thread, a download's bytes) or the next timer; a frame whose
/// picture equals the last one is not drawn.
/// </summary>
public abstract class FrameHost
{
    /// <summary>The longest a sleeping host waits without any reason, so code that polls the clock still runs.</summary>
    public const double DefaultIdleTimeout = 0.25;

    private double lastFrameAt = double.NaN;
    private bool lastFrameBusy = true;
    private bool lastFrameDrew = true;
    private (int W, int H) lastSize;

    protected FrameHost(Engine engine)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    public Engine Engine { get; }

    /// <summary>Sleep while nothing happens and draw only changed pictures. Off: every frame runs and draws.</summary>
    public bool RenderOnDemand { get; set; }

    /// <summary>Seconds a sleeping host waits at most before it runs a frame anyway.</summary>
    public double IdleTimeout { get; set; } = DefaultIdleTimeout;

    /// <summary>Seconds between frames while something runs (the frame rate cap).</summary>
    public double FramePeriod { get; set; } = 1.0 / 60.0;

    /// <summary>
    /// Give memory back to the system when the screen goes quiet after work that allocated much (start-up,
    /// a screen that closed): the collector otherwise keeps what it once used while no new allocation
    /// makes it look again.
    /// </summary>
    public bool TrimMemoryWhenIdle { get; set; }

    private const long TrimAfterBytes = 48L << 20;

    // The first quiet moment always trims: start-up (libraries loading, the first screen) leaves the most behind.
    private long allocatedAtTrim = -TrimAfterBytes;

    // On demand, a screen that only follows a slower source (a camera) runs at that source's rate.
    private double Period => RenderOnDemand && Engine.FrameRateLimit > 0 ? Math.Max(FramePeriod, 1.0 / Engine.FrameRateLimit) : FramePeriod;

    /// <summary>Engine frames this host ran.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Frames whose picture was drawn (with on demand off, every frame).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Why the last frame asked for the next one at once; null when the host could sleep after it.</summary>
    public string? LastBusyReason { get; private set; }

    /// <summary>The size and dots per inch the engine sees this frame.</summary>
    protected abstract (int Width, int Height, float Dpi) WindowSize();

    /// <summary>Whether input arrived since the last frame (the host may poll its devices here).</summary>
    protected abstract bool InputArrived();

    /// <summary>
    /// Whether a frame should run at <paramref name="now"/> (the host's clock in seconds). Always true
    /// without on demand; otherwise true on input, a wake-up, a resize, a due timer, while something
    /// runs or the last picture changed, and once <see cref="IdleTimeout"/> passed.
    /// </summary>
    public bool FrameNeeded(double now)
    {
        if (!RenderOnDemand || double.IsNaN(lastFrameAt)) return true;
        if (now - lastFrameAt < Period - 1e-9) return false;
        if (lastFrameBusy || lastFrameDrew) return true;
        // Both tests run every time: each clears what it saw.
        var woken = Engine.TakeWakeRequest();
        var input = InputArrived();
        if (woken || input) return true;
        var size = WindowSize();
        if ((size.Width, size.Height) != lastSize) return true;
        return now >= WakeTime();
    }

    /// <summary>
    /// The host-clock time the next frame is due if nothing wakes the host earlier: the next timer or
    /// the idle timeout, whichever comes first; now when a frame is due at once.
    /// </summary>
    public double WakeTime()
    {
        if (double.IsNaN(lastFrameAt)) return 0;
        var next = lastFrameAt + Period;
        if (!RenderOnDemand || lastFrameBusy || lastFrameDrew) return next;
        var wake = lastFrameAt + Math.Max(IdleTimeout, Period);
        if (Engine.NextTimerDue() is { } due)
            wake = Math.Min(wake, lastFrameAt + Math.Max(0, due - Engine.RealTime));
        return Math.Max(next, wake);
    }

    /// <summary>Runs one frame at <paramref name="now"/>; the first frame takes <paramref name="firstDelta"/> seconds.</summary>
    protected void RunFrame(double now, double firstDelta)
    {
        var dt = double.IsNaN(lastFrameAt) ? firstDelta : Math.Max(0, now - lastFrameAt);
        var afterSleep = RenderOnDemand && !double.IsNaN(lastFrameAt) && !lastFrameBusy && !lastFrameDrew;
        lastFrameAt = now;
        var size = WindowSize();
        lastSize = (size.Width, size.Height);
        Screen.SetSize(Engine, size.Width, size.Height, size.Dpi);
        Input.Input.BeginFrame(Engine);
        Graphics.SetDrawOnlyChanges(Engine, RenderOnDemand);
        if (RenderOnDemand)
        {
            // What woke us is handled by this frame; a request made during it asks for the next.
            Engine.TakeWakeRequest();
        }
        var drawnBefore = Graphics.FramesDrawn(Engine);
        Engine.Frame(dt, afterSleep);
        FramesRun++;
        lastFrameDrew = !RenderOnDemand || Graphics.FramesDrawn(Engine) != drawnBefore;
        if (lastFrameDrew) FramesDrawn++;
        LastBusyReason = RenderOnDemand ? Engine.BusyReason() ?? InputBusyReason(Services.For(Engine).Input) : "every frame";
        lastFrameBusy = LastBusyReason is not null;
        if (RenderOnDemand && TrimMemoryWhenIdle && !lastFrameBusy && !lastFrameDrew) TrimMemory();
    }

    private void TrimMemory()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (allocated - allocatedAtTrim < TrimAfterBytes) return;
        allocatedAtTrim = allocated;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        allocatedAtTrim = GC.GetTotalAllocatedBytes();
        NativeHeap.Trim();
    }

    /// <summary>A held button or key keeps frames coming (drags, keys that move the camera).</summary>
    private static string? InputBusyReason(Input.IInputSource? source) =>
        source is null ? null : source.PointerPressed ? "pointer held" : source.AnyKeyHeld ? "key held" : null;

    /// <summary>Whether the last frame drew a new picture.</summary>
    protected bool LastFrameDrew => lastFrameDrew;
}
