/*
 * Connects a TenQuestionQuiz, which holds the draw, score and timing, to a QuizOverlay, which
 * holds the widgets. Awake builds both; the start and retry buttons then call ResetAll, and answer
 * buttons call Answer with a letter. Update polls the flow and moves on to the next question or
 * the results once the cooldown has passed. The back key drops a running quiz and returns to the
 * start card.
 */
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.Quiz;

/// <summary>
/// An English quiz of ten drawn questions with four answers; the chosen answer turns red when wrong and the right
/// one green, until the next question.
/// </summary>
public sealed class TennisQuiz : Component
{
    public sealed class QuestionMultipleAnswers
    {
        public string question = "";
        public string answerA = "";
        public string answerB = "";
        public string answerC = "";
        public string answerD = "";
        public char correctAnswer = 'a';
    }

    public static readonly Color wrongColor = new(0.9056f, 0.3115f, 0.2862f, 1);
    public static readonly Color rightColor = new(0.2862f, 0.9058f, 0.3424f, 1);

    /// <summary>
    /// Seconds of feedback, handed to the flow in Awake; a later change here does not reach it.
    /// </summary>
    public float cooldown = 2f;
    public List<QuestionMultipleAnswers> englishQuestions = new();
    public AudioSource? correctSound;
    public AudioSource? wrongSound;
    /// <summary>
    /// Zero keeps the clock-based generator; any other value seeds the draws and the answer order.
    /// </summary>
    public int seed;

    private TenQuestionQuiz<QuestionMultipleAnswers> quiz = new(q => q.correctAnswer);
    private GameRandom random = GameRandom.FromClock();
    private QuizOverlay? overlay;
    private Action? releaseBack;
    private static readonly Color[] Idle = { GameUi.Blue, GameUi.Purple, GameUi.Orange, GameUi.Green };

    public QuizOverlay Overlay => overlay ?? throw new InvalidOperationException("the quiz has not come alive");

    public TenQuestionQuiz<QuestionMultipleAnswers> Flow => quiz;

    protected override void Awake()
    {
        if (seed != 0) random = new GameRandom(seed);
        // Rebuilt here because the field initialiser runs before cooldown can be configured.
        quiz = new TenQuestionQuiz<QuestionMultipleAnswers>(q => q.correctAnswer, cooldown);
        // Button index 2 becomes the letter "c", the form Answer takes.
        overlay = new QuizOverlay(this, 4, false, ResetAll, ResetAll, i => Answer(((char)('a' + i)).ToString()), _ => { });
        overlay.QuestionPanel.SetActive(false);
        overlay.ResultPanel.SetActive(false);
        overlay.Confetti.SetActive(false);
        overlay.LanguageRow.SetActive(false);
        releaseBack = GameBackKey.Register(this, CloseQuiz);
    }

    protected override void OnDestroy() => releaseBack?.Invoke();

    /// <summary>
    /// Returns false and changes nothing when neither the question nor the result card is up.
    /// </summary>
    private bool CloseQuiz()
    {
        var o = Overlay;
        if (!o.QuestionPanel.ActiveSelf && !o.ResultPanel.ActiveSelf) return false;
        // Clears pending feedback, so a later Update cannot bring a card back over the start card.
        // The pool stays, so questions already drawn are not put back.
        quiz.Abandon();
        o.QuestionPanel.SetActive(false);
        o.ResultPanel.SetActive(false);
        o.Confetti.SetActive(false);
        o.StartPanel.SetActive(true);
        return true;
    }

    public void ResetAll()
    {
        var o = Overlay;
        o.StartPanel.SetActive(false);
        o.QuestionPanel.SetActive(true);
        o.ResultPanel.SetActive(false);
        o.Confetti.SetActive(false);
        // An empty question list draws nothing and goes straight to the results.
        if (quiz.ResetAll("EN", englishQuestions, random.Range)) SetQuestion();
        else DisplayResults();
    }

    public void Answer(string chosenAnswer)
    {
        if (string.IsNullOrEmpty(chosenAnswer) || quiz.Current is not { } q) return;
        // Null means feedback is still running, so a second press neither scores nor recolours.
        if (quiz.Answer(chosenAnswer[0], Time.RealtimeSinceStartup) is not { } right) return;
        (right ? correctSound : wrongSound)?.Play();
        var o = Overlay;
        // With 'b' chosen and 'd' correct, background 1 turns red and background 3 green.
        if (!right && Index(chosenAnswer[0]) is { } wrong) o.AnswerBackgrounds[wrong].Color = wrongColor;
        if (Index(q.correctAnswer) is { } correct) o.AnswerBackgrounds[correct].Color = rightColor;
    }

    protected override void Update()
    {
        var step = quiz.Update(Time.RealtimeSinceStartup);
        if (step == QuizStep.Nothing) return;
        if (step == QuizStep.Results) DisplayResults();
        else SetQuestion();
    }

    private void SetQuestion()
    {
        if (quiz.Current is not { } q) return;
        var o = Overlay;
        // After the wait all four backgrounds go transparent; the idle colour then shows through the button again.
        for (var i = 0; i < 4; i++) o.AnswerBackgrounds[i].Color = Idle[i];
        o.Header.Value = QuizTexts.TennisHeader(quiz.currentQuestionIndex + 1);
        o.Question.Value = q.question;
        o.AnswerTexts[0].Value = q.answerA;
        o.AnswerTexts[1].Value = q.answerB;
        o.AnswerTexts[2].Value = q.answerC;
        o.AnswerTexts[3].Value = q.answerD;
        // Shuffles only from the answers' lowest sibling index upwards, which keeps the header and
        // question ahead of them. The letters stay with their buttons, so the shuffle does not
        // affect scoring.
        var first = o.Answers.Min(b => b.Transform.GetSiblingIndex());
        for (var i = 0; i < 4; i++) o.Answers[i].Transform.SetSiblingIndex(first + random.Range(0, 4));
        o.Arrange(false);
    }

    private void DisplayResults()
    {
        var o = Overlay;
        o.QuestionPanel.SetActive(false);
        o.ResultPanel.SetActive(true);
        // With no questions AllCorrect compares 0 with 0 and is true, so the count check stops an
        // empty quiz from showing a victory.
        var all = quiz.AllCorrect && quiz.tenQuestions.Count > 0;
        o.TotalVictory.SetActive(all);
        o.NotSoTotalVictory.SetActive(!all);
        o.Confetti.SetActive(all);
        o.ResultText.Value = all ? QuizTexts.TennisSuccess : QuizTexts.TennisRetry(quiz.correctAnswers, quiz.tenQuestions.Count);
    }

    /// <summary>
    /// Accepts either case; any other letter gives null, and the caller then colours nothing for
    /// it.
    /// </summary>
    private static int? Index(char letter) => char.ToLowerInvariant(letter) switch { 'a' => 0, 'b' => 1, 'c' => 2, 'd' => 3, _ => null };
}
