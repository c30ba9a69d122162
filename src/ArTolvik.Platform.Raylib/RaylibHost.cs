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

    /// <summary>Average milliseconds per frame of the last run (excluding the first frame).</summary>
    public double AverageFrameMs { get; private set; }

    public long FramesRun { get; private set; }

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
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        double sumMs = 0;
        long frame = 0;
        try
        {
            while (!RL.WindowShouldClose() && !engine.IsQuitting)
            {
                var now = clock.Elapsed.TotalSeconds;
                var dt = frame == 0 ? 1.0 / Math.Max(1, options.FpsCap == 0 ? 60 : options.FpsCap) : now - last;
                last = now;
                if (frame > 0) sumMs += dt * 1000;

                var dpi = RL.GetWindowScaleDPI();
                Screen.SetSize(engine, RL.GetScreenWidth(), RL.GetScreenHeight(), 96f * dpi.X);
                Input.Input.BeginFrame(engine);
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                engine.Frame(dt);
                frame++;
                options.AfterFrame?.Invoke(frame);
                var done = options.Frames > 0 && frame >= options.Frames;
                if (done && options.ScreenshotPath is { } path)
                {
                    if (!SaveScreenshot(path)) result = 4;
                }
                RL.EndDrawing();
                if (done) break;
            }
        }
        finally
        {
            FramesRun = frame;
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
