namespace ArTolvik.Games.HeadBumper;

/// <summary>
/// One head of the hammer game on plain values: resting at the bottom, rising, waiting at the top, sinking, and
/// the quick sink after a hit. Rise, top wait and sink are divided by the game's speed; the hit's sink (a
/// quarter of the sink time) is not. <see cref="Position"/> is 0 at the low place and 1 at the high one.
/// A head starts both resting and at the top, so it sinks once from its high place when the game comes alive.
/// </summary>
public sealed class HeadMotion
{
    public float timeToTarget = 0.75f;
    public float timeToDescent = 1f;
    public float topIdleTime = 0.5f;

    public bool risingState;
    public bool idleTopState = true;
    public bool decreaseState;
    public bool hitState;
    public bool bottomIdleState = true;
    public double timer;
    public double startUpStateTime;

    public float Position { get; private set; } = 1f;

    /// <summary>Asks the head to rise; only a head resting at the bottom goes ("InHappy").</summary>
    public bool SetMove(double now)
    {
        if (!bottomIdleState) return false;
        timer = now;
        risingState = true;
        bottomIdleState = false;
        return true;
    }

    public bool CanHit() => risingState || (idleTopState && !hitState);

    /// <summary>Knocks the head down ("Incrash", one score); false when it cannot be hit now.</summary>
    public bool HitHead(double now)
    {
        if (!CanHit()) return false;
        timer = now;
        hitState = true;
        idleTopState = risingState = decreaseState = false;
        return true;
    }

    /// <summary>One frame at <paramref name="now"/>; true when the head came to rest at the bottom in it.</summary>
    public bool Step(double now, float speed)
    {
        var landed = false;
        if (risingState)
        {
            var t = (float)((now - timer) / (timeToTarget / speed));
            Position = Clamp01(t);
            if (t >= 1f)
            {
                startUpStateTime = now;
                idleTopState = true;
                risingState = false;
            }
        }
        if (idleTopState && now - startUpStateTime >= topIdleTime / speed)
        {
            idleTopState = false;
            decreaseState = true;
            timer = now;
        }
        if (decreaseState)
        {
            var t = (float)((now - timer) / (timeToDescent / speed));
            Position = 1f - Clamp01(t);
            if (t >= 1f)
            {
                bottomIdleState = true;
                decreaseState = false;
                landed = true;
            }
        }
        if (hitState)
        {
            var t = (float)((now - timer) / (timeToDescent * 0.25f));
            Position = 1f - Clamp01(t);
            if (t >= 1f)
            {
                hitState = false;
                bottomIdleState = true;
                landed = true;
            }
        }
        return landed;
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
