/*
 * Runs the menu around a board game, with its state held mostly in which objects are active: the
 * active mark is the player mode, and the active panel is the open difficulty question. Awake
 * readies the parts, by wiring or by BuildOverlay, and only then applies the language, because
 * that step fills the pictures. A start press either opens the difficulty question or hides the
 * menu and starts the board game; Show brings the menu back with a banner or without one.
 * UpdateScore writes the numbers at once and leaves the arrow to a delayed routine. Slides and
 * arrow moves are routines that read an easer once per frame.
 */
using System.Collections;
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Easing;
using static ArTolvik.Easing.EasingFunctions;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Frame;

/// <summary>
/// The menu, score and result overlay of a two-player board game: one or two players, the difficulty against
/// the computer, start and stop, both scores with an arrow towards whoever scored last, and the winner banner.
/// The overlay's words are pictures in an Italian and an English set (Italian exactly when the app speaks
/// Italian); the buttons' own labels follow the app's language. Content may wire every part itself; whatever
/// it leaves out is built here when the overlay comes alive.
/// </summary>
public class MainGameUIManager : Component
{
    /// <summary>
    /// Players count from 0 here but from 1 in the banner fields, so Player0Win lights a player1Win
    /// object and Player1Win a player2Win object.
    /// </summary>
    public enum GameResult
    {
        Player0Win = 0,
        Player1Win = 1,
        None = 2,
    }

    public const string ScoreTrigger = "score";
    public const string PlayKey = "game_play";
    public const string StopKey = "game_stop";
    public const string OnePlayerKey = "game_one_player";
    public const string TwoPlayersKey = "game_two_players";
    /// <summary>
    /// The index of the difficulty is appended to this, so the first button uses the key
    /// "game_difficulty_0".
    /// </summary>
    public const string DifficultyKeyPrefix = "game_difficulty_";

    public BoardGame? gameManager;
    public RectTransform? startButton;
    public GameObject? stopGameButton;
    public Image? scoreImage;
    /// <summary>
    /// The position in this array is the difficulty: SetDifficulty stores the index of the chosen
    /// mark in GameDifficulty.
    /// </summary>
    public GameObject[] difficultyChecks = Array.Empty<GameObject>();
    public Image? difficultySelection;
    public GameObject? playerSelection;
    public GameObject? player1WinIta;
    public GameObject? player2WinIta;
    public GameObject? player1WinEn;
    public GameObject? player2WinEn;
    public Text? player0ScoreText;
    public Text? player1ScoreText;
    public TriggerPulse? player0TextAnimation;
    public TriggerPulse? player1TextAnimation;
    public Image? playerSelectionImage;
    /// <summary>
    /// Its active flag is the player mode itself, read by IsSinglePlayer. In the built overlay this
    /// is the check mark on the button, not the button, so switching it off leaves the button in
    /// place.
    /// </summary>
    public GameObject? onePlayer;
    public GameObject? twoPlayers;

    public Texture2D? itScoreSprite;
    public Texture2D? enScoreSprite;
    public Texture2D? itaDifficultySprite;
    public Texture2D? enDifficultySprite;
    public Texture2D? playerSelectionIT;
    public Texture2D? playerSelectionEN;
    /// <summary>
    /// BuildOverlay puts these four into the banners once. A language change then switches between
    /// banner objects instead of swapping their pictures.
    /// </summary>
    public Texture2D? player1WinItaSprite;
    public Texture2D? player2WinItaSprite;
    public Texture2D? player1WinEnSprite;
    public Texture2D? player2WinEnSprite;

    /// <summary>How many difficulty checks the built overlay offers.</summary>
    public int difficultyCount = 3;

