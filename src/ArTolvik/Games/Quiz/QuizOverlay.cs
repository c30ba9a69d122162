/*
 * Builds the widgets of a quiz in one constructor and exposes them as properties; the quiz
 * component then sets texts, colours and active flags itself, and no question or score is kept
 * here. Presses travel back through the delegates passed in, an answer as its zero-based index and
 * a language as its code. The answer arrays share that index, which stays with its button wherever
 * the button is drawn. Position comes from sibling order instead, so a quiz that reorders the
 * buttons must call Arrange afterwards. The constructor deactivates only the right and wrong
 * marks, leaving the quiz to choose which card shows.
 */
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.Quiz;

/// <summary>
/// The screen parts every quiz shows, built once under the quiz: a start card, the question card (header,
/// question, answer buttons with their right/wrong marks), the result card (message, decorations, retry) and a
/// row of language buttons. The quizzes decide what is shown when.
/// </summary>
public sealed class QuizOverlay
{
    public const string StartKey = "quiz_start";
    public const string RetryKey = "quiz_retry";
    public const string TitleKey = "quiz_title";
    public static readonly string[] LanguageOrder = { "IT", "EN", "FR", "DE", "ES" };

    /// <summary>
    /// The start, question and result cards share this right-hand anchor and offset, so one takes
    /// the place of another when the quiz switches them.
    /// </summary>
    private static readonly Vector2 CardAnchor = new(1, 0.5f);
    private static readonly Vector2 CardSize = new(600, 600);
    private static readonly Vector2 CardPosition = new(-24, 10);

    public Canvas Canvas { get; }
    public GameObject StartPanel { get; }
    public GameObject QuestionPanel { get; }
    public GameObject ResultPanel { get; }
    public GameObject LanguageRow { get; }
    public Text Header { get; }
    public Text Question { get; }
    public Text ResultText { get; }
    public GameObject TotalVictory { get; }
    public GameObject NotSoTotalVictory { get; }
    public GameObject Confetti { get; }
    public Button[] Answers { get; }
    public Text[] AnswerTexts { get; }
    public Image[] AnswerBackgrounds { get; }
    public Image[] AnswerPictures { get; }
    public GameObject[] RightMarks { get; }
    public GameObject[] WrongMarks { get; }
    public Button StartButton { get; }
    public Button RetryButton { get; }

    /// <summary>
    /// Arrange reads this to space the text rows, so it has to be set before the constructor's call
    /// to Arrange.
    /// </summary>
    private readonly float answerHeight;

    /// <param name="answers">How many answer buttons.</param>
    /// <param name="pictures">Answers are pictures side by side instead of text rows.</param>
    public QuizOverlay(Component owner, int answers, bool pictures, Action start, Action retry, Action<int> answer, Action<string> language)
    {
        Canvas = GameUi.Overlay("QuizOverlay", owner.Transform);
        var root = Canvas.Transform;

        var startCard = GameUi.Card(root, "StartPanel", CardAnchor, new Vector2(600, 300), CardPosition, GameUi.CardWhite, 36);
        var title = GameUi.KeyLabel(startCard.Transform, "Title", TitleKey, 44, GameUi.Ink);
        title.RectTransform.Stretch(20, 150, 20, 30);
        StartButton = GameUi.KeyButton(startCard.Transform, "Start", StartKey, start, GameUi.Green, new Vector2(0.5f, 0), new Vector2(320, 96), new Vector2(0, 40), 36);
        StartPanel = startCard.GameObject;

        var card = GameUi.Card(root, "QuestionPanel", CardAnchor, CardSize, CardPosition, GameUi.CardWhite, 36);
        QuestionPanel = card.GameObject;
        var headerPill = GameUi.Card(card.Transform, "HeaderPill", new Vector2(0.5f, 1), new Vector2(300, 56), new Vector2(0, -22), GameUi.Yellow, 28);
        Header = GameUi.Label(headerPill.Transform, "Header", "", 28, GameUi.Ink);
        Header.RectTransform.Stretch();
        Question = UiKit.Wrapped(GameUi.Label(card.Transform, "Question", "", 32, GameUi.Ink));
        Question.RectTransform.Stretch(28, pictures ? 300 : 360, 28, 90);

        Answers = new Button[answers];
        AnswerTexts = new Text[answers];
        AnswerBackgrounds = new Image[answers];
        AnswerPictures = new Image[answers];
        RightMarks = new GameObject[answers];
        WrongMarks = new GameObject[answers];
        var colours = new[] { GameUi.Blue, GameUi.Purple, GameUi.Orange, GameUi.Green };
        // Rows are 12 apart, so four rows of 66 span 4 * 66 + 3 * 12 = 300 units, where rows of 80
        // would span 356 of the 600-unit card.
        answerHeight = answers > 3 ? 66 : 80;
        for (var i = 0; i < answers; i++)
        {
            // A for loop has one variable for all its lambdas; without this copy every button
            // would report the final value of i, which is the number of answers.
            var index = i;
            var size = pictures ? new Vector2(250, 250) : new Vector2(540, answerHeight);
            var button = GameUi.Button(card.Transform, "Answer" + (char)('A' + i), "", () => answer(index), colours[i % colours.Length], new Vector2(0.5f, 0), size, Vector2.Zero, 28);
            Answers[i] = button;
            // Fetched before the marks are added, because each mark puts a further Text under the
            // button.
            AnswerTexts[i] = button.GetComponentInChildren<Text>()!;
            AnswerBackgrounds[i] = (Image)button.TargetGraphic!;
            UiKit.Wrapped(AnswerTexts[i]);
            AnswerPictures[i] = GameUi.Picture(button.Transform, "Picture", null, new Vector2(0.5f, 0.5f), size - new Vector2(30, 30), Vector2.Zero);
            // The picture lies over the button, so it is kept out of hit testing and the press
            // reaches the button.
            AnswerPictures[i].RaycastTarget = false;
            RightMarks[i] = Mark(button.Transform, "Right", "✓", GameUi.Green);
            WrongMarks[i] = Mark(button.Transform, "Wrong", "×", GameUi.Red);
        }
        // Needs every entry of Answers filled, since the buttons were all created at position
        // zero.
        Arrange(pictures);

        var result = GameUi.Card(root, "ResultPanel", CardAnchor, CardSize, CardPosition, GameUi.CardWhite, 36);
        ResultPanel = result.GameObject;
        TotalVictory = Decoration(result.Transform, "TotalVictory", "✓  ✓  ✓", GameUi.Yellow);
        NotSoTotalVictory = Decoration(result.Transform, "NotSoTotalVictory", "•  •  •", GameUi.Orange);
        ResultText = UiKit.Wrapped(GameUi.Label(result.Transform, "ResultText", "", 34, GameUi.Ink));
        ResultText.RectTransform.Stretch(30, 170, 30, 170);
        RetryButton = GameUi.KeyButton(result.Transform, "Retry", RetryKey, retry, GameUi.Blue, new Vector2(0.5f, 0), new Vector2(320, 96), new Vector2(0, 40), 34);
        // Hangs under the root and not under the result card, so hiding ResultPanel leaves it
        // showing; a quiz has to switch it separately.
        Confetti = Decoration(root, "Confetti", "", GameUi.Green);
        UiKit.Place(Confetti.GetComponent<Image>()!, new Vector2(1, 1), new Vector2(600, 70), new Vector2(-24, -100));
        Confetti.GetComponentInChildren<Text>()!.Value = "•  •  •  •  •  •  •";

        var row = UiKit.Anchored(root, "LanguageRow", new Vector2(1, 0), new Vector2(600, 64), new Vector2(-24, 84));
        LanguageRow = row.GameObject;
        for (var i = 0; i < LanguageOrder.Length; i++)
        {
            var code = LanguageOrder[i];
            // Buttons 108 wide at steps of 123 leave gaps of 15, and the fifth ends at 4 * 123 +
            // 108 = 600, the width of the row. That sum holds because the pivot is moved to the
            // left edge.
            GameUi.Button(row, "Language" + code, code, () => language(code), GameUi.Purple, new Vector2(0, 0.5f), new Vector2(108, 60), new Vector2(i * 123, 0), 26)
                .GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        }
    }

