namespace ArTolvik.Games.HeadBumper;

/// <summary>
/// The hammer game's clock and pace on plain values. The heads' speed belongs to one game, starts at 1 at every
/// start and grows by 0.25 at every 1500 points, so a later game (in this book or another) starts at the normal
/// pace. A head is called every 1 / (rate × speed) seconds.
/// </summary>
public sealed class HeadBumperRules
{
    public const float SpeedStep = 0.25f;
    public const int PointsPerHit = 50;
    public const int PointsPerSpeedUp = 1500;

    public float spawnChancePerSecond = 2f;

    public float speed { get; private set; } = 1f;

    public bool IsPlaying { get; private set; }

    public double timer { get; private set; }

    public int bonus { get; private set; }

    public void StartGame(double now)
    {
        IsPlaying = true;
        speed = 1f;
        bonus = 0;
        timer = now;
    }

    public void GameOver() => IsPlaying = false;

    /// <summary>Takes the speed from the points counter that owns it.</summary>
    public void Follow(float counterSpeed) => speed = counterSpeed > 0 ? counterSpeed : 1f;

    /// <summary>True when a head is due to be called at <paramref name="now"/> (and the wait restarts).</summary>
    public bool CallDue(double now)
    {
        if (!IsPlaying || now - timer < 1.0 / (spawnChancePerSecond * speed)) return false;
        timer = now;
        return true;
    }

    /// <summary>One hit's points; true when they reached a multiple of 1500 and the heads sped up.</summary>
    public bool AddScore()
    {
        if (!IsPlaying) return false;
        bonus += PointsPerHit;
        if (bonus % PointsPerSpeedUp != 0) return false;
        speed += SpeedStep;
        return true;
    }

    /// <summary>The head to call among <paramref name="count"/>, uniformly; -1 when there are none.</summary>
    public static int PickHead(int count, Func<int, int, int> range) => count <= 0 ? -1 : range(0, count);
}
