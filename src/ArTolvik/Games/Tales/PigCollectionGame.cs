/*
 * Drives a page through start screen, first game, middle screen, second game and end screen by
 * switching objects on and off. Screen buttons call the StartFirstGame and StartSecondGame
 * methods, and each game's gameCompleted event brings up the next screen. Separately, the tracking
 * events found above this object play and pause the music. Awake sets all this up and OnDestroy
 * takes the handlers off again.
 */
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.Tales;

/// <summary>Two building games in a row, with a screen before, between and after them, and music while the page is in view.</summary>
public class PigCollectionGame : Component
{
    public PorkHouseGame? game1;
    public PorkHouseGame? game2;
    public GameObject? phase1UI, phase2UI, phase3UI;
    public AudioSource? gameLoop;

    private CustomTrackEvents? trackEvents;
    /// <summary>
    /// Set by the first ResetGame, even when a game is null, so both games must be assigned before
    /// Awake runs; one assigned later gets no completion handler.
    /// </summary>
    private bool subscribed;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        // Screens are built only when the page brings none at all; a single assigned one is enough
        // to skip this. It comes before ResetGame, which needs the screens to exist to show the
        // first and hide the others.
        if (phase1UI is null && phase2UI is null && phase3UI is null) BuildScreens();
        ResetGame();
        trackEvents = CustomTrackEvents.FindAbove(GameObject);
        // Without tracking events above this object, nothing here starts the music.
        if (trackEvents is null) return;
        trackEvents.OnTrackFound += PlayLoop;
        trackEvents.OnTrackLost += PauseLoop;
    }

    private void PlayLoop()
    {
        if (gameLoop is null) return;
        // A paused loop resumes where it stopped; only one that is neither paused nor playing
        // starts from the beginning, so finding the target repeatedly does not restart the tune.
        if (gameLoop.IsPaused) gameLoop.UnPause();
        else if (!gameLoop.IsPlaying) { gameLoop.Loop = true; gameLoop.Play(); }
    }

    private void PauseLoop() => gameLoop?.Pause();

    public void ResetGame()
    {
        phase1UI?.SetActive(true);
        phase2UI?.SetActive(false);
        phase3UI?.SetActive(false);
        game1?.GameObject.SetActive(false);
        game2?.GameObject.SetActive(false);
        // The handlers are added once: a reset must not make each completion count twice.
        if (subscribed) return;
        if (game1 is not null) game1.gameCompleted += FirstGameCompleted;
        if (game2 is not null) game2.gameCompleted += SecondGameCompleted;
        subscribed = true;
    }

    public void StartFirstGame()
    {
        phase1UI?.SetActive(false);
        // The game's object is switched on before StartGame is called on it.
        game1?.GameObject.SetActive(true);
        game2?.GameObject.SetActive(false);
        game1?.StartGame();
    }

    public void StartSecondGame()
    {
        phase2UI?.SetActive(false);
        game2?.GameObject.SetActive(true);
        game1?.GameObject.SetActive(false);
        game2?.StartGame();
    }

    /// <summary>
    /// Counts finished games of both kinds and is not cleared by ResetGame, so two full rounds give
    /// 4.
    /// </summary>
    public int Completions { get; private set; }

    public void FirstGameCompleted()
    {
        Completions++;
        // The first game's object stays active behind this screen until StartSecondGame hides it.
        phase2UI?.SetActive(true);
    }

    public void SecondGameCompleted()
    {
        Completions++;
        phase3UI?.SetActive(true);
    }

    /// <summary>The three screens: start, between the games, and the end.</summary>
    private void BuildScreens()
    {
        var canvas = Kit.KidsUi.Canvas("PigHousesCanvas", Transform);
        GameObject Screen(string name, string key, string? buttonKey, Action? click, Platform.Color colour)
        {
            var card = Kit.KidsUi.Card(name, canvas.Transform);
            Kit.KidsUi.Place(card.RectTransform, new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(380, 260), new System.Numerics.Vector2(-24, 0), new System.Numerics.Vector2(1, 0.5f));
            var text = Kit.KidsUi.Label("Text", card.Transform, key, "", 30, Screens.UiTheme.Ink);
            Kit.KidsUi.Place(text.RectTransform, new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(340, 130), new System.Numerics.Vector2(0, -16));
            // The end screen passes neither key nor action and so gets no button.
            if (buttonKey is not null && click is not null)
            {
                var b = Kit.KidsUi.Button(name + "Button", card.Transform, colour, buttonKey, "", 32, click);
                Kit.KidsUi.Place((Platform.UI.RectTransform)b.Transform, new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(260, 80), new System.Numerics.Vector2(0, 22), new System.Numerics.Vector2(0.5f, 0));
            }
            return card.GameObject;
        }
        phase1UI = Screen("PigPhase1", "pigs_phase1", "pigs_start", StartFirstGame, Kit.KidsUi.Grass);
        phase2UI = Screen("PigPhase2", "pigs_phase2", "pigs_start", StartSecondGame, Kit.KidsUi.Sky);
        phase3UI = Screen("PigPhase3", "pigs_phase3", null, null, Kit.KidsUi.Sun);
    }

    protected override void OnDestroy()
    {
        if (trackEvents is not null)
        {
            trackEvents.OnTrackFound -= PlayLoop;
            trackEvents.OnTrackLost -= PauseLoop;
        }
        // Mirrors the subscriptions made in ResetGame; a game that was destroyed before this
        // object is left alone.
        if (!subscribed) return;
        if (game1 is { IsDestroyed: false }) game1.gameCompleted -= FirstGameCompleted;
        if (game2 is { IsDestroyed: false }) game2.gameCompleted -= SecondGameCompleted;
    }
}
