/*
 * Runs a timed round of tapping heads and shows its result, leaving the clock and the count to a
 * GoodBadHeadsRules object. Awake builds the rules and any panels not supplied, StartGame begins a
 * round, and Update ends it, refreshes the labels and passes taps on to heads. Losing the tracked
 * picture stops Update's work but not the round, because the rules are given real time. The rules
 * exist only from Awake on, so StartGame and EvilHeadPressed throw before then.
 */
using System.Globalization;
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.HeadBumper;

/// <summary>
/// The good-and-bad-heads game: for <c>timeToEnd</c> seconds of real time heads pop up in the holes; only the bad
/// ones should be tapped, and the end card shows how many were. The time runs on while the page is away.
/// </summary>
public sealed class TheMirokinBookGameManager : Component
{
    public const string StartKey = "heads_start";
    public const string BadHeadsKey = "heads_bad_hit";
    public const string HeadTag = "Head";

    public Text? timerText;
    public Text? realTimeScoreText;
    public Text? scoreText;
    public GameObject? startPanel;
    public GameObject? endPanel;
    public GameObject? root;
    public float timeToEnd = 30f;
    public float minSpawnTime = 0.55f;
    public float maxSpawnTime = 1.1f;
    public float headActiveTime = 1.3f;
    public int seed;

    private GoodBadHeadsRules? rules;
    private GameRandom random = GameRandom.FromClock();
    private CustomTrackEvents? trackEvents;
    /// <summary>
    /// Gates Update separately from rules.playing: a round can be playing while this is false
    /// because the picture is lost. If a 30 second round loses its picture at 10 seconds and
    /// regains it at 45, the first Update after that finds the time already over.
    /// </summary>
    private bool working;
    private Action? releaseBack;

    public GoodBadHeadsRules Rules => rules ?? throw new InvalidOperationException("the game has not come alive");

    public GameRandom Random => random;

    public bool playing => rules?.playing ?? false;

    public int hitCount => rules?.hitCount ?? 0;

    protected override void Awake()
    {
        // A seed of 0 keeps the clock-seeded generator; any other value makes the draws
        // repeatable. This must come before the rules are built, since they keep delegates bound
        // to this very generator.
        if (seed != 0) random = new GameRandom(seed);
        rules = new GoodBadHeadsRules(random.Range, random.Range)
        {
            timeToEnd = timeToEnd, minSpawnTime = minSpawnTime, maxSpawnTime = maxSpawnTime, headActiveTime = headActiveTime,
        };
        // Comes before the panels are switched on and off, because it creates the ones that were
        // not supplied.
        BuildOverlay();
        working = false;
        startPanel?.SetActive(true);
        endPanel?.SetActive(false);
        root?.SetActive(false);
        trackEvents = GetComponentInParent<CustomTrackEvents>();
        if (trackEvents is not null)
        {
            trackEvents.OnTrackFound += Found;
            trackEvents.OnTrackLost += Lost;
        }
        // The handler answers true only when it has stopped a running round and gone back to the
        // start panel; with no round it changes nothing.
        releaseBack = GameBackKey.Register(this, () =>
        {
            if (!Rules.playing) return false;
            Rules.Stop();
            working = false;
            root?.SetActive(false);
            startPanel?.SetActive(true);
            return true;
        });
    }

    protected override void OnDestroy()
    {
        releaseBack?.Invoke();
        if (trackEvents is null) return;
        trackEvents.OnTrackFound -= Found;
        trackEvents.OnTrackLost -= Lost;
    }

    /// <summary>
    /// Finding the picture resumes a round under way but never begins one.
    /// </summary>
    private void Found() => working = Rules.playing;

    private void Lost() => working = false;

    public void StartGame()
    {
        Rules.StartGame(Time.RealtimeSinceStartup);
        endPanel?.SetActive(false);
        startPanel?.SetActive(false);
        root?.SetActive(true);
        working = true;
    }

    public void EvilHeadPressed() => Rules.EvilHeadPressed();

    protected override void Update()
    {
        if (!working || rules is null || !rules.playing) return;
        var now = Time.RealtimeSinceStartup;
        // No return follows the end of a round, so the labels below get one last refresh; the tap
        // check reads playing again for the same reason.
        if (rules.CheckEnd(now))
        {
            working = false;
            endPanel?.SetActive(true);
            root?.SetActive(false);
            startPanel?.SetActive(true);
            if (scoreText is not null) scoreText.Value = rules.hitCount.ToString(CultureInfo.InvariantCulture);
        }
        if (realTimeScoreText is not null) realTimeScoreText.Value = rules.hitCount.ToString(CultureInfo.InvariantCulture);
        if (timerText is not null) timerText.Value = rules.TimerText(now);
        if (rules.playing && GameTap.DownOnWorld(this) && GameTap.Pick<HeadPress>(HeadTag) is { } head) head.Tapped();
    }

    private void BuildOverlay()
    {
        var canvas = GameUi.Overlay("GoodBadOverlay", Transform);
        var board = GameUi.Card(canvas.Transform, "Board", new Vector2(1, 1), new Vector2(280, 150), new Vector2(-24, -96), GameUi.CardWhite, 30);
        realTimeScoreText ??= GameUi.Label(board.Transform, "Count", "0", 54, GameUi.Red);
        realTimeScoreText.RectTransform.Stretch(16, 60, 16, 10);
        timerText ??= GameUi.Label(board.Transform, "Timer", "00:30", 34, GameUi.Blue);
        timerText.RectTransform.Stretch(16, 12, 16, 90);
        // A supplied end panel skips this block, so the final count is then written only if
        // scoreText was supplied as well.
        if (endPanel is null)
        {
            var end = GameUi.Card(canvas.Transform, "EndPanel", new Vector2(0.5f, 0.62f), new Vector2(560, 200), Vector2.Zero, GameUi.Yellow, 36);
            var label = GameUi.KeyLabel(end.Transform, "Label", BadHeadsKey, 32, GameUi.Ink);
            label.RectTransform.Stretch(20, 100, 20, 20);
            scoreText ??= GameUi.Label(end.Transform, "Score", "0", 72, GameUi.Red);
            scoreText.RectTransform.Stretch(20, 10, 20, 90);
            endPanel = end.GameObject;
        }
        // StartGame is wired only to the button made here; a supplied start panel has to call it
        // by itself.
        startPanel ??= GameUi.KeyButton(canvas.Transform, "StartGoodBad", StartKey, StartGame, GameUi.Green, new Vector2(0.5f, 0), new Vector2(360, 100), new Vector2(0, 130), 38).GameObject;
    }
}
