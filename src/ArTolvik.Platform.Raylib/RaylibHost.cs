using System.Diagnostics;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Texture2D = ArTolvik.Platform.Assets.Texture2D;

namespace ArTolvik.Platform.Raylib;

/// <summary>
/// Runs an engine in a raylib window: polls input, runs a frame, draws the cameras and the UI, and
/// repeats until the window closes, the app quits or the frame budget is used up.
/// </summary>
public sealed class RaylibHost
{
    public const string NoDisplayMessage = "no display: run under xvfb-run or on a desktop";

    // The window library keeps global state: one window at a time per process.
    private static readonly object WindowLock = new();

    private RaylibRenderDevice? device;
    private WindowLoop? loop;

    /// <summary>Average milliseconds per frame of the last run (excluding the first frame).</summary>
    public double AverageFrameMs { get; private set; }

    /// <summary>Frames drawn and shown in the last run (the frames a screenshot's count refers to).</summary>
    public long FramesRun { get; private set; }

    /// <summary>Engine frames of the last run that drew nothing new (drawing on demand).</summary>
    public long FramesIdle { get; private set; }

    /// <summary>While a window runs: frames run and drawn, and why the last frame asked for the next at once.</summary>
    public string LoopStatus => loop is { } l ? $"frames_run={l.FramesRun} frames_drawn={l.FramesDrawn} busy={l.LastBusyReason ?? "no"}" : "no window";

    /// <summary>Whether a display server is reachable (X11 or Wayland).</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int Run(Engine engine, RaylibHostOptions options) => new RaylibHost().RunWindow(engine, options);

