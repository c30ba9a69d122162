namespace ArTolvik.Platform;

/// <summary>
/// Runs the engine without a window on a stepped clock, so tests drive real frames, routines and waits
/// without sleeping.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    private readonly bool ownsDataPath;

    public HeadlessHost(string? dataPath = null)
    {
        if (dataPath is null)
        {
            dataPath = Path.Combine(Path.GetTempPath(), "artolvik-headless-" + Guid.NewGuid().ToString("N"));
            ownsDataPath = true;
        }
        Engine = new Engine(dataPath);
        Engine.MakeCurrent();
    }

    public Engine Engine { get; }

    public string DataPath => Engine.DataPath;

    public void Step(int frames = 1, float dt = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(dt);
            Engine.MakeCurrent();
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultDelta)
    {
        var end = Engine.RealTime + seconds - 1e-9;
        while (Engine.RealTime < end) Step(1, dt);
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
