using System.Globalization;
using ArTolvik.Games.Frame;
using ArTolvik.Localisation;
using ArTolvik.Platform;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>
/// One level of the model puzzle: its time, its stored progress (best stars, completion points, whether a bonus
/// question is waiting, which questions were asked) and its question pools, Italian and for every other language.
/// Every stored change is written to disk at once.
/// </summary>
public class ModelPuzzleLevel : Component
{
    public const string StarsKey = "modelpuzzle_stars_level_";
    public const string CompletionKey = "modelpuzzle_completion_level_";
    public const string CanQuestionKey = "modelpuzzle_canQuestion_level_";
    public const string UsedQuestionsKey = "modelpuzzle_usedquestions_level_";
    public const string BonusDisplayedKey = "puzzlegame_bonusdisplayed";

    public float maxTime = 90f;
    public string levelId = "";
    public int levelIndex = 1;
    public ModelPuzzleQuestion[] questions = Array.Empty<ModelPuzzleQuestion>();
    public ModelPuzzleQuestion[] engQuestions = Array.Empty<ModelPuzzleQuestion>();
    public ModelPuzzleManager? puzzle;

    /// <summary>Where questions are drawn from; the game hands its own source over.</summary>
    public GameRandom random = GameRandom.FromClock();

    protected override bool WantsFrameCallbacks => false;

    public int StarsObtained
    {
        get => Preferences.GetInt(StarsKey + levelId, 0);
        set => Store(StarsKey + levelId, value);
    }

    public int Completion
    {
        get => Preferences.GetInt(CompletionKey + levelId, 0);
        set => Store(CompletionKey + levelId, value);
    }

    public bool Completed => Completion > 9;

    public bool CanAnswerQuestion
    {
        get => Preferences.GetInt(CanQuestionKey + levelId, 0) > 0;
        set => Store(CanQuestionKey + levelId, value ? 1 : 0);
    }

    public static bool BonusAvailableDisplayed
    {
        get => Preferences.GetInt(BonusDisplayedKey, 0) > 0;
        set => Store(BonusDisplayedKey, 1);
    }

    private static void Store(string key, int value)
    {
        Preferences.SetInt(key, value);
        Preferences.Save();
    }

    /// <summary>The pool of the current language: the Italian one in Italian, the other one otherwise.</summary>
    public ModelPuzzleQuestion[] Pool => LanguageManager.CurrentLanguage == SystemLanguage.Italian ? questions : engQuestions;

    /// <summary>Whether a question can be asked in the current language at all.</summary>
    public bool HasQuestions => Pool.Length > 0;

    public List<int> GetUsedQuestionIds()
    {
        var size = Pool.Length;
        var used = new List<int>();
        foreach (var part in Preferences.GetString(UsedQuestionsKey + levelId, "").Split(','))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= 0 && i < size) used.Add(i);
        return used;
    }

    /// <summary>A question not asked yet (all again once the pool is used up), or null when the pool is empty.</summary>
    public ModelPuzzleQuestion? GetUnusedQuestion()
    {
        var pool = Pool;
        if (pool.Length == 0) return null;
        var used = GetUsedQuestionIds();
        if (used.Count >= pool.Length)
        {
            Preferences.SetString(UsedQuestionsKey + levelId, "");
            Preferences.Save();
            used.Clear();
        }
        var candidates = Enumerable.Range(0, pool.Length).Where(i => !used.Contains(i)).ToList();
        var pick = candidates[random.Range(0, candidates.Count)];
        Preferences.SetString(UsedQuestionsKey + levelId, Preferences.GetString(UsedQuestionsKey + levelId, "") + pick.ToString(CultureInfo.InvariantCulture) + ",");
        Preferences.Save();
        return pool[pick];
    }
}
