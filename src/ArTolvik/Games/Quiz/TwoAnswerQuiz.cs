namespace ArTolvik.Games.Quiz;

/// <summary>
/// The flow of the two-answer quizzes, on plain values: every question of the current language in list order,
/// the right answer in a drawn slot, a pause after each answer. A language change shows the same question number
/// from the new list and keeps the score; a shorter list or a finished quiz never reads past the end.
/// </summary>
public sealed class TwoAnswerQuiz<T> where T : class
{
    public const double AnswerWait = 2.0;

    private readonly Func<string, IReadOnlyList<T>> listFor;
    private readonly Func<int, int, int> range;
    private double waitEnds;
    private bool waiting;

    /// <param name="listFor">The question list of a language code (English for any code without its own).</param>
    /// <param name="range">An integer draw in [min, max).</param>
    public TwoAnswerQuiz(Func<string, IReadOnlyList<T>> listFor, Func<int, int, int> range)
    {
        this.listFor = listFor;
        this.range = range;
        questions = listFor("EN");
    }

    public IReadOnlyList<T> questions { get; private set; }

    public string currentLocale { get; private set; } = "EN";

    public bool canAnswer { get; private set; }

    public int currentQuestion { get; private set; }

    public int correctlyAnswered { get; private set; }

    /// <summary>The right answer sits in slot 1 (the wrong one in slot 0); otherwise the reverse.</summary>
    public bool CorrectInSlot1 { get; private set; }

    /// <summary>The completion panel is showing.</summary>
    public bool Finished { get; private set; }

    public bool Succeeded => Finished && correctlyAnswered == questions.Count;

    public T? Current => !Finished && currentQuestion < questions.Count ? questions[currentQuestion] : null;

    public string CompletionText => QuizTexts.Completion(correctlyAnswered, questions.Count);

    public void SetLanguage(string? locale)
    {
        currentLocale = QuizLanguage.Normalise(locale);
        questions = listFor(currentLocale);
        if (!Finished && currentQuestion < questions.Count) SetCurrentQuestion();
    }

    public void StartQuiz()
    {
        canAnswer = true;
        waiting = false;
        currentQuestion = 0;
        correctlyAnswered = 0;
        Finished = questions.Count == 0;
        if (!Finished) SetCurrentQuestion();
    }

    /// <summary>An answer in slot 0 or 1; null when answers are not taken now, else whether it was right.</summary>
    public bool? GiveAnswer(int slot, double now)
    {
        if (!canAnswer || Current is null) return null;
        canAnswer = false;
        var right = (slot == 1) == CorrectInSlot1;
        if (right) correctlyAnswered++;
        currentQuestion++;
        waiting = true;
        waitEnds = now + AnswerWait;
        return right;
    }

    public QuizStep Update(double now)
    {
        if (!waiting || now < waitEnds) return QuizStep.Nothing;
        waiting = false;
        if (currentQuestion >= questions.Count)
        {
            currentQuestion = questions.Count;
            Finished = true;
            return QuizStep.Results;
        }
        SetCurrentQuestion();
        canAnswer = true;
        return QuizStep.NextQuestion;
    }

    private void SetCurrentQuestion() => CorrectInSlot1 = range(0, 2) == 1;
}
