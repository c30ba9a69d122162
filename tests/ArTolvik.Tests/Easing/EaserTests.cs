/*
 * Drives the easers frame by frame on a headless host and checks values and state after a known
 * number of frames. Start sets up a motion, and its progress is brought up to date by one of two
 * queries: GetUnscaledTimeValue follows real time, while GetScaledTimeValue moves on by one
 * frame's scaled time per query. With frames of 0.125 s, two steps are a quarter of a second and
 * eight a whole one, and the expected numbers follow from that.
 */
using System.Numerics;
using ArTolvik.Easing;
using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Tests.Easing;

public sealed class EaserTests : IDisposable
{
    // Binary-exact frame length, so frame boundaries land exactly on the times the tests name.
    private const float Dt = 0.125f;
    private readonly HeadlessHost host = new();

    public EaserTests() => host.Step(3, Dt);

    public void Dispose() => host.Dispose();

    [Fact]
    public void RealTimeClockFollowsRealTimeHoweverOftenItIsAsked()
    {
        var easer = new FloatEaser(EaseType.Linear);
        easer.Start(10f, 20f, 1f);
        host.Step(2, Dt);
        Assert.Equal(12.5f, easer.GetUnscaledTimeValue(), 4);
        // Asking again in the same frame must not move the motion on, as this clock depends on the
        // time passed and not on the number of queries.
        Assert.Equal(12.5f, easer.GetUnscaledTimeValue(), 4);
        Assert.Equal(0.25f, easer.NormalizedElapsedTime, 4);
        Assert.True(easer.AnimationStarted);
        host.Step(6, Dt);
        Assert.Equal(20f, easer.GetUnscaledTimeValue());
        Assert.True(easer.Finished);
        Assert.False(easer.AnimationStarted);
    }

    [Fact]
    public void TimeScaleZeroStopsTheScaledClockButNotTheRealOne()
    {
        var scaled = new FloatEaser(EaseType.Linear);
        var real = new FloatEaser(EaseType.Linear);
        host.Engine.TimeScale = 0f;
        scaled.Start(0f, 1f, 0.5f);
        real.Start(0f, 1f, 0.5f);
        for (int i = 0; i < 8; i++)
        {
            host.Step(1, Dt);
            scaled.GetScaledTimeValue();
            real.GetUnscaledTimeValue();
        }
        Assert.Equal(0f, scaled.GetScaledTimeValue());
        Assert.False(scaled.Finished);
        Assert.True(real.Finished);
        Assert.Equal(1f, real.GetUnscaledTimeValue());
    }

    [Fact]
    public void ScaledClockAdvancesOneFramePerQueryAndSlowsWhenFramesAreSkipped()
    {
        var easer = new FloatEaser(EaseType.Linear);
        easer.Start(0f, 1f, 1f);
        Assert.Equal(0f, easer.GetScaledTimeValue());
        Assert.Equal(0f, easer.NormalizedElapsedTime);
        // Eight frames, one second, pass here, but four queries add 4 * 0.125 = 0.5. A motion on
        // the scaled clock therefore has to be queried in each frame to keep its duration.
        for (int i = 0; i < 4; i++)
        {
            host.Step(2, Dt); // two frames, one query
            easer.GetScaledTimeValue();
        }
        Assert.Equal(0.5f, easer.NormalizedElapsedTime, 4);
    }

    [Fact]
    public void RealTimeMotionWhoseTimeRanOutUnqueriedEndsAtTheNextQuery()
    {
        var easer = new Vector3Easer(EaseType.QuadEaseOut);
        easer.Start(Vector3.Zero, new Vector3(1, 2, 3), 0.5f);
        host.Engine.TimeScale = 0f;
        host.Step(10, Dt);
        Assert.Equal(new Vector3(1, 2, 3), easer.GetUnscaledTimeValue());
        Assert.True(easer.Finished);
    }

    [Fact]
    public void ZeroDurationOnTheScaledClockShowsTheStartInItsOwnFrameThenTheEnd()
    {
        var easer = new FloatEaser(EaseType.Linear);
        easer.Start(3f, 7f, 0f);
        // The query in the starting frame adds no time, so even a duration of zero shows its start
        // value once.
        Assert.Equal(3f, easer.GetScaledTimeValue());
        Assert.False(easer.Finished);
        host.Step(1, Dt);
        Assert.Equal(7f, easer.GetScaledTimeValue());
        Assert.True(easer.Finished);
    }

    [Fact]
    public void DelayHoldsTheStartAndElapsedTimeReadsZero()
    {
        var easer = new FloatEaser(EaseType.Linear);
        easer.Start(1f, 2f, 1f, 0.5f);
        // Just 0.25 s of the 0.5 s delay have passed. Elapsed time reads 0 here instead of a
        // negative number.
        host.Step(2, Dt);
        Assert.Equal(1f, easer.GetScaledTimeValue());
        Assert.Equal(0f, easer.ElapsedTime);
        Assert.Equal(0f, easer.NormalizedElapsedTime);
        Assert.False(easer.AnimationStarted);
    }

    [Fact]
    public void ForceFinishedDuringTheDelayJumpsToTheEnd()
    {
        var easer = new ColorEaser(EaseType.Linear);
        easer.Start(Color.Black, Color.Red, 1f, 2f);
        host.Step(1, Dt);
        easer.ForceFinished();
        Assert.Equal(Color.Red, easer.GetUnscaledTimeValue());
        Assert.Equal(Color.Red, easer.GetScaledTimeValue());
        Assert.False(easer.AnimationStarted);
    }

