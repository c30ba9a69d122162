/*
 * Checks GameClock against a time source that the tests set by hand. The clock reads the time
 * through a delegate, so changing the now field is all it takes to let time pass.
 */
using ArTolvik.Games.Frame;

namespace ArTolvik.Tests.Games.Frame;

public sealed class GameClockTests
{
    private double now;

    private GameClock Clock() => new(() => now);

    [Fact]
    public void PausesLeaveTheTimeAwayOutAndShiftsMoveTheStart()
    {
        var clock = Clock();
        now = 10;
        clock.Start();
        now = 14;
        Assert.Equal(4, clock.Elapsed, 6);
        clock.Pause();
        // A second pause in a row must change nothing; one Resume still ends it.
        clock.Pause();
        now = 30;
        Assert.Equal(4, clock.Elapsed, 6);
        clock.Resume();
        now = 31;
        Assert.Equal(5, clock.Elapsed, 6);
        // Moving the start 3 s later turns 5 s elapsed into 2.
        clock.Shift(3);
        Assert.Equal(2, clock.Elapsed, 6);
        Assert.Equal(58, clock.Remaining(60), 6);
        clock.Stop();
        now = 100;
        Assert.Equal(2, clock.Elapsed, 6);
        clock.Start();
        Assert.Equal(0, clock.Elapsed, 6);
    }

    [Fact]
    public void AClockThatIsNeverPausedKeepsRealTime()
    {
        var clock = Clock();
        clock.Start();
        now = 90;
        Assert.Equal(90, clock.Elapsed, 6);
        // 60 - 90 would be -30, but the time left stops at zero.
        Assert.Equal(0, clock.Remaining(60), 6);
    }

    /// <summary>
    /// Part of a second counts as a whole one: 61.5 becomes 62 and reads 01:02. Negative and NaN
    /// input read as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(0.2, "00:01")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(61.5, "01:02")]
    [InlineData(600, "10:00")]
    [InlineData(-3, "00:00")]
    [InlineData(double.NaN, "00:00")]
    public void MinutesAndSeconds(double seconds, string text) => Assert.Equal(text, GameClock.FormatMinutesSeconds(seconds));
}
