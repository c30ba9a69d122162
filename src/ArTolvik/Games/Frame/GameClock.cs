using System.Globalization;

namespace ArTolvik.Games.Frame;

/// <summary>
/// A game's clock on real time. Some games keep counting while the app or the page is away and simply never
/// pause it; others pause on track lost and resume on track found, and the time away is left out. Shifting
/// moves the start (adding time to a countdown, freezing it for a while) without touching the pauses.
/// </summary>
public sealed class GameClock
{
    private readonly Func<double> now;
    private double startedAt;
    private double pausedAt;
    private double pausedTotal;
    private bool stoppedValid;
    private double stoppedElapsed;

    /// <summary>A clock reading <paramref name="now"/>, in seconds; the engine's real time unless given.</summary>
    public GameClock(Func<double>? now = null)
    {
        this.now = now ?? (() => Platform.Time.RealtimeSinceStartup);
    }

    public bool IsRunning { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds counted since <see cref="Start"/>, leaving out the pauses; frozen while paused and after <see cref="Stop"/>.</summary>
    public double Elapsed
    {
        get
        {
            if (!IsRunning && !stoppedValid) return 0;
            if (!IsRunning) return stoppedElapsed;
            var until = IsPaused ? pausedAt : now();
            return Math.Max(0, until - startedAt - pausedTotal);
        }
    }

    /// <summary>Starts counting from zero (a running clock restarts).</summary>
    public void Start()
    {
        startedAt = now();
        pausedTotal = 0;
        IsPaused = false;
        IsRunning = true;
        stoppedValid = false;
    }

    /// <summary>Stops counting and keeps the reading.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        stoppedElapsed = Elapsed;
        stoppedValid = true;
        IsRunning = false;
        IsPaused = false;
    }

    /// <summary>Holds the reading until <see cref="Resume"/>; pausing twice is one pause.</summary>
    public void Pause()
    {
        if (!IsRunning || IsPaused) return;
        pausedAt = now();
        IsPaused = true;
    }

    public void Resume()
    {
        if (!IsRunning || !IsPaused) return;
        pausedTotal += now() - pausedAt;
        IsPaused = false;
    }

    /// <summary>Moves the reading back by <paramref name="seconds"/> (negative moves it on): a countdown gains that much time.</summary>
    public void Shift(double seconds)
    {
        if (IsRunning) startedAt += seconds;
        else if (stoppedValid) stoppedElapsed = Math.Max(0, stoppedElapsed - seconds);
    }

    /// <summary>What is left of a countdown of <paramref name="length"/> seconds, never below zero.</summary>
    public double Remaining(double length) => Math.Max(0, length - Elapsed);

    /// <summary>"mm:ss" for a number of seconds: whole seconds, rounded up so a countdown shows 00:00 only when it is over.</summary>
    public static string FormatMinutesSeconds(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        var whole = (long)Math.Ceiling(seconds - 1e-9);
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