    [Fact]
    public void InvalidCurveHoldsTheStartDuringTheDelayThenJumps()
    {
        var easer = new FloatEaser(EaseType.Invalid);
        easer.Start(0f, 5f, 1f, 0.25f);
        host.Step(1, Dt);
        Assert.Equal(0f, easer.GetUnscaledTimeValue());
        // After three frames, 0.375 s, the delay of 0.25 s is over and the value jumps, but
        // Finished waits for delay plus duration, 1.25 s.
        host.Step(2, Dt);
        Assert.Equal(5f, easer.GetUnscaledTimeValue());
        Assert.False(easer.Finished);
    }

    [Fact]
    public void RestartKeepsTheOldProgressReadableUntilTheFirstQuery()
    {
        var easer = new FloatEaser(EaseType.Linear);
        easer.Start(0f, 1f, 0.125f);
        host.Step(2, Dt);
        easer.GetUnscaledTimeValue();
        Assert.True(easer.Finished);
        easer.Start(5f, 6f, 1f);
        Assert.False(easer.Finished);
        // Start clears Finished at once but leaves the progress of the previous motion in place.
        // Code that reads NormalizedElapsedTime between a restart and the first query sees the old
        // 1.
        Assert.Equal(1f, easer.NormalizedElapsedTime);
        Assert.Equal(5f, easer.GetUnscaledTimeValue());
        Assert.Equal(0f, easer.NormalizedElapsedTime);
    }

    [Fact]
    public void FiveArgumentStartSwitchesTheCurve()
    {
        var easer = new FloatEaser(EaseType.Linear);
        easer.Start(0f, 1f, 1f, 0f, EaseType.QuadEaseIn);
        host.Step(4, Dt);
        Assert.Equal(EaseType.QuadEaseIn, easer.EasingMethodType);
        Assert.Equal(0.25f, easer.GetUnscaledTimeValue(), 4);
    }

    [Fact]
    public void NeverStartedEaserFinishesAtItsFirstQueryWithZero()
    {
        var easer = new Vector2Easer(EaseType.Linear);
        Assert.Equal(Vector2.Zero, easer.GetUnscaledTimeValue());
        Assert.True(easer.Finished);
    }

    /// <summary>
    /// The range is the shortest turn from one angle to the other: 350 to 10 is +20, 10 to 350 is
    /// -20, and a tie of half a turn goes to +180 in both directions. Whole turns drop out, so 0 to
    /// 720 stays at 0 until the end.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 190f, 180f)]
    [InlineData(190f, 10f, 180f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 720f, 0f)]
    public void AngleEaserTurnsTheShortWay(float from, float to, float range)
    {
        var easer = new AngleEaser(EaseType.Linear);
        Assert.Equal(range, easer.GetRange(from, to), 4);
        easer.Start(from, to, 1f);
        host.Step(4, Dt);
        Assert.Equal(from + range / 2f, easer.GetUnscaledTimeValue(), 3);
        host.Step(4, Dt);
        // The last value is the given end and not start plus range: 350 to 10 passes through 360
        // and ends on 10, not on 370.
        Assert.Equal(to, easer.GetUnscaledTimeValue());
    }

    [Fact]
    public void Vector3AngleEaserTurnsEachAxisTheShortWay()
    {
        var easer = new Vector3AngleEaser(EaseType.Linear);
        Assert.Equal(new Vector3(20f, 180f, -20f), easer.GetRange(new Vector3(350f, 190f, 10f), new Vector3(10f, 10f, 350f)));
    }

    [Fact]
    public void EveryComponentFollowsTheSameCurve()
    {
        var easer = new ColorEaser(EaseType.CubicEaseIn);
        easer.Start(new Color(0, 0, 0, 0), new Color(1, 2, 3, 4), 1f);
        host.Step(4, Dt);
        var c = easer.GetUnscaledTimeValue();
        // CubicEaseIn at half time is 0.125, which scales the ends 1, 2, 3 and 4. Alpha takes
        // part, and ends above 1 are not clamped.
        Assert.Equal(new Color(0.125f, 0.25f, 0.375f, 0.5f), c);
    }

    [Fact]
    public void QuaternionEaserLandsOnTheEndRotation()
    {
        var easer = new QuaternionEaser(EaseType.SineEaseOut);
        var end = Mathf.FromEuler(0f, 90f, 0f);
        easer.Start(Quaternion.Identity, end, 1f);
        host.Step(4, Dt);
        var half = easer.GetUnscaledTimeValue();
        // SineEaseOut has covered 0.707 of the way at half time, hence a turn of more than 45
        // degrees but less than 90.
        Assert.InRange(Mathf.ToEuler(half).Y, 45f, 90f);
        host.Step(5, Dt);
        Assert.Equal(end, easer.GetUnscaledTimeValue());
        Assert.Equal(90f, Mathf.ToEuler(easer.GetRange(Quaternion.Identity, end)).Y, 3);
    }

    [Fact]
    public void UnknownCurveNumberAnimatesLinearlyInsteadOfFailing()
    {
        var easer = new FloatEaser((EaseType)99);
        easer.Start(0f, 1f, 1f);
        host.Step(4, Dt);
        Assert.Equal(0.5f, easer.GetUnscaledTimeValue(), 4);
    }

    [Fact]
    public void QueriesAllocateNothing()
    {
        var easer = new Vector3Easer(EaseType.ElasticEaseOutIn);
        easer.Start(Vector3.Zero, Vector3.One, 1000f);
        // One call to each query before measuring keeps one-time costs out of the count. The
        // duration of 1,000 s keeps the motion running, and the counter covers the current thread
        // alone, so tests running in parallel do not disturb it.
        easer.GetUnscaledTimeValue();
        easer.GetScaledTimeValue();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            easer.GetUnscaledTimeValue();
            easer.GetScaledTimeValue();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
