/*
 * Drives LevelClock with hand-written timestamps in seconds, so no test waits for real time. Each
 * call passes its own current time, and the clock must leave pauses and help animations out of the
 * elapsed time. Tick reports the run-out once, and Solve settles an outcome that later calls do
 * not change.
 */
using ArTolvik.Games.Fifteen;

namespace ArTolvik.Tests.Games.Fifteen;

public sealed class LevelClockTests
{
    [Fact]
    public void APauseStopsTheClockAndResumingLosesNoTime()
    {
        var clock = new LevelClock(90);
        clock.Start(10);
        clock.Pause(30);
        Assert.Equal(20, clock.Elapsed(50));
        clock.Unpause(70);
        Assert.Equal(25, clock.Elapsed(75));
        // The clock started at 10 and stood still for 40 s, so 90 s of play end at 10 + 90 + 40 =
        // 140.
        Assert.False(clock.Tick(139.9f));
        Assert.True(clock.Tick(140));
    }

    [Fact]
    public void APauseDuringTheShuffleGivesNoBonusTime()
    {
        var clock = new LevelClock(60);
        clock.Pause(5);
        clock.Start(12);
        // Start came during the pause, so play begins only here: the time from 12 to 40 is not
        // counted, and 50 reads as 10.
        clock.Unpause(40);
        Assert.Equal(0, clock.Elapsed(40));
        Assert.Equal(10, clock.Elapsed(50));

        var other = new LevelClock(60);
        other.Pause(5);
        other.Unpause(8);
        // This pause ended before the start, so its 3 s must not be taken off: 22 - 12 = 10.
        other.Start(12);
        Assert.Equal(10, other.Elapsed(22));
    }

    [Fact]
    public void ExtraTimeGivesBackHalfTheLevel()
    {
        var clock = new LevelClock(80);
        clock.Start(0);
        clock.AddExtraTime();
        Assert.Equal(80 + 40 - 70, clock.Remaining(70), 3);
        // Half of 80 is 40, so the limit moves from 80 to 120.
        Assert.False(clock.Tick(119));
        Assert.True(clock.Tick(120));
    }

    [Fact]
    public void ASolveInTheLastHalfSecondIsAWinAndNothingEndsTwice()
    {
        var clock = new LevelClock(30);
        clock.Start(0);
        Assert.Equal(LevelClock.Outcome.Won, clock.Solve(29.7f));
        // The completion arrives 0.5 s later, after the limit: the clock no longer runs out.
        Assert.False(clock.Tick(30.2f));
        Assert.Equal(LevelClock.Outcome.Won, clock.Solve(30.2f));
    }

    [Fact]
    public void TheTimeRunsOutOnceAndASolveAfterwardsStaysLost()
    {
        var clock = new LevelClock(30);
        clock.Start(0);
        Assert.True(clock.Tick(30));
        Assert.False(clock.Tick(31));
        Assert.Equal(LevelClock.Outcome.Lost, clock.Solve(31));
        Assert.Equal("00:00", clock.Format(31));
    }

    [Fact]
    public void AHelpsOwnAnimationIsNotCounted()
    {
        var clock = new LevelClock(30);
        clock.Start(0);
        clock.BeginHelp(25);
        // The help completes the puzzle after the limit: judged on the time before the help.
        Assert.Equal(LevelClock.Outcome.Won, clock.Solve(33));

        var running = new LevelClock(30);
        running.Start(0);
        running.BeginHelp(20);
        // The help that began at 20 still holds the clock, so 28 reads as 20 and leaves 10 s.
        Assert.False(running.Tick(28));
        running.EndHelp(28);
        Assert.Equal(20, running.Elapsed(28));
        Assert.Equal(25, running.Elapsed(33));
    }

    [Fact]
    public void APauseAroundAHelpIsCountedOnce()
    {
        var clock = new LevelClock(60);
        clock.Start(0);
        clock.BeginHelp(10);
        clock.Pause(12);
        clock.EndHelp(14);
        clock.Unpause(20);
        // The help and the pause overlap from 12 to 14. Taking off their 4 s and 8 s separately
        // would give 8 instead of 10.
        Assert.Equal(10, clock.Elapsed(20));

        // Here the help lies wholly inside the pause, so its 2 s add nothing to the 10 s left out.
        var early = new LevelClock(60);
        early.Start(0);
        early.Pause(10);
        early.BeginHelp(12);
        early.EndHelp(14);
        early.Unpause(20);
        Assert.Equal(10, early.Elapsed(20));
    }

    /// <summary>
    /// The text drops fractions of a second: 90 - 30.5 leaves 59.5, shown as 00:59. In the 90 s
    /// rows the pitch is still 1 with 61 s left and is 1.3 with 59.5 s left.
    /// </summary>
    [Theory]
    [InlineData(90, 0, "01:30", 1f)]
    [InlineData(90, 30.5f, "00:59", 1.3f)]
    [InlineData(90, 29, "01:01", 1f)]
    [InlineData(600, 0, "10:00", 1f)]
    public void TimerTextAndMusicPitch(float levelTime, float elapsed, string text, float pitch)
    {
        var clock = new LevelClock(levelTime);
        clock.Start(100);
        Assert.Equal(text, clock.Format(100 + elapsed));
        Assert.Equal(pitch, clock.LoopPitch(100 + elapsed));
    }
}