    /// <summary>Runs the window; 0 on a normal end, 2 without a display, 3 when the window failed.</summary>
    public int RunWindow(Engine engine, RaylibHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        // Opening a window without a display crashes the process inside the native library.
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            Log.Error(NoDisplayMessage);
            return 2;
        }
        lock (WindowLock)
        {
            return RunLocked(engine, options);
        }
    }

    private int RunLocked(Engine engine, RaylibHostOptions options)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened");
            Log.Error("the window could not be opened");
            return 3;
        }
        RL.SetExitKey(options.EscapeQuits ? KeyboardKey.Escape : KeyboardKey.Null);
        RL.SetTargetFPS(Math.Max(0, options.FpsCap));
        RL.SetWindowMinSize(320, 240);

        device = new RaylibRenderDevice { Multisampled = options.Msaa };
        var input = new RaylibInput(() => InputField.AnyFocused(engine));
        Graphics.Attach(engine, device);
        Input.Input.SetSource(engine, input);
        Clipboard.Getter = () => RL.GetClipboardText_() ?? string.Empty;
        Clipboard.Setter = RL.SetClipboardText;

        var result = 0;
        var loop = new WindowLoop(engine, device, input)
        {
            RenderOnDemand = options.RenderOnDemand && options.Frames == 0,
            TrimMemoryWhenIdle = true,
            FramePeriod = options.FpsCap > 0 ? 1.0 / options.FpsCap : 0,
        };
        this.loop = loop;
        var clock = Stopwatch.StartNew();
        var firstDelta = 1.0 / Math.Max(1, options.FpsCap == 0 ? 60 : options.FpsCap);
        double sumMs = 0;
        long frame = 0;
        double lastDrawn = 0;
        try
        {
            while (!RL.WindowShouldClose() && !engine.IsQuitting)
            {
                var now = clock.Elapsed.TotalSeconds;
                if (!loop.FrameNeeded(now))
                {
                    loop.Sleep(clock);
                    continue;
                }
                loop.PollIfNeeded();
                // Every frame runs on a picture begun beforehand, unless frames are drawn only when they change.
                if (!loop.RenderOnDemand) device.BeginScreenFrame();
                loop.Frame(now, firstDelta);
                if (!device.ScreenFrameBegun)
                {
                    // Nothing new to show: the old picture stays on the screen.
                    loop.FrameShown(false);
                    continue;
                }
                if (frame > 0) sumMs += (now - lastDrawn) * 1000;
                lastDrawn = now;
                frame++;
                options.AfterFrame?.Invoke(frame);
                var done = options.Frames > 0 && frame >= options.Frames;
                if (done && options.ScreenshotPath is { } path)
                {
                    if (!SaveScreenshot(path)) result = 4;
                }
                device.EndScreenFrame();
                loop.FrameShown(true);
                if (done) break;
            }
        }
        finally
        {
            FramesRun = frame;
            FramesIdle = loop.FramesRun - frame;
            this.loop = null;
            AverageFrameMs = frame > 1 ? sumMs / (frame - 1) : 0;
            if (!engine.IsQuitting) engine.Quit();
            Clipboard.Getter = null;
            Clipboard.Setter = null;
            // The engine may outlive the window (tests, tools): leave it a device and input that
            // do not call into the closed window.
            Graphics.Attach(engine, new NullRenderDevice());
            Input.Input.SetSource(engine, new Input.HeadlessInput());
            device.Dispose();
            device = null;
            RL.CloseWindow();
        }
        return result;
    }

    /// <summary>The frame drawn so far; only valid inside <see cref="RaylibHostOptions.AfterFrame"/>.</summary>
    public Texture2D CaptureScreen() =>
        (device ?? throw new InvalidOperationException("no window is open")).CaptureScreen();

    /// <summary>
    /// The window's side of the shared frame loop: its size and input, and, while idle, sleeping in short
    /// slices between looks at the input queue so a click or a key wakes it at once.
    /// </summary>
    private sealed class WindowLoop : FrameHost
    {
        // The longest slice slept before the input queue is read again: a click waits at most this long.
        private const double PollSlice = 0.008;

        private readonly RaylibRenderDevice device;
        private readonly RaylibInput input;
        private readonly ManualResetEventSlim woken = new(false);
        private bool polled;
        private bool focused;

        public WindowLoop(Engine engine, RaylibRenderDevice device, RaylibInput input) : base(engine)
        {
            this.device = device;
            this.input = input;
            engine.WakeRequested += woken.Set;
            focused = RL.IsWindowFocused();
        }

        protected override (int Width, int Height, float Dpi) WindowSize()
        {
            var dpi = RL.GetWindowScaleDPI();
            return (RL.GetScreenWidth(), RL.GetScreenHeight(), 96f * dpi.X);
        }

        protected override bool InputArrived()
        {
            if (!polled)
            {
                RL.PollInputEvents();
                polled = true;
            }
            var nowFocused = RL.IsWindowFocused();
            if (nowFocused != focused)
            {
                // Coming back to the front (or leaving it) may have uncovered the window: draw it afresh.
                focused = nowFocused;
                Graphics.RequestRedraw(Engine);
                return true;
            }
            return input.Changed();
        }

        /// <summary>Reads the input queue before a frame unless that was done since the last picture was shown.</summary>
        public void PollIfNeeded()
        {
            if (polled) return;
            RL.PollInputEvents();
            polled = true;
        }

        public void Frame(double now, double firstDelta)
        {
            polled = true;
            RunFrame(now, firstDelta);
        }

        /// <summary>After a frame: a shown picture read the input queue on its way (the buffer swap does).</summary>
        public void FrameShown(bool shown) => polled = shown;

        /// <summary>Sleeps one slice, or less when a frame is due sooner; a wake-up ends it early.</summary>
        public void Sleep(Stopwatch clock)
        {
            var left = WakeTime() - clock.Elapsed.TotalSeconds;
            var slice = Math.Clamp(left, 0, PollSlice);
            if (slice > 0) woken.Wait(TimeSpan.FromSeconds(slice));
            woken.Reset();
            polled = false;
        }
    }

    private bool SaveScreenshot(string path)
    {
        try
        {
            var shot = device!.CaptureScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, shot.EncodeToPng());
            File.Move(tmp, path, true);
            Log.Info($"screenshot saved: {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot could not be saved to {path}: {e.Message}");
            Console.Error.WriteLine($"screenshot could not be saved to {path}: {e.Message}");
            return false;
        }
    }
}
