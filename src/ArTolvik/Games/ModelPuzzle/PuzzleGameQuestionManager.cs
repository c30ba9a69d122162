/*
 * Asks one multiple-choice question in a window over the game and reports whether the answer was
 * right. Initialize takes a question from the level, clears what the last one left and fills four
 * slots. SetAnswer then records a choice, ConfirmAnswer judges and locks it, and Continue hides
 * the window and hands the result to gameInfoPanel. The buttons follow that order, since
 * confirmButton appears after a choice and continueButton after the verdict. Awake builds the
 * window itself when none has been assigned.
 */
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>
/// The bonus question after a completed puzzle: four answers, the right one at a random place and the wrong ones
/// in their stored order; the choice can change until it is confirmed; a wrong answer shows where the right one was.
/// </summary>
public class PuzzleGameQuestionManager : Component
{
    public ModelPuzzleGameInfoManager? gameInfoPanel;
    public CanvasGroup? window;
    public Text? questionText;
    /// <summary>
    /// The same slot number, 0 to 3, indexes answerTexts, checks and correctAnswerPopups, so a
    /// change to the order of one must be made in the others too.
    /// </summary>
    public Text[] answerTexts = Array.Empty<Text>();
    public GameObject[] checks = Array.Empty<GameObject>();
    public GameObject[] correctAnswerPopups = Array.Empty<GameObject>();
    public GameObject[] stars = Array.Empty<GameObject>();
    public GameObject? congratulations;
    public GameObject? wrong;
    public GameObject? confirmButton;
    public GameObject? continueButton;
    public AudioSource? wrongAnswer;
    public AudioSource? correctAnswer;

    public int correctAnswerLocation;
    /// <summary>
    /// The chosen slot, or -1 while nothing is chosen; ConfirmAnswer refuses a negative value.
    /// </summary>
    public int userAnswerLocation = -1;
    public bool answered;
    public ModelPuzzleLevel? lev;
    public bool wasCorrectAnswer;
    public GameRandom random = GameRandom.FromClock();

