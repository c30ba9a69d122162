/*
 * Runs the hammer game from start button to final score. Awake builds the overlay and hooks up the
 * countdown and the back key, Start puts the game in its idle state, and StartGame and GameOver
 * switch between playing and idle. While playing, Update feeds the counter's speed to
 * HeadBumperRules and lets it decide when a head is called. The points counter in ScoreLink owns
 * the speed; the rules hold a copy refreshed each frame.
 */
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.HeadBumper;

/// <summary>
/// The hammer game: heads rise from their holes at a pace that grows with the points, the child knocks them
/// down against the countdown. Every start (the first one too) goes through the points counter, and the heads'
/// speed and the counter start afresh each time, so no game inherits the pace of the one before.
/// </summary>
public sealed class HeadBumperGameManager : Component
{
    public const string StartKey = "heads_start";

    public float GameOverTime = 30f;
    public GameObject? spawnRoot;
    public TimingManager? SpawnTimer;
    public ScoreMain? ScoreLink;
    public float spawnChancePerSecond = 2f;
    /// <summary>
    /// Zero keeps the clock-based random source; another value makes Awake replace it with a seeded
    /// one.
    /// </summary>
    public int seed;

    /// <summary>
    /// Collected again at every StartGame, so heads added under spawnRoot during a game are not
    /// called until the next one.
    /// </summary>
    public List<UpDownMove> movementHandlers = new();

    private readonly HeadBumperRules rules = new();
    private GameRandom random = GameRandom.FromClock();
    private Button? startButton;
    private Action? releaseBack;
    private GameObject? finalCard;
    private Text? finalText;

    public bool IsPlaying => rules.IsPlaying;

    public float Speed => ScoreLink?.HeadSpeed ?? 1f;

    public HeadBumperRules Rules => rules;

    public Button? StartButton => startButton;

    protected override void Awake()
    {
        if (seed != 0) random = new GameRandom(seed);
        // Copied once, so the rules keep the rate this field had at Awake.
        rules.spawnChancePerSecond = spawnChancePerSecond;
        BuildOverlay();
        if (SpawnTimer is not null) SpawnTimer.onTimerFinished += GameOver;
        // Answers true only if a game was running and the key has ended it.
        releaseBack = GameBackKey.Register(this, () =>
        {
            if (!IsPlaying) return false;
            GameOver();
            return true;
        });
    }

    /// <summary>
    /// Goes through the end path to show the start button and hold the countdown before a game is
    /// played.
    /// </summary>
    protected override void Start() => GameOver();

    protected override void OnDestroy()
    {
        if (SpawnTimer is not null) SpawnTimer.onTimerFinished -= GameOver;
        releaseBack?.Invoke();
    }

    /// <summary>A new game: countdown, counter, speed and heads all start afresh.</summary>
    public void StartGame()
    {
        if (ScoreLink is not null)
        {
            ScoreLink.HeadSpeed = 1f;
            ScoreLink.ScoreToStart();
        }
        rules.StartGame(Time.RealtimeSinceStartup);
        SpawnTimer?.StartTimer(GameOverTime);
        movementHandlers = spawnRoot is null ? new List<UpDownMove>() : spawnRoot.GetComponentsInChildren<UpDownMove>(true).ToList();
        startButton?.GameObject.SetActive(false);
    }

    public void RestartGame() => StartGame();

    public void GameOver()
    {
        rules.GameOver();
        ScoreLink?.FinalScore();
        if (ScoreLink is not null) ScoreLink.AreInGame = false;
        // Matters when the back key ends the game early: a countdown left running would later
        // raise onTimerFinished and call GameOver again.
        if (SpawnTimer is not null) SpawnTimer.timerStarted = false;
        startButton?.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        // The counter shows and hides its final line; the card behind it goes with it.
        if (finalCard is not null && finalText is not null && finalCard.ActiveSelf != finalText.GameObject.ActiveSelf)
            finalCard.SetActive(finalText.GameObject.ActiveSelf);
        if (!rules.IsPlaying) return;
        // Comes before CallDue because the wait depends on the speed: at 2 calls per second, speed
        // 1 gives 0.5 s and speed 1.25 gives 0.4 s.
        rules.Follow(Speed);
        if (!rules.CallDue(Time.RealtimeSinceStartup)) return;
        var pick = HeadBumperRules.PickHead(movementHandlers.Count, random.Range);
        // With no heads PickHead gives -1 and this call is dropped, though the wait has already
        // restarted.
        if (pick >= 0) movementHandlers[pick].SetMove();
    }

    private void BuildOverlay()
    {
        var canvas = GameUi.Overlay("HeadsOverlay", Transform);
        var board = GameUi.Card(canvas.Transform, "ScoreBoard", new Vector2(1, 1), new Vector2(300, 190), new Vector2(-24, -96), GameUi.CardWhite, 30);
        var points = GameUi.Label(board.Transform, "Points", "Pt 0", 44, GameUi.Blue);
        points.RectTransform.Stretch(16, 110, 16, 14);
        var time = GameUi.Label(board.Transform, "Time", "", 34, GameUi.Orange);
        time.RectTransform.Stretch(16, 60, 16, 80);
        var record = GameUi.Label(board.Transform, "Record", "0", 24, GameUi.Ink);
        record.RectTransform.Stretch(16, 14, 16, 130);
        var final = GameUi.Card(canvas.Transform, "FinalScore", new Vector2(0.5f, 0.62f), new Vector2(560, 120), Vector2.Zero, GameUi.Yellow, 36);
        finalText = GameUi.Label(final.Transform, "Text", "", 44, GameUi.Ink);
        finalCard = final.GameObject;
        finalText.RectTransform.Stretch();
        startButton = GameUi.KeyButton(canvas.Transform, "StartHeads", StartKey, StartGame, GameUi.Green, new Vector2(0.5f, 0), new Vector2(360, 100), new Vector2(0, 130), 38);
        // Fills only the links that are still null, so labels set beforehand stay in use.
        if (ScoreLink is not null)
        {
            ScoreLink.BonusText ??= points;
            ScoreLink.RecordBonus ??= record;
            ScoreLink.FinalBonusScore ??= finalText;
            ScoreLink.timerManager ??= SpawnTimer;
        }
        if (SpawnTimer is not null) SpawnTimer.tempo ??= time;
    }
}
