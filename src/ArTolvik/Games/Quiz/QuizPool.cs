namespace ArTolvik.Games.Quiz;

/// <summary>
/// The questions not yet asked, kept across quizzes. Each quiz takes ten of them without repeats; once ten or
/// fewer would be left over for the next one (14 or fewer now), the pool is filled again from the current
/// language's list. A pool filled in another language is filled again as well, so a quiz never mixes languages,
/// and a list shorter than ten gives a shorter quiz instead of drawing from nothing.
/// </summary>
public sealed class QuizPool<T>
{
    public const int QuestionsPerQuiz = 10;
    public const int RefillAtOrBelow = 14;

    private List<T>? pool;

    /// <summary>The language the pool was filled in; null before the first fill.</summary>
    public string? Language { get; private set; }

    public int Count => pool?.Count ?? 0;

    /// <summary>Draws up to ten questions; <paramref name="range"/> is an integer draw in [min, max).</summary>
    public List<T> DrawTen(string language, IReadOnlyList<T> languageList, Func<int, int, int> range)
    {
        if (pool is null || pool.Count <= RefillAtOrBelow || Language != language)
        {
            pool = new List<T>(languageList);
            Language = language;
        }
        var ten = new List<T>(QuestionsPerQuiz);
        for (var i = 0; i < QuestionsPerQuiz && pool.Count > 0; i++)
        {
            var index = range(0, pool.Count);
            ten.Add(pool[index]);
            pool.RemoveAt(index);
        }
        return ten;
    }
}