    public EaseType startButtonMoveInAnimation = EaseType.Linear;
    public EaseType startButtonMoveOutAnimation = EaseType.Linear;
    public EaseType arrowAnimation = EaseType.Linear;
    public float startButtonMoveInAnimationTime = 1f;
    public float startButtonMoveOutAnimationTime = 1f;
    public float arrowAnimationTime = 1f;
    /// <summary>
    /// Each direction has its own easer, so a new slide can force the opposite one to finish before
    /// it starts.
    /// </summary>
    public Vector2Easer startButtonMoveInEaser = new(EaseType.Linear);
    public Vector2Easer startButtonMoveOutEaser = new(EaseType.Linear);
    public Vector2Easer arrowEaser = new(EaseType.Linear);
    /// <summary>
    /// Left is the side of player 0's score and right that of player 1's in the built card. The
    /// built arrow starts at the middle position, which agrees with prevResult starting at 0.
    /// </summary>
    public Vector2 leftScoreArrowPosition = new(-150, -46);
    public Vector2 midScoreArrowPosition = new(0, -46);
    public Vector2 rightScoreArrowPosition = new(150, -46);
    public RectTransform? arrowTransform;
    public AudioSource? arrowSound;
    public AudioSource? pointSound;
    /// <summary>
    /// The area whose width and height set how far the start button slides; without it the button
    /// does not slide at all.
    /// </summary>
    public RectTransform? cachedRect;

    /// <summary>
    /// The side the arrow was last sent to, in the terms of UpdateScore's playerwin. The same side
    /// again neither moves the arrow nor plays its sound.
    /// </summary>
    public int prevResult;
    public bool isAnimatingPosition;
    /// <summary>
    /// Kept so that a newer score can stop the waiting or moving arrow of the one before.
    /// </summary>
    private Routine? scoreRoutine;
    /// <summary>
    /// Remembers what Awake registered so OnDestroy can take it out again; stays null when there
    /// was no MainAppHandler.
    /// </summary>
    private Func<bool>? backHandler;

    public int GameDifficulty { get; set; }

    /// <summary>
    /// Without a onePlayer object this is false, and a start press then skips the difficulty
    /// question.
    /// </summary>
    public bool IsSinglePlayer => onePlayer is { } one && one.ActiveSelf;

    public bool IsDifficultyPanelShown => difficultySelection is { } d && d.GameObject.ActiveSelf;

    /// <summary>The result the banners show now.</summary>
    public GameResult ShownResult { get; private set; } = GameResult.None;

    /// <summary>The language the pictures were last chosen for.</summary>
    public bool UsesItalianPictures { get; private set; }

    protected override void Awake()
    {
        // startButton alone decides: when it is null the whole overlay is built and its parts are
        // assigned over the fields, otherwise nothing is built.
        if (startButton is null) BuildOverlay();
        // A built overlay has already set this to its canvas. For wired content it falls back to
        // this object's own rectangle, then to the start button's parent.
        cachedRect ??= Transform as RectTransform ?? startButton?.Parent as RectTransform;
        onePlayer?.SetActive(true);
        twoPlayers?.SetActive(false);
        ApplyLanguage();
        LanguageManager.onRefresh += ApplyLanguage;
        if (MainAppHandler.Instance is { } main)
        {
            // Escape closes the difficulty question before it leaves the AR view.
            backHandler = CloseDifficulty;
            main.backHandlers.Add(backHandler);
        }
    }

    /// <summary>
    /// onRefresh belongs to the LanguageManager type and outlives this overlay, so a handler left
    /// on it would keep the destroyed overlay reachable and still be called.
    /// </summary>
    protected override void OnDestroy()
    {
        LanguageManager.onRefresh -= ApplyLanguage;
        if (backHandler is not null) MainAppHandler.Instance?.backHandlers.Remove(backHandler);
    }

    /// <summary>
    /// Returns true only when it has just closed the question; with the overlay inactive or the
    /// question already closed it changes nothing and returns false.
    /// </summary>
    private bool CloseDifficulty()
    {
        if (!IsActiveAndEnabled || !IsDifficultyPanelShown) return false;
        difficultySelection!.GameObject.SetActive(false);
        return true;
    }

