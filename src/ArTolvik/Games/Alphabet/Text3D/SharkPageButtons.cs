using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.Alphabet.Text3D;

/// <summary>
/// "Where is the shark?": two big picture buttons over the drawing, the shark and a little fish. The shark
/// speaks in the drawing screen's language; the fish only blubs. Their places may swap each time the page is found.
/// </summary>
public sealed class SharkPageButtons : Component
{
    public const string QuestionKey = "shark_where";

    private static readonly Color Water = new(215 / 255f, 238 / 255f, 1f);

    public SharkSound? sharkSound;
    public AudioSource? fishSound;
    public Texture2D? sharkPicture;
    public Texture2D? fishPicture;
    public RandomizeButtonPosition? randomize;

    public Button? SharkButton { get; private set; }
    public Button? FishButton { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        var canvas = GameUi.Overlay("SharkOverlay", Transform);
        var root = UiKit.Stretched(canvas.Transform, "MainPanel");
        var question = GameUi.Card(root, "Question", new Vector2(0.5f, 1), new Vector2(460, 80), new Vector2(0, -100), GameUi.CardWhite, 34);
        GameUi.KeyLabel(question.Transform, "Text", QuestionKey, 32, GameUi.Ink).RectTransform.Stretch(12, 0, 12, 0);
        SharkButton = PictureButton(root, "SharkButton", sharkPicture, new Vector2(-150, 110), GameUi.Blue, () => sharkSound?.PlaySound());
        FishButton = PictureButton(root, "FishButton", fishPicture, new Vector2(150, 110), GameUi.Orange, () => fishSound?.Play());
        randomize ??= GetComponent<RandomizeButtonPosition>();
        if (randomize is not null)
        {
            randomize.button0 = (RectTransform)SharkButton.Transform;
            randomize.button1 = (RectTransform)FishButton.Transform;
        }
    }

    private static Button PictureButton(RectTransform parent, string name, Texture2D? picture, Vector2 position, Color rim, Action onClick)
    {
        // The card wears the pictures' own water colour, so the square picture melts into the round button.
        var card = GameUi.Card(parent, name, new Vector2(0.5f, 0), new Vector2(200, 200), position, Water, 100);
        card.BorderWidth = 8;
        card.BorderColor = rim;
        var button = UiKit.Clickable(card, onClick);
        var image = GameUi.Picture(card.Transform, "Picture", picture, new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero);
        image.RaycastTarget = false;
        return button;
    }
}