    /// <summary>
    /// Visibility is kept in the group's alpha, which PuzzleUi.Show sets to 1 or 0; without a
    /// window this is false.
    /// </summary>
    public bool IsOpen => window is { Alpha: > 0 };

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        if (window is null) Build();
    }

    /// <summary>Opens the window with a question of the level not asked yet; false (nothing shown) when the level has none.</summary>
    public bool Initialize(ModelPuzzleLevel level)
    {
        var question = level.GetUnusedQuestion();
        // Leaving here, before any field is touched, keeps the previous question's state and the
        // window as they were.
        if (question is null) return false;
        lev = level;
        wasCorrectAnswer = false;
        answered = false;
        userAnswerLocation = -1;
        PuzzleUi.Show(window, true);
        foreach (var s in stars) s.SetActive(false);
        foreach (var p in correctAnswerPopups) p.SetActive(false);
        congratulations?.SetActive(false);
        confirmButton?.SetActive(false);
        continueButton?.SetActive(false);
        wrong?.SetActive(false);
        correctAnswerLocation = random.Range(0, 4);
        if (questionText is not null) questionText.Value = question.question;
        // w counts the wrong answers used and moves on only in slots that do not hold the right
        // one. With correctAnswerLocation 1, the slots get wrong 0, the right answer, wrong 1 and
        // wrong 2. If fewer than three wrong answers are stored, the slots left over get empty
        // text.
        var w = 0;
        for (var i = 0; i < 4; i++)
        {
            if (i < checks.Length) checks[i].SetActive(false);
            var text = i == correctAnswerLocation ? question.correctAnswer : w < question.wrongAnswers.Length ? question.wrongAnswers[w++] : "";
            if (i < answerTexts.Length) answerTexts[i].Value = text;
        }
        return true;
    }

    public void SetAnswer(int location)
    {
        // After confirmation the choice is frozen, so the check marks and userAnswerLocation stay
        // as they were judged.
        if (answered) return;
        for (var i = 0; i < checks.Length; i++) checks[i].SetActive(i == location);
        confirmButton?.SetActive(true);
        userAnswerLocation = location;
    }

    public void ConfirmAnswer()
    {
        // Stops a second confirmation from playing the sounds again, and a confirmation with no
        // choice from counting as wrong.
        if (answered || userAnswerLocation < 0) return;
        if (correctAnswerLocation == userAnswerLocation)
        {
            correctAnswer?.Play();
            foreach (var s in stars) s.SetActive(true);
            congratulations?.SetActive(true);
            wasCorrectAnswer = true;
        }
        else
        {
            // The check leaves the wrong choice, and the ring around the right slot becomes the
            // one mark on the answers.
            if (userAnswerLocation < checks.Length) checks[userAnswerLocation].SetActive(false);
            wrongAnswer?.Play();
            wrong?.SetActive(true);
            if (correctAnswerLocation < correctAnswerPopups.Length) correctAnswerPopups[correctAnswerLocation].SetActive(true);
            wasCorrectAnswer = false;
        }
        confirmButton?.SetActive(false);
        continueButton?.SetActive(true);
        answered = true;
    }

    public void Continue()
    {
        PuzzleUi.Show(window, false);
        // wasCorrectAnswer is passed on here, so it must already hold the verdict from
        // ConfirmAnswer.
        gameInfoPanel?.OpenAfterQuestion(wasCorrectAnswer);
    }

    private void Build()
    {
        var canvas = GameUi.Overlay("PuzzleQuestion", Transform, GameUi.SortingOrder + 3);
        var card = GameUi.Card(canvas.Transform, "QuestionWindow", new Vector2(0.5f, 0.5f), new Vector2(760, 560), new Vector2(0, 10), GameUi.CardWhite, 34);
        window = PuzzleUi.Group(card);
        questionText = UiKit.Wrapped(GameUi.Label(card.Transform, "Question", "", 30, GameUi.Ink));
        UiKit.Place(questionText, new Vector2(0.5f, 1f), new Vector2(700, 100), new Vector2(0, -70));
        var colours = new[] { GameUi.Blue, GameUi.Orange, GameUi.Purple, GameUi.Green };
        answerTexts = new Text[4];
        checks = new GameObject[4];
        correctAnswerPopups = new GameObject[4];
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector2((i % 2 == 0 ? -180 : 180), i < 2 ? 64 : -34);
            // Each click handler needs its own copy: a for loop has one i shared by all its
            // lambdas, and every button would otherwise report 4.
            var index = i;
            // The ring shares the button's centre but is 344 by 92 against 320 by 72, which leaves
            // a border of 12 at the sides and 10 above and below.
            var ring = UiKit.Panel(UiKit.Anchored(card.Transform, "Right" + i, new Vector2(0.5f, 0.5f), new Vector2(344, 92), at), GameUi.Green, 30);
            correctAnswerPopups[i] = ring.GameObject;
            var button = GameUi.Button(card.Transform, "Answer" + i, "", () => SetAnswer(index), colours[i], new Vector2(0.5f, 0.5f), new Vector2(320, 72), at, 24);
            answerTexts[i] = button.GetComponentInChildren<Text>()!;
            var check = PuzzleUi.Dot(button.Transform, "Check", new Vector2(1f, 1f), 36, new Vector2(4, 4), GameUi.Yellow);
            GameUi.Label(check.Transform, "Tick", "✓", 24, GameUi.Ink).RectTransform.Stretch();
            checks[i] = check;
        }
        stars = PuzzleUi.Row(card.Transform, "Star", 3, new Vector2(0.5f, 0f), 36, 12, new Vector2(0, 140), PuzzleUi.StarYellow);
        var happy = GameUi.KeyLabel(card.Transform, "Congratulations", "puzzlegame_congratulations", 28, GameUi.Green);
        UiKit.Place(happy, new Vector2(0.5f, 0f), new Vector2(700, 40), new Vector2(0, 98));
        congratulations = happy.GameObject;
        var sad = GameUi.KeyLabel(card.Transform, "Wrong", "puzzlegame_wrong", 26, GameUi.Red);
        UiKit.Place(sad, new Vector2(0.5f, 0f), new Vector2(700, 40), new Vector2(0, 98));
        wrong = sad.GameObject;
        // Confirm and continue occupy the same place, as do the two verdict labels, so Initialize
        // and ConfirmAnswer must never leave both of a pair active.
        confirmButton = GameUi.KeyButton(card.Transform, "ConfirmButton", "puzzlegame_confirm", ConfirmAnswer, GameUi.Green, new Vector2(0.5f, 0f), new Vector2(260, 66), new Vector2(0, 24), 30).GameObject;
        continueButton = GameUi.KeyButton(card.Transform, "ContinueButton", "puzzlegame_continue", Continue, GameUi.Blue, new Vector2(0.5f, 0f), new Vector2(260, 66), new Vector2(0, 24), 30).GameObject;
        PuzzleUi.Show(window, false);
    }
}