    /// <summary>Picks the Italian pictures when the app speaks Italian and the English ones otherwise.</summary>
    public void ApplyLanguage()
    {
        UsesItalianPictures = LanguageManager.CurrentLanguage == SystemLanguage.Italian;
        var it = UsesItalianPictures;
        if (playerSelectionImage is not null) GameUi.SetPicture(playerSelectionImage, it ? playerSelectionIT : playerSelectionEN);
        // In the built overlay difficultySelection is the card and its title is a child picture,
        // found through PictureSlot. A wired image without that slot takes the picture itself.
        if (difficultySelection is not null && difficultySelection.GetComponent<PictureSlot>() is { } slot)
            GameUi.SetPicture(slot.image!, it ? itaDifficultySprite : enDifficultySprite);
        else if (difficultySelection is not null) GameUi.SetPicture(difficultySelection, it ? itaDifficultySprite : enDifficultySprite);
        if (scoreImage is not null) GameUi.SetPicture(scoreImage, it ? itScoreSprite : enScoreSprite);
        // The banners are separate objects per language, so a visible one has to be shown again to
        // change over.
        if (ShownResult != GameResult.None) ShowBanner(ShownResult);
    }

    /// <summary>
    /// Serves both the menu's start button and the one inside the difficulty card. With one player
    /// the first press opens the question and returns, and the next press, with the panel open,
    /// starts the game. With two players the first press starts it.
    /// </summary>
    public void StartGameClicked()
    {
        if (IsSinglePlayer && !IsDifficultyPanelShown)
        {
            difficultySelection?.GameObject.SetActive(true);
            return;
        }
        stopGameButton?.SetActive(true);
        Hide();
        difficultySelection?.GameObject.SetActive(false);
        gameManager?.StartGame();
    }

    /// <summary>The stop button: the board game goes idle and the menu comes back.</summary>
    public void StopClicked()
    {
        gameManager?.StopGame();
        ExitGameMode();
    }

    /// <summary>
    /// Flips onePlayer and gives twoPlayers the opposite state, so one mark is on and the other
    /// off. Does nothing when onePlayer is missing.
    /// </summary>
    public void SetPlayerMode()
    {
        if (onePlayer is null) return;
        onePlayer.SetActive(!onePlayer.ActiveSelf);
        twoPlayers?.SetActive(!onePlayer.ActiveSelf);
    }

    /// <summary>
    /// Matches by reference: pressing the third button turns on its mark, turns off the others and
    /// sets GameDifficulty to 2. An object that is not in the array turns every mark off and leaves
    /// GameDifficulty as it was.
    /// </summary>
    public void SetDifficulty(GameObject check)
    {
        for (var i = 0; i < difficultyChecks.Length; i++)
        {
            var isIt = ReferenceEquals(difficultyChecks[i], check);
            difficultyChecks[i].SetActive(isIt);
            if (isIt) GameDifficulty = i;
        }
    }

    public void ExitGameMode() => Show(GameResult.None);

    /// <summary>
    /// Passing None brings the menu back with no banner, which is how ExitGameMode uses it.
    /// </summary>
    public void Show(GameResult result)
    {
        stopGameButton?.SetActive(false);
        ShowBanner(result);
        SlideIn();
        playerSelection?.SetActive(true);
    }

    private void ShowBanner(GameResult result)
    {
        // Stored so that ApplyLanguage can repeat the call with the other language's banner.
        ShownResult = result;
        var it = UsesItalianPictures;
        player1WinIta?.SetActive(result == GameResult.Player0Win && it);
        player1WinEn?.SetActive(result == GameResult.Player0Win && !it);
        player2WinIta?.SetActive(result == GameResult.Player1Win && it);
        player2WinEn?.SetActive(result == GameResult.Player1Win && !it);
    }

    public void Hide()
    {
        SlideOut();
        playerSelection?.SetActive(false);
        // Cleared together with the banners; otherwise a language change during the game would
        // bring the old winner back.
        ShownResult = GameResult.None;
        player1WinIta?.SetActive(false);
        player2WinIta?.SetActive(false);
        player1WinEn?.SetActive(false);
        player2WinEn?.SetActive(false);
    }

    private void SlideIn()
    {
        if (startButton is null || cachedRect is null) return;
        // Ends a slide still running the other way, so that two routines do not both write the
        // button's position.
        startButtonMoveOutEaser.ForceFinished();
        var w = cachedRect.Rect.Width;
        // Half the area plus half the button: with a width of 1280 and a button of 280 the slide
        // starts 640 + 140 = 780 to the right of the resting place and ends at zero.
        startButtonMoveInEaser.Start(new Vector2(w / 2 + startButton.Rect.Width / 2, 0), Vector2.Zero,
            startButtonMoveInAnimationTime, 0f, startButtonMoveInAnimation);
        StartRoutine(SlideRoutine(startButtonMoveInEaser));
    }

