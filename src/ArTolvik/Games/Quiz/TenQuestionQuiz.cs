namespace ArTolvik.Games.Quiz;

/// <summary>
/// The flow of the quizzes of ten drawn questions, on plain values: one answer per question, feedback for the
/// cooldown (further answers ignored), then the next question or the results.
/// </summary>
public sealed class TenQuestionQuiz<T> where T : class
{
    private readonly Func<T, char> correctOf;
    private double feedbackEnds;

    public TenQuestionQuiz(Func<T, char> correctOf, double cooldown = 2.0)
    {
        this.correctOf = correctOf;
        this.cooldown = cooldown;
    }

    public double cooldown { get; set; }

    public QuizPool<T> Pool { get; } = new();

    public List<T> tenQuestions { get; } = new();

    public int currentQuestionIndex { get; private set; }

    public int correctAnswers { get; private set; }

    public bool answerRoutine { get; private set; }

    /// <summary>The results are showing (or no question could be drawn).</summary>
    public bool ShowingResults { get; private set; }

    public T? Current => currentQuestionIndex < tenQuestions.Count ? tenQuestions[currentQuestionIndex] : null;

    public bool AllCorrect => correctAnswers == tenQuestions.Count;

    /// <summary>A new quiz in <paramref name="language"/>; false when the list had nothing to ask.</summary>
    public bool ResetAll(string language, IReadOnlyList<T> languageList, Func<int, int, int> range)
    {
        currentQuestionIndex = 0;
        correctAnswers = 0;
        answerRoutine = false;
        tenQuestions.Clear();
        tenQuestions.AddRange(Pool.DrawTen(language, languageList, range));
        ShowingResults = tenQuestions.Count == 0;
        return !ShowingResults;
    }

    /// <summary>Takes an answer's letter; null when it was ignored, else whether it was right.</summary>
    public bool? Answer(char chosen, double now)
    {
        if (answerRoutine || Current is not { } question) return null;
        answerRoutine = true;
        feedbackEnds = now + cooldown;
        var right = char.ToLowerInvariant(chosen) == char.ToLowerInvariant(correctOf(question));
        if (right) correctAnswers++;
        return right;
    }

    /// <summary>Drops the quiz in progress: no feedback pending, nothing to answer until the next reset.</summary>
    public void Abandon()
    {
        answerRoutine = false;
        tenQuestions.Clear();
        ShowingResults = false;
    }

    public QuizStep Update(double now)
    {
        if (!answerRoutine || now < feedbackEnds) return QuizStep.Nothing;
        answerRoutine = false;
        currentQuestionIndex++;
        if (currentQuestionIndex < tenQuestions.Count) return QuizStep.NextQuestion;
        ShowingResults = true;
        return QuizStep.Results;
    }
}
