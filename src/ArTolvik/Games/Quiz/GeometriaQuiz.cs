/*
 * Runs a three-answer quiz on an overlay, with the question flow kept in a TenQuestionQuiz and the
 * display kept here. ResetAll picks the list for the current language and shows the first
 * question. Answer passes a letter to the flow, plays a sound and puts up marks, which stay until
 * Update sees the flow move on to another question or to the results. Track events and the back
 * key change which panels show, and the handlers added in Awake are removed in OnDestroy.
 */
using ArTolvik.Ar;
using ArTolvik.Games.Frame;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Quiz;

/// <summary>
/// A quiz of ten questions drawn from the current language's list, three answers each, in five languages. The
/// language buttons are hidden while a quiz runs and come back on the result card; while the page is away they
/// show, and when it returns they go back to how the quiz had them.
/// </summary>
public sealed class GeometriaQuiz : Component
{
    public sealed class QuestionMultipleAnswers
    {
        public GameObject? visualElement;
        public string question = "";
        public string answerA = "";
        public string answerB = "";
        public string answerC = "";
        public char correctAnswer = 'a';
    }

    public float cooldown = 2f;
    public GameObject? visualElementsRoot;
    public List<QuestionMultipleAnswers> englishQuestions = new();
    public List<QuestionMultipleAnswers> italianQuestions = new();
    public List<QuestionMultipleAnswers> deQuestions = new();
    public List<QuestionMultipleAnswers> esQuestions = new();
    public List<QuestionMultipleAnswers> frQuestions = new();
    public AudioSource? soundSource;
    public AudioClip? correctAnswerSound;
    public AudioClip? wrongAnswerSound;
    public GameObject? rightAudio;
    public GameObject? wrongAudio;
    public int seed;
    public bool previousState;

    /// <summary>
    /// This instance lets Flow and the counters be read before Awake, which replaces it with one
    /// that uses the configured cooldown.
    /// </summary>
    private TenQuestionQuiz<QuestionMultipleAnswers> quiz = new(q => q.correctAnswer);
    private GameRandom random = GameRandom.FromClock();
    private QuizOverlay? overlay;
    private CustomTrackEvents? trackEvents;
    /// <summary>
    /// Undoes the back key registration; OnDestroy calls it.
    /// </summary>
    private Action? releaseBack;

    public QuizOverlay Overlay => overlay ?? throw new InvalidOperationException("the quiz has not come alive");

    public TenQuestionQuiz<QuestionMultipleAnswers> Flow => quiz;

    public int currentQuestionIndex => quiz.currentQuestionIndex;

    public int correctAnswers => quiz.correctAnswers;

    public bool answerRoutine => quiz.answerRoutine;

    protected override void Awake()
    {
        if (seed != 0) random = new GameRandom(seed);
        quiz = new TenQuestionQuiz<QuestionMultipleAnswers>(q => q.correctAnswer, cooldown);
        // A button's number becomes its letter by adding it to 'a', so button 2 answers "c". This
        // stays true after shuffling, because the number belongs to the button and not to its
        // place on the card.
        overlay = new QuizOverlay(this, 3, false, ResetAll, ResetAll, i => Answer(((char)('a' + SlotLetter(i))).ToString()), SetAppLanguage);
        overlay.QuestionPanel.SetActive(false);
        overlay.ResultPanel.SetActive(false);
        overlay.Confetti.SetActive(false);
        overlay.LanguageRow.SetActive(false);
        overlay.HighlightLanguage(QuizLanguage.Normalise(QuizSounds.CurrentCode()));
        rightAudio?.SetActive(false);
        wrongAudio?.SetActive(false);
        trackEvents = GetComponentInParent<CustomTrackEvents>();
        if (trackEvents is not null)
        {
            trackEvents.OnTrackFound += TrackFound;
            trackEvents.OnTrackLost += TrackLost;
        }
        LanguageManager.onRefresh += OnLanguageRefresh;
        releaseBack = GameBackKey.Register(this, CloseQuiz);
    }