    private void SlideOut()
    {
        if (startButton is null || cachedRect is null) return;
        startButtonMoveInEaser.ForceFinished();
        var h = cachedRect.Rect.Height;
        var bh = startButton.Rect.Height;
        var a = startButton.AnchorMax.Y;
        // The distance depends on the button's vertical anchor a. With h = 800, bh = 120 and a =
        // 0.5 it is 400 + 400 - 60 + 60 = 800 upwards; at a = 0.5 the button's own height cancels
        // out.
        startButtonMoveOutEaser.Start(Vector2.Zero, new Vector2(0, h * a + h / 2 - bh * a + bh / 2),
            startButtonMoveOutAnimationTime, 0f, startButtonMoveOutAnimation);
        StartRoutine(SlideRoutine(startButtonMoveOutEaser));
    }

    private IEnumerator SlideRoutine(Vector2Easer easer)
    {
        isAnimatingPosition = true;
        while (true)
        {
            // Checked before a value is read, so an easer that was forced to finish writes no
            // further position.
            if (easer.Finished)
            {
                isAnimatingPosition = false;
                yield break;
            }
            var value = easer.GetUnscaledTimeValue();
            if (startButton is not null) startButton.AnchoredPosition = value;
            yield return null;
        }
    }

    /// <summary>Shows the scores; <paramref name="playerwin"/> points the arrow: 1 right, −1 left, 0 middle.</summary>
    public void UpdateScore(int player0Score, int player1Score, int playerwin, bool animate)
    {
        // The old texts are read before they are overwritten, so that only a changed score pulses:
        // going from 2:1 to 3:1 pulses player 0's text alone. The point sound depends on animate,
        // not on a change.
        var before0 = player0ScoreText?.Value;
        var before1 = player1ScoreText?.Value;
        if (player0ScoreText is not null) player0ScoreText.Value = player0Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (player1ScoreText is not null) player1ScoreText.Value = player1Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (animate)
        {
            if (player0ScoreText is not null && player0ScoreText.Value != before0) player0TextAnimation?.SetTrigger(ScoreTrigger);
            if (player1ScoreText is not null && player1ScoreText.Value != before1) player1TextAnimation?.SetTrigger(ScoreTrigger);
            pointSound?.Play();
        }
        // A second score within the half-second wait restarts that wait. The stopped routine has
        // not touched prevResult yet, so the new one still compares with the side the arrow was
        // really sent to.
        StopRoutine(scoreRoutine);
        scoreRoutine = StartRoutine(UpdateScoreRoutine(playerwin));
    }

    private IEnumerator UpdateScoreRoutine(int playerwin)
    {
        yield return new WaitForSeconds(0.5f);
        if (playerwin == prevResult) yield break;
        prevResult = playerwin;
        arrowSound?.Play();
        Vector2? target = playerwin switch
        {
            1 => rightScoreArrowPosition,
            0 => midScoreArrowPosition,
            -1 => leftScoreArrowPosition,
            _ => null,
        };
        // A playerwin other than 1, 0 or -1 gives no target, and the arrow stays where it is.
        if (target is null || arrowTransform is null) yield break;
        // Starts from the arrow's present position, so a move cut short by a newer score carries
        // on from there without a jump.
        arrowEaser.Start(arrowTransform.AnchoredPosition, target.Value, arrowAnimationTime, 0f, arrowAnimation);
        while (true)
        {
            var value = arrowEaser.GetUnscaledTimeValue();
            // The arrow can be destroyed between two frames of this routine, hence the check on
            // each pass.
            if (arrowTransform is { IsDestroyed: false }) arrowTransform.AnchoredPosition = value;
            // Checked after the position is written, so the value read on the finishing pass still
            // reaches the arrow.
            if (arrowEaser.Finished) yield break;
            yield return null;
        }
    }