    /// <summary>Lays the answer buttons out in their current sibling order.</summary>
    public void Arrange(bool pictures)
    {
        // Sorts a copy, so Answers keeps its index order and each click still reports the same
        // answer.
        var order = Answers.OrderBy(b => b.Transform.GetSiblingIndex()).ToList();
        for (var rank = 0; rank < order.Count; rank++)
        {
            var rt = (RectTransform)order[rank].Transform;
            // Two pictures land at x = -135 and 135. Four text rows step by 66 + 12 = 78, so the
            // first sibling sits highest at 30 + 3 * 78 = 264 and the last at 30.
            rt.AnchoredPosition = pictures
                ? new Vector2((rank - (order.Count - 1) / 2f) * 270, 50)
                : new Vector2(0, 30 + (order.Count - 1 - rank) * (answerHeight + 12));
        }
    }

    /// <summary>
    /// Finds the button by the object name the constructor gave it, so the two spellings must stay
    /// in step. A code outside LanguageOrder turns the whole row purple.
    /// </summary>
    public void HighlightLanguage(string code)
    {
        // Passing true includes inactive buttons, so the colours are right even if the row is
        // hidden at the time.
        foreach (var button in LanguageRow.GetComponentsInChildren<Button>(true))
            if (button.TargetGraphic is Image image)
                image.Color = button.GameObject.Name == "Language" + code ? GameUi.Green : GameUi.Purple;
    }

    /// <summary>
    /// Returns the badge inactive; a quiz shows it through RightMarks or WrongMarks at the answer's
    /// index.
    /// </summary>
    private static GameObject Mark(Transform parent, string name, string glyph, Color colour)
    {
        var badge = GameUi.Card(parent, name, new Vector2(1, 0.5f), new Vector2(56, 56), new Vector2(-12, 0), colour, 28);
        badge.BorderWidth = 3;
        badge.BorderColor = Color.White;
        var text = GameUi.Label(badge.Transform, "Glyph", glyph, 30, Color.White);
        text.RectTransform.Stretch();
        var go = badge.GameObject;
        go.SetActive(false);
        return go;
    }

    private static GameObject Decoration(Transform parent, string name, string glyphs, Color colour)
    {
        var strip = GameUi.Card(parent, name, new Vector2(0.5f, 1), new Vector2(420, 90), new Vector2(0, -40), colour, 45);
        var text = GameUi.Label(strip.Transform, "Glyphs", glyphs, 48, Color.White);
        text.RectTransform.Stretch();
        return strip.GameObject;
    }
}
