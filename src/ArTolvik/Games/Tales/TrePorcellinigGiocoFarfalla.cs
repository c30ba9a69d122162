/*
 * Runs a timed round in which butterflies are spawned in waves and counted when tapped. Awake
 * prepares the panels and leaves the component disabled; StartGame, run by the start and retry
 * buttons, resets the round and enables it. From then on Update writes the labels, spawns waves
 * and calls EndGame when the time is up. Each butterfly moves and removes itself, and reports a
 * tap through CountCatch. The playing flag is shared with the butterflies, which ignore taps while
 * it is false, whereas Enabled follows the page's tracking.
 */
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Games.Frame;
using ArTolvik.Games.Kit;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Tales;

/// <summary>
/// Catching butterflies against the clock: they appear in a box over the page every few seconds, a tap
/// catches one, and after the time the end screen shows the catch. At the end every butterfly left flies
/// away and no late tap counts.
/// </summary>
public class TrePorcellinigGiocoFarfalla : Component
{
    public Text? timerText, realtimeScoreText, scoreText;
    public GameObject? firstStartPanel, endGamePanel;
    /// <summary>
    /// Parent of the butterflies, so minAnchor and maxAnchor are corners in its local space. Awake
    /// falls back to this component's own transform.
    /// </summary>
    public Transform? background;
    public float spawnInterval = 1.5f;
    /// <summary>
    /// Rounded up by PerSpawn: 2.5 makes three butterflies a wave, while zero or less makes none.
    /// </summary>
    public float spawnQuantity = 2.5f;
    public Vector3 minAnchor = new(-0.08f, 0.03f, -0.1f);
    public Vector3 maxAnchor = new(0.08f, 0.09f, 0.1f);
    public float timeToEnd = 30f;
    public float lastSpawnTime = -1000f;
    public float gameStartTime;
    public bool playing;
    public AudioSource? gameLoop;
    public AudioSource? catchSound;
    public CustomTrackEvents? trackEvents;
    /// <summary>
    /// Zero keeps the clock-based generator; another value makes the draws repeatable. StartGame
    /// does not reseed, so a second round continues the sequence.
    /// </summary>
    public int seed;

    /// <summary>Butterflies caught in this game.</summary>
    public int hitCount;

    private static readonly Color[] WingColours = { KidsUi.Sun, KidsUi.Berry, KidsUi.Sky, KidsUi.Grape, new(1f, 0.55f, 0.15f) };

    private GameRandom random = GameRandom.FromClock();
    /// <summary>
    /// May hold butterflies that have already destroyed themselves until the next Spawn prunes
    /// them, hence the IsDestroyed checks wherever it is read.
    /// </summary>
    private readonly List<TrePorcelliniFarfalla> alive = new();

    public IReadOnlyList<TrePorcelliniFarfalla> Butterflies => alive.Where(b => !b.IsDestroyed).ToList();

    public int Spawned { get; private set; }

    /// <summary>
    /// Real time keeps running while the component is disabled. If tracking is lost 10 s into a 30
    /// s round and returns 25 s later, the next Update sees 35 s and ends the round.
    /// </summary>
    private static float Now => Time.RealtimeSinceStartup;

    /// <summary>How many butterflies one spawn makes: a share of one still makes a whole one.</summary>
    public static int PerSpawn(float quantity) => quantity > 0 ? (int)MathF.Ceiling(quantity) : 0;

    protected override void Awake()
    {
        if (seed != 0) random = new GameRandom(seed);
        // Screens are built only when both panels are missing; with just one assigned, the other
        // stays null and is skipped by the null checks.
        if (firstStartPanel is null && endGamePanel is null) BuildScreens();
        background ??= Transform;
        // Without this Update would run from the start; Found or StartGame turns it on.
        Enabled = false;
        firstStartPanel?.SetActive(true);
        endGamePanel?.SetActive(false);
        trackEvents = CustomTrackEvents.FindAbove(GameObject);
        if (trackEvents is null) return;
        trackEvents.OnTrackFound += Found;
        trackEvents.OnTrackLost += Lost;
    }

    /// <summary>
    /// May enable the component before a round has begun; Update then returns at once because
    /// playing is false.
    /// </summary>
    private void Found()
    {
        Enabled = true;
        if (gameLoop is null) return;
        // A paused loop resumes where it stopped, a stopped one starts from the beginning, and one
        // already playing is left alone.
        if (gameLoop.IsPaused) gameLoop.UnPause();
        else if (!gameLoop.IsPlaying) { gameLoop.Loop = true; gameLoop.Play(); }
    }

