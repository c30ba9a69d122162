using ArTolvik.Platform;

namespace ArTolvik.Tests.App;

/// <summary>Stepping a whole app on the headless host until something it waits for has happened.</summary>
internal static class HostSteps
{
    /// <summary>
    /// Steps frames until <paramref name="until"/> holds or <paramref name="frames"/> have passed; whether it holds.
    /// Downloads finish on the server's threads, so every <paramref name="pauseEvery"/> frames they get a moment of real time.
    /// </summary>
    public static bool StepUntil(this HeadlessHost host, Func<bool> until, int frames, int pauseEvery = 20, int pauseMilliseconds = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (until()) return true;
            host.Step();
            if (i % pauseEvery == 0) Thread.Sleep(pauseMilliseconds);
        }
        return until();
    }
}
