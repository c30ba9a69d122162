using ArTolvik.Platform;

namespace ArTolvik.Games.Fifteen;

/// <summary>
/// Which levels a child has won and may play: the level to open with, the unlocked level buttons, the
/// stars of a result, kept in the stored preferences.
/// </summary>
public sealed class FifteenProgress
{
    public const string LastCompletedLevelKey = "lastCompletedLevel";
    public const string RecordCompletedLevelKey = "recordCompletedLevel";

    private readonly PreferenceStore store;

    public FifteenProgress(PreferenceStore store, int levelCount)
    {
        this.store = store;
        LevelCount = Math.Max(1, levelCount);
        maxLevel = store.GetInt(RecordCompletedLevelKey, -1);
    }

    public int LevelCount { get; }

    /// <summary>The highest level ever won; -1 for none.</summary>
    public int maxLevel { get; private set; }

    public int LastCompletedLevel => store.GetInt(LastCompletedLevelKey, -1);

    /// <summary>The level after the one last won, and never beyond the last level.</summary>
    public int OpeningLevel => ClampLevel(LastCompletedLevel + 1);

    public int ClampLevel(int level) => Math.Clamp(level, 0, LevelCount - 1);

    public bool IsUnlocked(int level) => level <= maxLevel + 1;

    /// <summary>A won level: remembered as the last one, and as the record when it beats it. True when the record moved.</summary>
    public bool RecordWin(int levelIndex)
    {
        store.SetInt(LastCompletedLevelKey, levelIndex);
        if (maxLevel >= levelIndex) return false;
        maxLevel = levelIndex;
        store.SetInt(RecordCompletedLevelKey, levelIndex);
        return true;
    }

    /// <summary>No bonus gives three stars, one bonus two, more one.</summary>
    public static int Stars(int helpUsed) => helpUsed <= 0 ? 3 : helpUsed == 1 ? 2 : 1;

    public static string LevelLabel(int levelIndex) => "LIVELLO " + (levelIndex + 1);
}
