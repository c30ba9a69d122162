/*
 * Checks how routines started on a component advance with the host's frames: which wait resumes
 * when, and what ends a routine early. The constructor attaches one Runner, an empty component
 * that owns the routines. Many tests start Record, which notes the frame number after each wait,
 * then step the host and compare the marks. Others use local iterator methods when the order of
 * steps matters.
 */
using System.Collections;
using ArTolvik.Platform;

namespace ArTolvik.Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Runner runner;

    public RoutineTests()
    {
        runner = new GameObject("runner").AddComponent<Runner>();
    }

    public void Dispose() => host.Dispose();

    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// The wait comes from a function called once per round, so each round yields a fresh wait
    /// object. The number of marks equals the number of waits that have ended.
    /// </summary>
    private static IEnumerator Record(List<long> marks, Func<object?> wait, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            yield return wait();
            marks.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// One second is 60 frames, and 61 leaves one to spare. At scale 0.5, 61 frames amount to about
    /// 0.51 scaled seconds and 121 to about 1.01, hence 0 and 1. At scale 0 a scaled wait never
    /// ends, while a real one does.
    /// </summary>
    [Theory]
    // wait kind, time scale, frames stepped, expected resumptions
    [InlineData("scaled", 1f, 61, 1)]
    [InlineData("scaled", 0f, 600, 0)]
    [InlineData("real", 0f, 61, 1)]
    [InlineData("scaled", 0.5f, 61, 0)]
    [InlineData("scaled", 0.5f, 121, 1)]
    public void WaitsFollowScaledOrRealTime(string kind, float scale, int frames, int expected)
    {
        host.Engine.TimeScale = scale;
        var marks = new List<long>();
        runner.StartRoutine(Record(marks, () => kind == "real" ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f)));
        host.Step(frames);
        Assert.Equal(expected, marks.Count);
    }

    [Fact]
    public void OneSecondWaitResumesOnTheSixtiethFrame()
    {
        var marks = new List<long>();
        runner.StartRoutine(Record(marks, () => new WaitForSeconds(1f)));
        // 59 frames are about 0.983 s, just short of the wait.
        host.Step(59);
        Assert.Empty(marks);
        host.Step(1);
        Assert.Equal(new long[] { 60 }, marks);
    }

    [Fact]
    public void FirstStepRunsImmediatelyAndNullWaitsOneFrame()
    {
        var marks = new List<long>();
        var started = false;
        IEnumerator Body()
        {
            started = true;
            yield return null;
            marks.Add(Time.FrameCount);
            yield return null;
            marks.Add(Time.FrameCount);
        }
        runner.StartRoutine(Body());
        // No frame has been stepped yet, so StartRoutine itself must run the body up to its first
        // yield.
        Assert.True(started);
        host.Step(3);
        // The body ends in frame 2, so the third step adds no mark.
        Assert.Equal(new long[] { 1, 2 }, marks);
    }

    [Fact]
    public void StopByHandleStopsOnlyThatRoutine()
    {
        var a = new List<long>();
        var b = new List<long>();
        var ra = runner.StartRoutine(Record(a, () => null, 10));
        var rb = runner.StartRoutine(Record(b, () => null, 10));
        host.Step(2);
        runner.StopRoutine(ra);
        host.Step(3);
        Assert.Equal(2, a.Count);
        // Two frames before the stop and three after it make 5 of 10 rounds, which is why this
        // routine is still running.
        Assert.Equal(5, b.Count);
        Assert.False(ra.IsRunning);
        Assert.True(rb.IsRunning);
    }

    [Fact]
    public void NestedRoutinesAndWaitingForAHandle()
    {
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner-start");
            yield return new WaitForSeconds(0.1f);
            order.Add("inner-end");
        }
        IEnumerator Outer()
        {
            // Yielding an iterator runs it as part of this routine and continues when it has
            // finished.
            yield return Inner();
            order.Add("outer-after-inner");
            // Started as a routine of its own, so its "inner-start" is recorded during this call,
            // before the handle is yielded. The outer routine then waits for that handle to
            // complete.
            var other = runner.StartRoutine(Inner());
            yield return other;
            order.Add("outer-after-handle");
        }
        runner.StartRoutine(Outer());
        host.Step(30);
        Assert.Equal(new[] { "inner-start", "inner-end", "outer-after-inner", "inner-start", "inner-end", "outer-after-handle" }, order);
    }

    [Fact]
    public void WaitUntilAndEndOfFrame()
    {
        var flag = false;
        var marks = new List<string>();
        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            marks.Add("until@" + Time.FrameCount);
            // Resumes later in the same frame, whereas yielding null would wait for the next; both
            // marks therefore carry frame 6.
            yield return new WaitForEndOfFrame();
            marks.Add("eof@" + Time.FrameCount);
        }
        runner.StartRoutine(Body());
        host.Step(5);
        Assert.Empty(marks);
        // Changed between steps 5 and 6, so frame 6 is the first whose check can succeed.
        flag = true;
        host.Step();
        Assert.Equal(new[] { "until@6", "eof@6" }, marks);
    }

    [Fact]
    public void RoutinesStopWhenTheObjectIsDeactivatedOrDestroyed()
    {
        var marks = new List<long>();
        var r = runner.StartRoutine(Record(marks, () => null, 100));
        host.Step(2);
        runner.GameObject.SetActive(false);
        host.Step(2);
        Assert.False(r.IsRunning);
        Assert.Equal(2, marks.Count);

        // Reactivating the object does not revive the stopped routine, so a new one is started for
        // the destruction half of the test.
        runner.GameObject.SetActive(true);
        var r2 = runner.StartRoutine(Record(marks, () => null, 100));
        // Destruction takes effect at the end of a frame, so the routine may still add marks; only
        // its running state is checked.
        GameObject.Destroy(runner.GameObject);
        host.Step(3);
        Assert.False(r2.IsRunning);
    }

    [Fact]
    public void RoutineThatThrowsIsStoppedAndLogged()
    {
        IEnumerator Body()
        {
            // Moves the throw out of StartRoutine and into the frame loop, which must log it and
            // keep Step from failing.
            yield return null;
            throw new InvalidOperationException("kaputt");
        }
        var sink = new Logging.MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var r = runner.StartRoutine(Body());
            host.Step(2);
            Assert.False(r.IsRunning);
            Assert.True(sink.Contains("kaputt"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
