namespace ArTolvik.Games.Fifteen;

/// <summary>
/// The level clock of the fifteen puzzle on real time, as plain arithmetic on the times it is given. It
/// starts only when the shuffle has ended, a pause never adds time (also one that began during the
/// shuffle), a help's own animation does not count, and the result is judged once, at the solving tap or
/// when the time runs out, whichever comes first.
/// </summary>
public sealed class LevelClock
{
    public enum Outcome
    {
        Running,
        Won,
        Lost,
    }

    private float frozenElapsed;
    private float helpStart;

    public LevelClock(float levelTime) => LevelTime = levelTime;

    public float LevelTime { get; }

    /// <summary>Real-time seconds at which the level's clock started, moved forward by pauses and bonuses.</summary>
    public float gameStartTime { get; private set; }

    public float pauseStartTime { get; private set; }

    /// <summary>The clock has started and has not been stopped by a help or the end.</summary>
    public bool isPlaying { get; private set; }

    public bool isPaused { get; private set; }

    public bool Started { get; private set; }

    public bool InHelp { get; private set; }

    public Outcome Result { get; private set; } = Outcome.Running;

    public bool Ended => Result != Outcome.Running;

    /// <summary>The shuffle has ended: the clock runs from now (paused at once if the page is lost now).</summary>
    public void Start(float now)
    {
        if (Started) return;
        Started = true;
        gameStartTime = now;
        isPlaying = true;
        if (isPaused) pauseStartTime = now;
    }

    public void Pause(float now)
    {
        if (isPaused || Ended) return;
        isPaused = true;
        pauseStartTime = now;
    }

    public void Unpause(float now)
    {
        if (!isPaused) return;
        isPaused = false;
        if (isPlaying) gameStartTime += now - pauseStartTime;
    }

    /// <summary>Half the level's time given back.</summary>
    public void AddExtraTime()
    {
        if (!Ended) gameStartTime += LevelTime * 0.5f;
    }

    /// <summary>The clock stops while a help moves the tiles.</summary>
    public void BeginHelp(float now)
    {
        if (Ended || InHelp) return;
        frozenElapsed = Elapsed(now);
        // Time already paused is not counted either: the help's span begins where the clock stood still.
        helpStart = isPaused ? pauseStartTime : now;
        InHelp = true;
        isPlaying = false;
    }

    /// <summary>The help is over and the level still runs: its span is given back before anything is judged.</summary>
    public void EndHelp(float now)
    {
        if (!InHelp) return;
        InHelp = false;
        if (Ended) return;
        gameStartTime += now - helpStart;
        isPlaying = true;
        if (isPaused) pauseStartTime = now;
    }

    /// <summary>Seconds counted against the player.</summary>
    public float Elapsed(float now)
    {
        if (!Started) return 0f;
        if (Ended || InHelp) return frozenElapsed;
        return (isPaused ? pauseStartTime : now) - gameStartTime;
    }

    public float Remaining(float now) => LevelTime - Elapsed(now);

    /// <summary>The puzzle was solved now: judged on the time so far, and the clock stops.</summary>
    public Outcome Solve(float now)
    {
        if (Ended) return Result;
        float elapsed = Elapsed(now);
        frozenElapsed = elapsed;
        InHelp = false;
        isPlaying = false;
        Result = elapsed < LevelTime ? Outcome.Won : Outcome.Lost;
        return Result;
    }

    /// <summary>Once per frame: true in the one frame in which the time runs out.</summary>
    public bool Tick(float now)
    {
        if (!Started || Ended || !isPlaying || isPaused) return false;
        float elapsed = now - gameStartTime;
        if (elapsed < LevelTime) return false;
        frozenElapsed = LevelTime;
        isPlaying = false;
        Result = Outcome.Lost;
        return true;
    }

    /// <summary>The timer's text: "mm:ss" of the remaining time, "00:00" once it has run out.</summary>
    public string Format(float now)
    {
        if (Result == Outcome.Lost) return "00:00";
        var remaining = Math.Max(0f, Remaining(now));
        return TimeSpan.FromSeconds(remaining).ToString(@"mm\:ss", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The game music plays faster in the last minute.</summary>
    public float LoopPitch(float now) => Remaining(now) < 60f ? 1.3f : 1f;
}
