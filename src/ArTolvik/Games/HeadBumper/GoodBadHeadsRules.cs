using System.Globalization;

namespace ArTolvik.Games.HeadBumper;

/// <summary>
/// The good-and-bad-heads game on plain values: a head is called after a random pause into a free hole, good
/// or bad at even odds; only bad heads count; the game lasts <c>timeToEnd</c> seconds of real time, which runs
/// on while the page is away (the end is noticed when it comes back).
/// </summary>
public sealed class GoodBadHeadsRules
{
    public float timeToEnd = 30f;
    public float minSpawnTime = 0.6f;
    public float maxSpawnTime = 1.2f;
    public float headActiveTime = 1.2f;

    private readonly Func<int, int, int> rangeInt;
    private readonly Func<float, float, float> rangeFloat;

    /// <param name="rangeInt">An integer draw in [min, max).</param>
    /// <param name="rangeFloat">A float draw in [min, max], both ends included.</param>
    public GoodBadHeadsRules(Func<int, int, int> rangeInt, Func<float, float, float> rangeFloat)
    {
        this.rangeInt = rangeInt;
        this.rangeFloat = rangeFloat;
    }

    public bool playing { get; private set; }

    public int hitCount { get; private set; }

    public double gameStartTime { get; private set; }

    public double lastSpawnTime { get; private set; }

    public double lastSpawnWaitTime { get; private set; }

    public void StartGame(double now)
    {
        hitCount = 0;
        playing = true;
        gameStartTime = now;
        ResetSpawn(now);
    }

    /// <summary>Ends the game early (the back key), counting nothing more.</summary>
    public void Stop() => playing = false;

    public void ResetSpawn(double now)
    {
        lastSpawnTime = now;
        lastSpawnWaitTime = rangeFloat(minSpawnTime, maxSpawnTime);
    }

    /// <summary>True in the frame the time ran out.</summary>
    public bool CheckEnd(double now)
    {
        if (!playing || now - gameStartTime <= timeToEnd) return false;
        playing = false;
        return true;
    }

    public double Remaining(double now) => Math.Max(0, timeToEnd - (now - gameStartTime));

    /// <summary>The time left as "mm:ss" (whole seconds, cut not rounded, as a time span shows it).</summary>
    public string TimerText(double now) => TimeSpan.FromSeconds(Remaining(now)).ToString(@"mm\:ss", CultureInfo.InvariantCulture);

    public void EvilHeadPressed()
    {
        if (playing) hitCount++;
    }

    /// <summary>
    /// When a head is due: the hole to use among <paramref name="holes"/> (only inactive ones) and its type
    /// (true good); null when none is due or every hole is busy. The next wait starts either way.
    /// </summary>
    public (int Hole, bool Good)? SpawnDue(double now, IReadOnlyList<HoleMotion> holes)
    {
        if (now - lastSpawnTime < lastSpawnWaitTime) return null;
        ResetSpawn(now);
        return SpawnHead(holes);
    }

    public (int Hole, bool Good)? SpawnHead(IReadOnlyList<HoleMotion> holes)
    {
        var free = new List<int>();
        for (var i = 0; i < holes.Count; i++)
            if (!holes[i].IsHeadActive) free.Add(i);
        if (free.Count == 0) return null;
        var hole = free[rangeInt(0, free.Count)];
        return (hole, rangeInt(0, 2) == 1);
    }
}