    private void Lost()
    {
        Enabled = false;
        gameLoop?.Pause();
    }

    public void StartGame()
    {
        // Clears first, since a new round must not inherit butterflies or let them add to the new
        // score.
        ClearButterflies();
        playing = true;
        hitCount = 0;
        Spawned = 0;
        gameStartTime = Now;
        // Far enough in the past that the first Update of the round spawns a wave without waiting
        // for spawnInterval.
        lastSpawnTime = -1000f;
        firstStartPanel?.SetActive(false);
        endGamePanel?.SetActive(false);
        Enabled = true;
    }

    protected override void Update()
    {
        if (!playing) return;
        float now = Now;
        if (now - gameStartTime > timeToEnd)
        {
            EndGame();
            return;
        }
        if (realtimeScoreText is not null) realtimeScoreText.Value = hitCount.ToString();
        if (timerText is not null) timerText.Value = GameClock.FormatMinutesSeconds(Math.Max(0, timeToEnd - (now - gameStartTime)));
        if (now - lastSpawnTime >= spawnInterval)
        {
            // Set to now rather than advanced by the interval, so missed waves are not made up:
            // after a 4 s gap one wave appears, not two.
            lastSpawnTime = now;
            for (int i = 0; i < PerSpawn(spawnQuantity); i++) Spawn();
        }
    }

    private void EndGame()
    {
        // Without tracking events the component stays enabled; otherwise it matches the current
        // tracking state.
        Enabled = trackEvents is null || trackEvents.Tracking;
        playing = false;
        // Butterflies still about fly away with the end: catching them afterwards would change a shown score.
        ClearButterflies();
        endGamePanel?.SetActive(true);
        if (scoreText is not null) scoreText.Value = hitCount.ToString();
        if (realtimeScoreText is not null) realtimeScoreText.Value = hitCount.ToString();
        if (timerText is not null) timerText.Value = "00:00";
    }

    /// <summary>
    /// Called by TrePorcelliniFarfalla.Test, which sets Caught first, so one butterfly counts once.
    /// The score label follows in the next Update.
    /// </summary>
    internal void CountCatch(TrePorcelliniFarfalla butterfly)
    {
        if (!playing) return;
        hitCount++;
        catchSound?.Play();
    }

    /// <summary>
    /// Destroys the butterflies directly, without their own darting-off flight. Those that timed
    /// out or were caught may be gone already.
    /// </summary>
    private void ClearButterflies()
    {
        foreach (var b in alive)
            if (!b.IsDestroyed) Platform.Object.Destroy(b.GameObject);
        alive.Clear();
    }

