namespace ArTolvik.Games.HeadBumper;

/// <summary>
/// One hole of the good-and-bad-heads game on plain values: a head rises over <c>animationTimeUp</c>, stays up
/// for its active time, sinks over <c>animationTimeDown</c>. A tap on a risen (or rising) head sinks it after
/// half a second; a sinking or hidden head ignores taps.
/// </summary>
public sealed class HoleMotion
{
    public const double TapSinkDelay = 0.5;

    private enum Phase { Hidden, Rising, Up, WaitingToSink, Sinking }

    private readonly Func<float, float> easeUp;
    private readonly Func<float, float> easeDown;
    private Phase phase;
    private double phaseStart;
    private double phaseLength;

    /// <param name="easeUp">The rise's curve on [0, 1] (0 hidden, 1 up).</param>
    public HoleMotion(Func<float, float>? easeUp = null, Func<float, float>? easeDown = null)
    {
        this.easeUp = easeUp ?? (t => t);
        this.easeDown = easeDown ?? (t => t);
    }

    public float animationTimeUp = 0.25f;
    public float animationTimeDown = 0.25f;

    public bool IsHeadActive { get; private set; }

    public bool isDeactivating { get; private set; }

    /// <summary>True: the good head; false: the bad one.</summary>
    public bool headType { get; private set; }

    /// <summary>0 at the hidden place, 1 at the active one.</summary>
    public float Position { get; private set; }

    public bool WasHit { get; private set; }

    public void Activate(bool good, double activeTime, double now)
    {
        headType = good;
        WasHit = false;
        IsHeadActive = true;
        isDeactivating = false;
        phase = Phase.Rising;
        phaseStart = now;
        phaseLength = activeTime;
        Position = 0f;
    }

    /// <summary>A tap: null when ignored, else the type of the head that was hit (true good).</summary>
    public bool? HeadPressed(double now)
    {
        if (isDeactivating || !IsHeadActive) return null;
        WasHit = true;
        isDeactivating = true;
        phase = Phase.WaitingToSink;
        phaseStart = now;
        return headType;
    }

    public void Step(double now)
    {
        switch (phase)
        {
            case Phase.Rising:
            {
                var t = animationTimeUp > 0 ? (float)((now - phaseStart) / animationTimeUp) : 1f;
                Position = easeUp(Math.Min(1f, t));
                if (t >= 1f)
                {
                    Position = 1f;
                    phase = Phase.Up;
                    phaseStart = now;
                }
                break;
            }
            case Phase.Up:
                if (now - phaseStart >= phaseLength) BeginSink(now);
                break;
            case Phase.WaitingToSink:
                if (now - phaseStart >= TapSinkDelay) BeginSink(now);
                break;
            case Phase.Sinking:
            {
                var t = animationTimeDown > 0 ? (float)((now - phaseStart) / animationTimeDown) : 1f;
                Position = 1f - easeDown(Math.Min(1f, t));
                if (t >= 1f)
                {
                    Position = 0f;
                    phase = Phase.Hidden;
                    isDeactivating = false;
                    IsHeadActive = false;
                }
                break;
            }
        }
    }

    private void BeginSink(double now)
    {
        isDeactivating = true;
        phase = Phase.Sinking;
        phaseStart = now;
    }
}