    /// <summary>Back closes a running quiz or its result and shows the start card again.</summary>
    private bool CloseQuiz()
    {
        var o = Overlay;
        // With neither card open there is nothing to close, and false is returned without changing
        // anything.
        if (!o.QuestionPanel.ActiveSelf && !o.ResultPanel.ActiveSelf) return false;
        quiz.Abandon();
        foreach (var mark in o.RightMarks.Concat(o.WrongMarks)) mark.SetActive(false);
        o.QuestionPanel.SetActive(false);
        o.ResultPanel.SetActive(false);
        o.Confetti.SetActive(false);
        o.StartPanel.SetActive(true);
        o.LanguageRow.SetActive(true);
        return true;
    }

    protected override void OnDestroy()
    {
        if (trackEvents is not null)
        {
            trackEvents.OnTrackFound -= TrackFound;
            trackEvents.OnTrackLost -= TrackLost;
        }
        // onRefresh belongs to the LanguageManager class and not to an object, so a handler left
        // on it would keep this component reachable and still be called after its destruction.
        LanguageManager.onRefresh -= OnLanguageRefresh;
        releaseBack?.Invoke();
    }

    /// <summary>The answer buttons hold a, b, c in creation order; their places on the card are what is shuffled.</summary>
    private static int SlotLetter(int button) => button;

    public void ResetAll()
    {
        var o = Overlay;
        o.StartPanel.SetActive(false);
        o.QuestionPanel.SetActive(true);
        o.ResultPanel.SetActive(false);
        GameObject.SetActive(true);
        var code = QuizSounds.CurrentCode();
        // The list is chosen at this moment, so a language change takes effect on the questions at
        // the next start. When the flow has no question to give, the result card is shown instead.
        if (quiz.ResetAll(QuizLanguage.Normalise(code), ListFor(code), random.Range)) SetQuestion();
        else DisplayResults();
        // These lines also run after DisplayResults, so a start that goes straight to the results
        // shows neither confetti nor the audio objects.
        o.Confetti.SetActive(false);
        rightAudio?.SetActive(false);
        wrongAudio?.SetActive(false);
        // DisplayResults has just shown the language row, and it must stay visible in that case.
        if (!quiz.ShowingResults) o.LanguageRow.SetActive(false);
    }

    public void Answer(string chosenAnswer)
    {
        // The question is held before the flow takes the answer, so the mark for the right letter
        // below belongs to the question that was answered.
        if (string.IsNullOrEmpty(chosenAnswer) || quiz.Current is not { } question) return;
        var letter = chosenAnswer[0];
        // Null means the flow did not take the answer, and the press then has no sound and no
        // marks.
        if (quiz.Answer(letter, Time.RealtimeSinceStartup) is not { } right) return;
        var o = Overlay;
        if (right)
        {
            QuizSounds.PlayOnce(soundSource, correctAnswerSound);
        }
        else
        {
            QuizSounds.PlayOnce(soundSource, wrongAnswerSound);
            if (Index(letter) is { } wrong) o.WrongMarks[wrong].SetActive(true);
        }
        // The right answer is marked in both cases. Choosing b when c is right sets wrong mark 1
        // and right mark 2.
        if (Index(question.correctAnswer) is { } correct) o.RightMarks[correct].SetActive(true);
    }

    protected override void Update()
    {
        // Real time is used here and in Answer; both must read the same clock for the cooldown to
        // be measured properly.
        var step = quiz.Update(Time.RealtimeSinceStartup);
        if (step == QuizStep.Nothing) return;
        foreach (var mark in Overlay.RightMarks.Concat(Overlay.WrongMarks)) mark.SetActive(false);
        if (step == QuizStep.Results) DisplayResults();
        else SetQuestion();
    }

    public void TrackLost()
    {
        // The state must be saved before the row is shown, or TrackFound would bring the row back
        // visible each time.
        previousState = Overlay.LanguageRow.ActiveSelf;
        Overlay.LanguageRow.SetActive(true);
    }

