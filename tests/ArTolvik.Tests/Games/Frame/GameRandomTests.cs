/*
 * Checks the range rules of GameRandom, which differ by type: integer draws leave the upper bound
 * out, while float draws may return both ends. Fixed seeds keep the runs repeatable.
 */
using ArTolvik.Games.Frame;

namespace ArTolvik.Tests.Games.Frame;

public sealed class GameRandomTests
{
    [Fact]
    public void IntegerDrawsNeverReachTheUpperBoundButCoverTheRange()
    {
        var random = new GameRandom(7);
        var seen = new bool[4];
        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(0, 4);
            Assert.InRange(v, 0, 3);
            seen[v] = true;
        }
        Assert.All(seen, Assert.True);
        // An empty range gives back its bound instead of failing.
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void FloatDrawsIncludeBothEnds()
    {
        Assert.Equal(2f, GameRandom.FloatAt(2f, 5f, 0));
        // FloatAt maps a step number onto the range, so both ends can be tested exactly without
        // waiting for a rare draw.
        Assert.Equal(5f, GameRandom.FloatAt(2f, 5f, GameRandom.FloatSteps));
        var random = new GameRandom(3);
        for (var i = 0; i < 5000; i++) Assert.InRange(random.Range(-1f, 1f), -1f, 1f);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameGame()
    {
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        for (var i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        Assert.Equal(1234, a.Seed);
    }
}
