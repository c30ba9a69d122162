/*
 * Checks how FifteenProgress turns bonuses used into stars and keeps level progress in a
 * PreferenceStore under two separate keys. The last level won decides the opening level and the
 * highest one won decides what is unlocked, so the two can drift apart. Levels are zero-based, and
 * -1 stands for no win yet.
 */
using ArTolvik.Games.Fifteen;
using ArTolvik.Platform;

namespace ArTolvik.Tests.Games.Fifteen;

public sealed class FifteenProgressTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(5, 1)]
    public void StarsFollowTheBonusesUsed(int used, int stars) => Assert.Equal(stars, FifteenProgress.Stars(used));

    /// <summary>
    /// With six levels the index stops at 5: a last win of 3 opens 4, while 5 and an out-of-range 9
    /// both open 5.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void OpeningLevelFollowsTheLastWonClampedToTheTable(int? lastWon, int opening)
    {
        var store = new PreferenceStore(null);
        if (lastWon is { } l) store.SetInt(FifteenProgress.LastCompletedLevelKey, l);
        var progress = new FifteenProgress(store, 6);
        Assert.Equal(opening, progress.OpeningLevel);
        Assert.Equal("LIVELLO " + (opening + 1), FifteenProgress.LevelLabel(opening));
    }

    [Fact]
    public void WinningAboveTheRecordUnlocksTheNextLevelAndIsStored()
    {
        var store = new PreferenceStore(null);
        var progress = new FifteenProgress(store, 6);
        Assert.Equal(-1, progress.maxLevel);
        Assert.Equal(new[] { true, false, false }, Enumerable.Range(0, 3).Select(progress.IsUnlocked));

        Assert.True(progress.RecordWin(2));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i <= 3), Enumerable.Range(0, 6).Select(progress.IsUnlocked));
        // Winning a lower level returns false and moves the last win down to 1, yet the record
        // stays 2.
        Assert.False(progress.RecordWin(1));
        Assert.Equal(1, store.GetInt(FifteenProgress.LastCompletedLevelKey, -1));
        Assert.Equal(2, store.GetInt(FifteenProgress.RecordCompletedLevelKey, -1));
        Assert.Equal(2, new FifteenProgress(store, 6).maxLevel);
        Assert.Equal(2, new FifteenProgress(store, 6).OpeningLevel);
    }
}
