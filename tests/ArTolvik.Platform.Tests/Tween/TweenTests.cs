/*
 * Checks the timing and callbacks of ValueTween by stepping a headless host frame by frame. The
 * test framework creates a new instance for each case, so tweens and time scale are not carried
 * over, and Dispose shuts the host down. Frame counts rely on 60 steps making one second.
 */
using ArTolvik.Platform.Tween;


namespace ArTolvik.Platform.Tests.Tween;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// At half speed each frame adds 1/120 s, so one second takes 120 frames. Real time ignores the
    /// scale and finishes in 60 even at zero.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 0.5f, 120)]
    [InlineData(true, 0f, 60)]
    public void A_value_runs_over_its_duration_on_scaled_or_real_time(bool realTime, float timeScale, int expectedFrames)
    {
        host.Engine.TimeScale = timeScale;
        var values = new List<float>();
        var completed = 0;
        var tween = ValueTween.Value(0f, 1f, 1f, values.Add, () => completed++, realTime);

        host.Step(expectedFrames - 1);
        Assert.Equal(0, completed);
        Assert.True(tween.IsRunning);
        // The first of these frames reaches the end; the second shows that no further value or
        // completion follows.
        host.Step(2);

        Assert.Equal(1, completed);
        Assert.True(tween.IsDone);
        Assert.Equal(expectedFrames, values.Count);
        Assert.Equal(1f, values[^1]);
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second > p.First));
    }

    [Fact]
    public void Easing_delay_cancel_and_owner_destruction()
    {
        var eased = new List<float>();
        ValueTween.Value(0f, 10f, 0.5f, eased.Add, ease: t => t * t).SetDelay(0.5f);
        host.Step(29);
        Assert.Empty(eased);
        host.Step(16);
        // After 45 frames, 0.75 s, the delay has used 0.5 s. Half of the duration is done, and 0.5
        // squared times 10 is 2.5.
        Assert.InRange(eased[^1], 2.4f, 2.6f);

        var cancelled = new List<float>();
        var done = false;
        var t1 = ValueTween.Value(0f, 1f, 1f, cancelled.Add, () => done = true);
        host.Step(5);
        t1.Cancel();
        host.Step(100);
        Assert.Equal(5, cancelled.Count);
        Assert.False(done);

        var owner = new GameObject("owner");
        var owned = 0;
        ValueTween.Value(0f, 1f, 1f, _ => owned++, owner: owner);
        host.Step(3);
        ArTolvik.Platform.Object.Destroy(owner);
        host.Step(100);
        // Destroying the owner does not stop the tween at once: it still runs in the next frame,
        // giving 3 + 1 calls.
        Assert.Equal(4, owned);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_calls_back_once()
    {
        var last = -1f;
        var count = 0;
        // Ten seconds would need 600 frames, so the seven stepped here cannot finish it without
        // Complete.
        var tween = ValueTween.Value(5f, 7f, 10f, v => last = v).OnComplete(() => count++);
        host.Step(2);
        tween.Complete();
        host.Step(5);
        Assert.Equal(7f, last);
        Assert.Equal(1, count);
    }
}