    private void Spawn()
    {
        var go = new GameObject("Butterfly_" + Spawned++);
        go.Transform.SetParent(background!, false);
        var local = new Vector3(random.Range(minAnchor.X, maxAnchor.X), random.Range(minAnchor.Y, maxAnchor.Y), random.Range(minAnchor.Z, maxAnchor.Z));
        // Must be set before the butterfly component is added: its Awake stores this position as
        // the centre it flutters around.
        go.Transform.LocalPosition = local;
        var colour = WingColours[random.Range(0, WingColours.Length)];
        foreach (var side in new[] { -1f, 1f })
        {
            var wing = new GameObject(side < 0 ? "LeftWing" : "RightWing");
            wing.Transform.SetParent(go.Transform, false);
            wing.Transform.LocalPosition = new Vector3(side * 0.009f, 0, 0);
            wing.Transform.LocalScale = new Vector3(0.016f, 0.002f, 0.02f);
            // The sign of side mirrors the tilt, about 20 degrees, so both outer wing edges point
            // up in a V.
            wing.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.35f);
            wing.AddComponent<MeshRenderer>().Mesh = Primitives.Cube();
            wing.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Material.Unlit) { Color = colour };
        }
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        body.Transform.LocalScale = new Vector3(0.004f, 0.004f, 0.018f);
        body.AddComponent<MeshRenderer>().Mesh = Primitives.Cube();
        body.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Material.Unlit) { Color = new Color(0.2f, 0.15f, 0.1f) };
        var net = new GameObject("Net");
        net.Transform.SetParent(go.Transform, false);
        net.Transform.LocalScale = new Vector3(0.045f);
        net.AddComponent<MeshRenderer>().Mesh = Primitives.Sphere(0.5f, 12, 8);
        net.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Material.Unlit) { Color = new Color(1, 1, 1, 0.45f), RenderQueueTransparent = true };
        // Hidden until Test shows it on a catch.
        net.SetActive(false);
        // One collider on the root, beside the component that handles the click, makes the whole
        // butterfly a single tap target.
        go.AddComponent<SphereCollider>().Radius = 0.02f;
        // Seeding each butterfly from this generator carries a fixed seed into its flight;
        // otherwise it would keep its own clock-based one.
        var butterfly = new TrePorcelliniFarfalla { game = this, net = net, random = new GameRandom(random.Range(1, int.MaxValue)) };
        go.AddComponent(butterfly);
        alive.Add(butterfly);
        // Keeps the list from growing with butterflies that have removed themselves during a long
        // round.
        alive.RemoveAll(b => b.IsDestroyed);
    }

    /// <summary>
    /// Fills the panel and label fields that the rest of the class uses. Both cards are left as
    /// created; Awake then shows the first and hides the last.
    /// </summary>
    private void BuildScreens()
    {
        var canvas = KidsUi.Canvas("ButterfliesCanvas", Transform);
        var start = KidsUi.Card("ButterflyStart", canvas.Transform);
        KidsUi.Place(start.RectTransform, new Vector2(0, 0.5f), new Vector2(380, 260), new Vector2(24, 0), new Vector2(0, 0.5f));
        var hint = KidsUi.Label("Hint", start.Transform, "butterflies_hint", "", 28, Screens.UiTheme.Ink);
        KidsUi.Place(hint.RectTransform, new Vector2(0.5f, 1), new Vector2(340, 130), new Vector2(0, -16));
        var go = KidsUi.Button("ButterflyStartButton", start.Transform, KidsUi.Grass, "pigs_start", "", 32, StartGame);
        KidsUi.Place((RectTransform)go.Transform, new Vector2(0.5f, 0), new Vector2(260, 80), new Vector2(0, 22), new Vector2(0.5f, 0));
        firstStartPanel = start.GameObject;

        // The bar is kept in no field and nothing here hides it, so it stays through start, play
        // and end.
        var bar = KidsUi.Card("ButterflyBar", canvas.Transform, new Color(0.11f, 0.12f, 0.23f, 0.82f));
        KidsUi.Place(bar.RectTransform, new Vector2(0, 1), new Vector2(420, 84), new Vector2(24, -96), new Vector2(0, 1));
        // No text key is passed, as Update overwrites the value; the initial text is fixed and
        // does not follow timeToEnd.
        timerText = KidsUi.Label("Timer", bar.Transform, null, "00:30", 40, Color.White);
        KidsUi.Place(timerText.RectTransform, new Vector2(0, 0.5f), new Vector2(180, 70), new Vector2(20, 0), new Vector2(0, 0.5f));
        realtimeScoreText = KidsUi.Label("Score", bar.Transform, null, "0", 40, KidsUi.Sun);
        KidsUi.Place(realtimeScoreText.RectTransform, new Vector2(1, 0.5f), new Vector2(180, 70), new Vector2(-20, 0), new Vector2(1, 0.5f));

        var end = KidsUi.Card("ButterflyEnd", canvas.Transform);
        KidsUi.Place(end.RectTransform, new Vector2(0, 0.5f), new Vector2(380, 300), new Vector2(24, 0), new Vector2(0, 0.5f));
        var title = KidsUi.Label("Title", end.Transform, "butterflies_end", "", 30, Screens.UiTheme.Ink);
        KidsUi.Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(340, 60), new Vector2(0, -16));
        scoreText = KidsUi.Label("FinalScore", end.Transform, null, "0", 72, KidsUi.Berry);
        KidsUi.Place(scoreText.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(300, 90), new Vector2(0, 10));
        var again = KidsUi.Button("ButterflyAgain", end.Transform, KidsUi.Sky, "fifteen_retry", "", 30, StartGame);
        KidsUi.Place((RectTransform)again.Transform, new Vector2(0.5f, 0), new Vector2(240, 76), new Vector2(0, 20), new Vector2(0.5f, 0));
        endGamePanel = end.GameObject;
    }

    /// <summary>
    /// Detaches the handlers added in Awake, so the tracking events no longer call into a destroyed
    /// component.
    /// </summary>
    protected override void OnDestroy()
    {
        if (trackEvents is null) return;
        trackEvents.OnTrackFound -= Found;
        trackEvents.OnTrackLost -= Lost;
    }
}
