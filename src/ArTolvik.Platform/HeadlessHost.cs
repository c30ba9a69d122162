using ArTolvik.Platform.Input;

namespace ArTolvik.Platform;

/// <summary>
/// Runs the engine without a window on a stepped clock, so tests drive real frames, routines and waits
/// without sleeping. It is the window's loop without the drawing: each step the screen size and the input
/// move on before the frame, and with <see cref="FrameHost.RenderOnDemand"/> a step on an idle screen
/// runs no frame at all, as the window would sleep.
/// </summary>
public sealed class HeadlessHost : FrameHost, IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    private readonly bool ownsDataPath;

    public HeadlessHost(string? dataPath = null) : base(MakeEngine(ref dataPath, out var owns))
    {
        ownsDataPath = owns;
        Engine.MakeCurrent();
        // A step is a frame period: the stepped clock, not a frame-rate cap, decides when frames come.
        FramePeriod = 0;
    }

    private static Engine MakeEngine(ref string? dataPath, out bool owns)
    {
        owns = dataPath is null;
        dataPath ??= Path.Combine(Path.GetTempPath(), "artolvik-headless-" + Guid.NewGuid().ToString("N"));
        return new Engine(dataPath);
    }

    public string DataPath => Engine.DataPath;

    /// <summary>Seconds on the host's stepped clock.</summary>
    public double Clock { get; private set; }

    /// <summary>
    /// Moves the clock on by <paramref name="dt"/> per step; each step runs a frame (on demand: when one
    /// is needed).
    /// </summary>
    public void Step(int frames = 1, float dt = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock += dt;
            if (FrameNeeded(Clock)) RunFrame(Clock, dt);
            Engine.MakeCurrent();
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultDelta)
    {
        var end = Clock + seconds - 1e-9;
        while (Clock < end) Step(1, dt);
    }

    /// <summary>Steps until the condition holds; false when the frame budget ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float dt = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, dt);
        }
        return condition();
    }

    // The headless screen keeps whatever size it was given (1280x800 unless a test set another).
    protected override (int Width, int Height, float Dpi) WindowSize() => (Screen.WidthOf(Engine), Screen.HeightOf(Engine), Screen.DpiOf(Engine));

    protected override bool InputArrived() => Services.For(Engine).Input?.HasPendingInput == true;

    public void Dispose()
    {
        Engine.Preferences.Save();
        Engine.Dispose();
        if (ownsDataPath)
        {
            try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
