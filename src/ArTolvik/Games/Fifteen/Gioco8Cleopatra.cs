using ArTolvik.Platform;

namespace ArTolvik.Games.Fifteen;

/// <summary>One eight-tile board with a short fixed shuffle and no clock; the won panel shows when it is solved.</summary>
public class Gioco8Cleopatra : Component
{
    public const int ShuffleMoves = 10;

    public GiocoDelQuindici? giocoDel15;
    public GameObject? wonUi;

    /// <summary>The page's picture for the tiles (its first built-in background).</summary>
    public Colouring.BackgroundSelection? picture;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        if (giocoDel15 is not null) giocoDel15.gameCompleted += OnGameCompleted;
        if (wonUi is null) BuildScreens();
        wonUi?.SetActive(false);
        if (picture is { backgrounds.Count: > 0 } && giocoDel15 is not null) giocoDel15.SetPicture(picture.backgrounds[0]);
    }

    /// <summary>A start button and the won card, for a page that brings none of its own.</summary>
    private void BuildScreens()
    {
        var canvas = Kit.KidsUi.Canvas("CleopatraPuzzleCanvas", Transform);
        var start = Kit.KidsUi.Button("CleopatraPuzzleStart", canvas.Transform, Kit.KidsUi.Grape, "fifteen_play", "", 32, StartGame);
        Kit.KidsUi.Place((Platform.UI.RectTransform)start.Transform, new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(220, 80), new System.Numerics.Vector2(-24, 110), new System.Numerics.Vector2(1, 0));
        var card = Kit.KidsUi.Card("CleopatraWon", canvas.Transform, Kit.KidsUi.Grass);
        Kit.KidsUi.Place(card.RectTransform, new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(340, 120), new System.Numerics.Vector2(-24, 60), new System.Numerics.Vector2(1, 0.5f));
        var text = Kit.KidsUi.Label("Text", card.Transform, "fifteen_won", "", 40, Platform.Color.White);
        text.RectTransform.Stretch(10, 10, 10, 10);
        wonUi = card.GameObject;
    }

    public void StartGame()
    {
        wonUi?.SetActive(false);
        giocoDel15?.StartGame(ShuffleMoves);
    }

    public void OnGameCompleted() => wonUi?.SetActive(true);

    protected override void OnDestroy()
    {
        if (giocoDel15 is { IsDestroyed: false }) giocoDel15.gameCompleted -= OnGameCompleted;
    }
}