    /// <summary>Builds the overlay's canvas and every part content did not wire.</summary>
    private void BuildOverlay()
    {
        var canvas = GameUi.Overlay("GameOverlay", Transform);
        var root = canvas.Transform;
        cachedRect = canvas.RectTransform;

        // The score card at the top: the score picture, both scores and the arrow under them.
        var scoreCard = GameUi.Card(root, "ScoreCard", new Vector2(0.5f, 1f), new Vector2(380, 124), new Vector2(0, -84), GameUi.CardWhite, 28);
        // The picture is left null here and for the other titles, since ApplyLanguage sets them
        // right after the build in Awake.
        scoreImage = GameUi.Picture(scoreCard.Transform, "ScoreImage", null, new Vector2(0.5f, 1f), new Vector2(220, 34), new Vector2(0, -24));
        player0ScoreText = GameUi.Label(scoreCard.Transform, "Player0Score", "0", 50, GameUi.Blue);
        UiKitPlace(player0ScoreText, new Vector2(0.5f, 0.5f), new Vector2(110, 60), new Vector2(-130, -6));
        player0TextAnimation = player0ScoreText.GameObject.AddComponent<TriggerPulse>();
        player1ScoreText = GameUi.Label(scoreCard.Transform, "Player1Score", "0", 50, GameUi.Red);
        UiKitPlace(player1ScoreText, new Vector2(0.5f, 0.5f), new Vector2(110, 60), new Vector2(130, -6));
        player1TextAnimation = player1ScoreText.GameObject.AddComponent<TriggerPulse>();
        var dash = GameUi.Label(scoreCard.Transform, "Dash", ":", 44, GameUi.Ink);
        UiKitPlace(dash, new Vector2(0.5f, 0.5f), new Vector2(60, 60), new Vector2(0, -6));
        var arrow = GameUi.Card(scoreCard.Transform, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(84, 12), midScoreArrowPosition, GameUi.Yellow, 6);
        arrowTransform = arrow.RectTransform;

        // The winner banners, one picture per language set and player.
        player1WinIta = Banner(root, "Player1WinIta", player1WinItaSprite, GameUi.Blue);
        player2WinIta = Banner(root, "Player2WinIta", player2WinItaSprite, GameUi.Red);
        player1WinEn = Banner(root, "Player1WinEn", player1WinEnSprite, GameUi.Blue);
        player2WinEn = Banner(root, "Player2WinEn", player2WinEnSprite, GameUi.Red);

        // The menu stands beside the board, not on it: the player mode on the left, the start button on the right.
        var modeCard = GameUi.Card(root, "PlayerSelection", new Vector2(0f, 0.5f), new Vector2(300, 290), new Vector2(180, 0), GameUi.CardWhite, 30);
        playerSelection = modeCard.GameObject;
        playerSelectionImage = GameUi.Picture(modeCard.Transform, "PlayerSelectionImage", null, new Vector2(0.5f, 1f), new Vector2(240, 38), new Vector2(0, -34));
        onePlayer = ModeButton(modeCard.Transform, "OnePlayer", OnePlayerKey, new Vector2(0, 14), GameUi.Blue);
        twoPlayers = ModeButton(modeCard.Transform, "TwoPlayers", TwoPlayersKey, new Vector2(0, -86), GameUi.Purple);

        // The start button; it slides out of the way upwards and back in from the right.
        // It rests at (0, 0) of its slot, which the slides start from and return to.
        var slot = GameUi.Place(root, "StartSlot", new Vector2(1f, 0.5f), new Vector2(280, 120), new Vector2(-170, 0));
        var start = GameUi.KeyButton(slot, "StartButton", PlayKey, StartGameClicked, GameUi.Green, new Vector2(0.5f, 0.5f), new Vector2(280, 120), Vector2.Zero, 48);
        startButton = (RectTransform)start.Transform;

        var stop = GameUi.KeyButton(root, "StopButton", StopKey, StopClicked, GameUi.Red, new Vector2(1f, 0f), new Vector2(200, 84), new Vector2(-130, 150), 32);
        stopGameButton = stop.GameObject;
        stopGameButton.SetActive(false);

        // The difficulty question, in the middle, over everything else of the menu.
        var diffCard = GameUi.Card(root, "DifficultySelection", new Vector2(0.5f, 0.5f), new Vector2(680, 300), new Vector2(0, 40), GameUi.CardWhite, 34);
        difficultySelection = diffCard;
        var picture = GameUi.Picture(diffCard.Transform, "DifficultyPicture", null, new Vector2(0.5f, 1f), new Vector2(420, 56), new Vector2(0, -44));
        diffCard.GameObject.AddComponent<PictureSlot>().image = picture;
        var colours = new[] { GameUi.Green, GameUi.Orange, GameUi.Red, GameUi.Purple, GameUi.Blue };
        // A count of zero or less still gives one difficulty.
        var n = Math.Max(1, difficultyCount);
        difficultyChecks = new GameObject[n];
        for (var i = 0; i < n; i++)
        {
            // Centres the row on the card: three buttons stand at -210, 0 and 210, two at -105 and
            // 105.
            var x = (i - (n - 1) / 2f) * 210;
            var key = DifficultyKeyPrefix + i;
            // Declared inside the loop so that each handler captures its own mark. The button must
            // exist before its mark can be attached, and the handler reads the variable only when
            // pressed.
            GameObject? mark = null;
            var b = GameUi.KeyButton(diffCard.Transform, "Difficulty" + i, key, () => SetDifficulty(mark!), colours[i % colours.Length], new Vector2(0.5f, 0.5f), new Vector2(190, 100), new Vector2(x, -20), 28);
            mark = Check(b.Transform, "Check");
            // The first mark starts on, in step with GameDifficulty starting at 0.
            mark.SetActive(i == 0);
            difficultyChecks[i] = mark;
        }
        var go = GameUi.KeyButton(diffCard.Transform, "DifficultyStart", PlayKey, StartGameClicked, GameUi.Green, new Vector2(0.5f, 0f), new Vector2(240, 70), new Vector2(0, 4), 30);
        // Places the button again with the same anchor and size, but at -44 instead of the 4 given
        // above.
        UiKitPlace(go, new Vector2(0.5f, 0f), new Vector2(240, 70), new Vector2(0, -44));
        diffCard.GameObject.SetActive(false);
    }

