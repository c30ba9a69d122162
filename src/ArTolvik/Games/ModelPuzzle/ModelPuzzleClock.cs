namespace ArTolvik.Games.ModelPuzzle;

/// <summary>
/// The clock of a puzzle level on real time: pauses (the app, the page, the open wheel) move the start on by
/// their length, bonuses move it back or forward, and a freeze holds the time left still for a while and then
/// adds its length. Stars come from the time left: 3 from 45 seconds, 2 from 25, 1 above 0.
/// </summary>
public sealed class ModelPuzzleClock
{
    private readonly Func<float> now;

    public ModelPuzzleClock(Func<float> now) => this.now = now;

    public float maxTime;
    public float gameStartTime;
    public float pauseStartTime;
    public bool isPaused;
    public bool internalPaused;
    public bool timeFrozen;
    public float timeFreezeStart;
    public float timeFreezeAmount;

    public float Now => now();

    public void Start(float length)
    {
        maxTime = length;
        gameStartTime = now();
        isPaused = internalPaused = timeFrozen = false;
    }

    /// <summary>Seconds left; a running freeze holds it at its value when the freeze began.</summary>
    public float Remaining
    {
        get
        {
            var t = timeFrozen ? MathF.Min(now(), timeFreezeStart) : isPaused ? pauseStartTime : now();
            return maxTime - (t - gameStartTime);
        }
    }

    /// <summary>One frame of the freeze: true while the time stands still.</summary>
    public bool TickFreeze()
    {
        if (!timeFrozen) return false;
        if (now() - timeFreezeStart > timeFreezeAmount)
        {
            timeFrozen = false;
            gameStartTime += timeFreezeAmount;
            return false;
        }
        return true;
    }

    public bool IsUp => !timeFrozen && !isPaused && now() - gameStartTime > maxTime;

    public static int Stars(float remaining) => remaining >= 45f ? 3 : remaining >= 25f ? 2 : remaining > 0f ? 1 : 0;

    public static int PointsFor(int stars) => stars switch { 1 => 1, 2 => 2, 3 => 5, _ => 0 };

    public void Pause()
    {
        if (isPaused) return;
        isPaused = true;
        pauseStartTime = now();
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        gameStartTime += now() - pauseStartTime;
    }

    /// <summary>The wheel opens: the clock stops, and page and app pauses are left alone until it closes.</summary>
    public void PauseInternal()
    {
        if (!internalPaused && !isPaused)
        {
            isPaused = true;
            pauseStartTime = now();
        }
        internalPaused = true;
    }

    public void ResumeInternal()
    {
        internalPaused = false;
        Resume();
    }

    public void AppPause(bool pause)
    {
        if (internalPaused) return;
        if (pause) Pause();
        else Resume();
    }

    public void HalfTime()
    {
        var t = isPaused ? pauseStartTime : now();
        gameStartTime -= 0.5f * (maxTime - (t - gameStartTime));
    }

    public void ResetTime()
    {
        gameStartTime = now();
        pauseStartTime = now();
    }

    public void FreezeTime(float seconds)
    {
        timeFreezeAmount = seconds;
        timeFrozen = true;
        timeFreezeStart = now();
    }
}
