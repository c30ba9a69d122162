/*
 * Runs a quiz with two answer slots by joining a rule object, which holds the question order and
 * score, to an overlay that displays it. Awake builds both and then sets the language, so the
 * other methods depend on it having run. Button presses and the per-frame Update pass the current
 * time to the rules, and Show then redraws the overlay from their state. Subclasses supply only
 * how a question, its answers and the feedback look.
 */
using ArTolvik.Games.Frame;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.Quiz;

/// <summary>
/// What the two two-answer quizzes share: five question lists, every question in list order, the right answer
/// in a drawn slot, two seconds after each answer, "{0}/{1}" on the completion card, and a language change that
/// shows the same question from the new list without touching the score.
/// </summary>
public abstract class TwoAnswerQuizComponent<TQuestion> : Component where TQuestion : class
{
    public List<TQuestion> questionsEN = new();
    public List<TQuestion> questionsIT = new();
    public List<TQuestion> questionsDE = new();
    public List<TQuestion> questionsFR = new();
    public List<TQuestion> questionsES = new();
    public AudioSource? correctSound;
    public AudioSource? wrongSound;
    public AudioSource? successSound;
    public AudioSource? failureSound;
    /// <summary>
    /// Zero draws the chance from the clock; any other value makes the slot draws repeatable.
    /// </summary>
    public int seed;

    private TwoAnswerQuiz<TQuestion>? quiz;
    private QuizOverlay? overlay;
    private LanguageSelection? selection;

    /// <summary>
    /// Throws before Awake, so SetLanguage, StartQuiz and GiveAnswer can't be called earlier.
    /// </summary>
    public TwoAnswerQuiz<TQuestion> Flow => quiz ?? throw new InvalidOperationException("the quiz has not come alive");

    public QuizOverlay Overlay => overlay ?? throw new InvalidOperationException("the quiz has not come alive");

    protected abstract bool Pictures { get; }

    protected abstract string QuestionText(TQuestion q);

    /// <summary>Fills answer slot <paramref name="slot"/> with the right or the wrong answer of <paramref name="q"/>.</summary>
    protected abstract void FillSlot(int slot, TQuestion q, bool correct);

    protected abstract void ShowFeedback(int slot, bool right);

    protected abstract void ClearFeedback();

    protected override void Awake()
    {
        var random = seed != 0 ? new GameRandom(seed) : GameRandom.FromClock();
        quiz = new TwoAnswerQuiz<TQuestion>(ListFor, random.Range);
        overlay = new QuizOverlay(this, 2, Pictures, StartQuiz, StartQuiz, GiveAnswer, SetAppLanguage);
        overlay.StartPanel.SetActive(false);
        overlay.Header.Value = "";
        overlay.Header.Transform.Parent!.GameObject.SetActive(false);
        overlay.TotalVictory.SetActive(false);
        overlay.NotSoTotalVictory.SetActive(false);
        overlay.Confetti.SetActive(false);
        selection = LanguageSelection.Instance;
        if (selection is not null) selection.languageChanged += SetLanguage;
        LanguageManager.onRefresh += OnRefresh;
        // Must come after quiz and overlay are assigned, because SetLanguage reads both and ends
        // in Show.
        SetLanguage(QuizSounds.CurrentCode());
    }

    protected override void OnEnable()
    {
        // Tests the field rather than Flow, which would throw if enabling came before Awake. Each
        // later enabling restarts the quiz.
        if (quiz is not null) StartQuiz();
    }

    protected override void OnDestroy()
    {
        // Uses the stored selection, so the handler leaves the same object it was added to.
        if (selection is not null) selection.languageChanged -= SetLanguage;
        LanguageManager.onRefresh -= OnRefresh;
    }

    public void SetLanguage(string? locale)
    {
        Flow.SetLanguage(locale);
        Overlay.HighlightLanguage(Flow.currentLocale);
        // Feedback isn't cleared here, so a language change during the pause after an answer
        // leaves the marks in place.
        Show();
    }

    public void StartQuiz()
    {
        Flow.StartQuiz();
        ClearFeedback();
        Show();
    }

    public void GiveAnswer(int slot)
    {
        // A null result means the rules didn't take the press, so it gets neither sound nor
        // feedback. The time must come from the same clock that Update passes.
        if (Flow.GiveAnswer(slot, Time.RealtimeSinceStartup) is not { } right) return;
        (right ? correctSound : wrongSound)?.Play();
        ShowFeedback(slot, right);
    }

    protected override void Update()
    {
        var step = Flow.Update(Time.RealtimeSinceStartup);
        if (step == QuizStep.Nothing) return;
        // Marks belong to the question just left, so they go before Show fills the slots again.
        ClearFeedback();
        if (step == QuizStep.Results) (Flow.Succeeded ? successSound : failureSound)?.Play();
        Show();
    }

    private void Show()
    {
        var o = Overlay;
        var f = Flow;
        o.QuestionPanel.SetActive(!f.Finished);
        o.ResultPanel.SetActive(f.Finished);
        o.TotalVictory.SetActive(f.Finished && f.Succeeded);
        o.NotSoTotalVictory.SetActive(f.Finished && !f.Succeeded);
        o.Confetti.SetActive(f.Finished && f.Succeeded);
        o.ResultText.Value = f.CompletionText;
        // With no current question the old texts stay as they were.
        if (f.Current is not { } q) return;
        o.Question.Value = QuestionText(q);
        // The two flags are opposites, so exactly one slot is right: CorrectInSlot1 true gives
        // slot 0 the wrong answer and slot 1 the right one.
        FillSlot(0, q, !f.CorrectInSlot1);
        FillSlot(1, q, f.CorrectInSlot1);
    }

    private void OnRefresh() => SetLanguage(QuizSounds.CurrentCode());

    private static void SetAppLanguage(string code)
    {
        if (LanguageCodes.TryFromCode(code, out var language)) LanguageManager.SetLanguage(language);
    }

    /// <summary>
    /// Spanish goes before French here, unlike the field order; swapping them would compile
    /// unnoticed, since the lists share a type.
    /// </summary>
    private IReadOnlyList<TQuestion> ListFor(string code) => QuizLanguage.Pick(code, questionsEN, questionsIT, questionsDE, questionsES, questionsFR);
}