    public void TrackFound() => Overlay.LanguageRow.SetActive(previousState);

    private void SetQuestion()
    {
        if (quiz.Current is not { } q) return;
        var o = Overlay;
        var code = QuizSounds.CurrentCode();
        // The index starts at 0, so the first question is headed 1.
        o.Header.Value = QuizTexts.Header(code, quiz.currentQuestionIndex + 1);
        o.Question.Value = q.question;
        o.AnswerTexts[0].Value = q.answerA;
        o.AnswerTexts[1].Value = q.answerB;
        o.AnswerTexts[2].Value = q.answerC;
        // Each button in turn is moved to a drawn place among its siblings, as the quiz always shuffled them.
        for (var i = 0; i < 3; i++) o.Answers[i].Transform.SetSiblingIndex(FirstAnswerSibling() + random.Range(0, 3));
        o.Arrange(false);
        if (visualElementsRoot is not null)
            foreach (var child in visualElementsRoot.Transform.Children.ToList()) child.GameObject.SetActive(false);
        // This has to follow the loop that hides the children, or a picture under
        // visualElementsRoot would be hidden again at once. A question without a picture leaves
        // them all hidden.
        q.visualElement?.SetActive(true);
    }

    /// <summary>
    /// The lowest sibling index among the answer buttons. Adding 0, 1 or 2 to it keeps the shuffle
    /// inside their own stretch: buttons at 4, 5 and 6 are moved within 4 to 6.
    /// </summary>
    private int FirstAnswerSibling() => Overlay.Answers.Min(b => b.Transform.GetSiblingIndex());

    private void DisplayResults()
    {
        var o = Overlay;
        var code = QuizSounds.CurrentCode();
        o.QuestionPanel.SetActive(false);
        o.ResultPanel.SetActive(true);
        // The count is checked too, so a quiz that drew no questions is not celebrated as a full
        // score.
        var all = quiz.AllCorrect && quiz.tenQuestions.Count > 0;
        o.TotalVictory.SetActive(all);
        o.NotSoTotalVictory.SetActive(!all);
        if (all)
        {
            o.ResultText.Value = QuizTexts.Success(code);
            o.Confetti.SetActive(true);
            QuizSounds.ShowAndPlay(rightAudio, true);
        }
        else
        {
            o.ResultText.Value = QuizTexts.Retry(code, quiz.correctAnswers, quiz.tenQuestions.Count);
            QuizSounds.ShowAndPlay(wrongAudio, true);
        }
        o.LanguageRow.SetActive(true);
        if (visualElementsRoot is not null)
            foreach (var child in visualElementsRoot.Transform.Children.ToList()) child.GameObject.SetActive(false);
    }

    /// <summary>
    /// Only the highlighted button changes; a question already on screen keeps its text.
    /// </summary>
    private void OnLanguageRefresh() => Overlay.HighlightLanguage(QuizLanguage.Normalise(QuizSounds.CurrentCode()));

    private static void SetAppLanguage(string code)
    {
        // A code that matches no language is ignored and the current one stays.
        if (LanguageCodes.TryFromCode(code, out var language)) LanguageManager.SetLanguage(language);
    }

    /// <summary>
    /// Turns a letter into the index of its mark, whatever its case: 'B' gives 1. Any other
    /// character gives null, and the caller then sets no mark.
    /// </summary>
    private static int? Index(char letter) => char.ToLowerInvariant(letter) switch { 'a' => 0, 'b' => 1, 'c' => 2, _ => null };

    /// <summary>
    /// The five lists have the same type, so swapping two arguments would compile and show
    /// questions in the wrong language.
    /// </summary>
    private IReadOnlyList<QuestionMultipleAnswers> ListFor(string code) =>
        QuizLanguage.Pick(code, englishQuestions, italianQuestions, deQuestions, esQuestions, frQuestions);
}