    private static void UiKitPlace(Component c, Vector2 anchor, Vector2 size, Vector2 position) => Screens.UiKit.Place(c, anchor, size, position);

    /// <summary>
    /// Returns the check mark, not the button, and the mark takes the plain name. Both marks come
    /// out active; Awake then turns the first on and the second off.
    /// </summary>
    private GameObject ModeButton(Transform parent, string name, string key, Vector2 position, Color colour)
    {
        GameObject? mark = null;
        // Pressing the mode that is not chosen toggles; pressing the chosen one keeps it.
        var b = GameUi.KeyButton(parent, name + "Button", key, () => { if (!mark!.ActiveSelf) SetPlayerMode(); }, colour, new Vector2(0.5f, 0.5f), new Vector2(250, 72), position, 28);
        mark = Check(b.Transform, name);
        return mark;
    }

    /// <summary>
    /// The tick is a child of the ring, so switching the returned object hides both. A radius of 20
    /// on a 40 by 40 panel makes the ring round.
    /// </summary>
    private static GameObject Check(Transform button, string name)
    {
        var ring = Screens.UiKit.Panel(Screens.UiKit.Anchored(button, name, new Vector2(1f, 1f), new Vector2(40, 40), new Vector2(8, 8)), GameUi.Yellow, 20);
        ring.BorderWidth = 4;
        ring.BorderColor = Color.White;
        var tick = GameUi.Label(ring.Transform, "Tick", "✓", 26, GameUi.Ink);
        tick.RectTransform.Stretch();
        return ring.GameObject;
    }

    /// <summary>
    /// Comes back inactive; ShowBanner turns it on when its player and language match.
    /// </summary>
    private static GameObject Banner(Transform root, string name, Texture2D? picture, Color colour)
    {
        // Between the player-mode panel and the start button, which come back with it.
        var card = GameUi.Card(root, name, new Vector2(0.5f, 0.5f), new Vector2(600, 170), new Vector2(0, 90), colour, 40);
        card.BorderWidth = 6;
        card.BorderColor = Color.White;
        GameUi.Picture(card.Transform, "Picture", picture, new Vector2(0.5f, 0.5f), new Vector2(560, 130), Vector2.Zero);
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>Where the difficulty panel keeps its title picture.</summary>
    private sealed class PictureSlot : Component
    {
        public Image? image;
        protected override bool WantsFrameCallbacks => false;
    }
}
