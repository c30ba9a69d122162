using System.Numerics;
using ArTolvik.Games.ModelPuzzle;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.Tales;

/// <summary>
/// The pyramid of the Egyptian tale: it stands assembled until the player starts, bursts, and is won when every
/// tier is back. The won screen waits for the last stone to land, and one game is won once however often the
/// puzzle reports itself complete.
/// </summary>
public class PyramidGame : Component
{
    public ModelPuzzleManager? puzzle;
    public GameObject? winui;
    public GameObject? startui;
    public AudioSource? wonSound;

    private bool subscribed;
    private bool waitingToShowWin;

    /// <summary>A game is running: the pieces take drags and the win has not been counted yet.</summary>
    public bool Playing { get; private set; }

    /// <summary>Games won since the page came alive.</summary>
    public int Wins { get; private set; }

    protected override void Awake()
    {
        if (winui is null && startui is null) BuildScreens();
        winui?.SetActive(false);
        startui?.SetActive(true);
        if (puzzle is null) return;
        puzzle.puzzleCompleted += GameFinished;
        subscribed = true;
    }

    protected override void Start()
    {
        if (puzzle is null) return;
        puzzle.canInteract = false;
        puzzle.Reset();
    }

    public void StartGame()
    {
        if (puzzle is null) return;
        startui?.SetActive(false);
        // Playing again from the won screen: the old result must not stay over the new game.
        winui?.SetActive(false);
        waitingToShowWin = false;
        Playing = true;
        puzzle.canInteract = true;
        puzzle.Explode();
    }

    public void GameFinished()
    {
        if (!Playing) return;
        Playing = false;
        if (puzzle is not null) puzzle.canInteract = false;
        Wins++;
        waitingToShowWin = true;
        ShowWinWhenSettled();
    }

    protected override void Update()
    {
        if (waitingToShowWin) ShowWinWhenSettled();
    }

    private void ShowWinWhenSettled()
    {
        if (puzzle is not null && puzzle.HasAnimatingPieces()) return;
        waitingToShowWin = false;
        winui?.SetActive(true);
        wonSound?.Play();
    }

    private void BuildScreens()
    {
        var canvas = Kit.KidsUi.Canvas("PyramidCanvas", Transform);
        startui = Screen(canvas, "PyramidStart", "pyramid_intro", "pyramid_start", Kit.KidsUi.Sun);
        winui = Screen(canvas, "PyramidWon", "pyramid_won", "pyramid_again", Kit.KidsUi.Grass);
    }

    private GameObject Screen(Platform.UI.Canvas canvas, string name, string textKey, string buttonKey, Color colour)
    {
        var card = Kit.KidsUi.Card(name, canvas.Transform);
        Kit.KidsUi.Place(card.RectTransform, new Vector2(1, 0.5f), new Vector2(380, 260), new Vector2(-24, 0), new Vector2(1, 0.5f));
        var text = Kit.KidsUi.Label("Text", card.Transform, textKey, "", 30, Screens.UiTheme.Ink);
        Kit.KidsUi.Place(text.RectTransform, new Vector2(0.5f, 1), new Vector2(340, 130), new Vector2(0, -16));
        var button = Kit.KidsUi.Button(name + "Button", card.Transform, colour, buttonKey, "", 32, StartGame);
        Kit.KidsUi.Place((Platform.UI.RectTransform)button.Transform, new Vector2(0.5f, 0), new Vector2(260, 80), new Vector2(0, 22), new Vector2(0.5f, 0));
        return card.GameObject;
    }

    protected override void OnDestroy()
    {
        if (subscribed && puzzle is { IsDestroyed: false }) puzzle.puzzleCompleted -= GameFinished;
    }
}
