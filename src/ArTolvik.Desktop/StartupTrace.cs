using System.Diagnostics;
using ArTolvik.App;
using ArTolvik.Platform;

namespace ArTolvik.Desktop;

/// <summary>
/// With ARTOLVIK_STARTUP_TRACE=1 in the environment the program prints when each step of its start was done,
/// in milliseconds since the process started, one "startup STEP MS" line each: the cold-start benchmark
/// reads them. Nothing is printed otherwise.
/// </summary>
internal sealed class StartupTrace
{
    public const string Variable = "ARTOLVIK_STARTUP_TRACE";

    private readonly DateTime processStart;
    private bool firstFrame;
    private bool catalogue;

    private StartupTrace()
    {
        using var self = Process.GetCurrentProcess();
        processStart = self.StartTime.ToUniversalTime();
    }

    public static StartupTrace? FromEnvironment() => Environment.GetEnvironmentVariable(Variable) == "1" ? new StartupTrace() : null;

    public void Mark(string step) =>
        Console.WriteLine(FormattableString.Invariant($"startup {step} {(DateTime.UtcNow - processStart).TotalMilliseconds:F0}"));

    /// <summary>Called after each frame is drawn: the first frame, then the frame the category tiles are up and clickable.</summary>
    public void AfterFrame()
    {
        if (!firstFrame)
        {
            firstFrame = true;
            Mark("first-frame");
        }
        if (catalogue) return;
        // Clickable: the catalogue is in, its tiles are laid out and the splash no longer covers them.
        if (ArTolvikApp.Current is { } app && app.Main.CatalogueReady && app.Main.SplashAlpha <= 0
            && GameObject.Find("Categories") is { } grid && grid.Transform.ChildCount > 0)
        {
            catalogue = true;
            Mark("catalogue");
        }
    }
}
