using System.Numerics;
using ArTolvik.Games.ModelPuzzle;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.Tales;

/// <summary>
/// The pyramid of the Egyptian tale: it stands assembled until the player starts, bursts, and is won when every
/// tier is back. After the burst the stones come down in two rows beside the plot, in view and clear of it, so a
/// child always finds each one. The won screen waits for the last stone to land, and one game is won once however
/// often the puzzle reports itself complete. Back (Escape) ends a game or closes the won card before it leaves
/// the view.
/// </summary>
public class PyramidGame : Component
{
    public ModelPuzzleManager? puzzle;
    public GameObject? winui;
    public GameObject? startui;
    public AudioSource? wonSound;

    /// <summary>Seconds the stones fly after the burst before they come down beside the plot.</summary>
    public float settleDelay = 0.7f;

    /// <summary>Space between stones lying side by side and between the rows and the plot (metres).</summary>
    public float restGap = 0.016f;

    private bool subscribed;
    private bool waitingToShowWin;
    private float layOutAt = -1;
    private Action? releaseBack;

    /// <summary>A game is running: the pieces take drags and the win has not been counted yet.</summary>
    public bool Playing { get; private set; }

    /// <summary>Games won since the page came alive.</summary>
    public int Wins { get; private set; }

    protected override void Awake()
    {
        if (winui is null && startui is null) BuildScreens();
        winui?.SetActive(false);
        startui?.SetActive(true);
        releaseBack = Frame.GameBackKey.Register(this, Back);
        if (puzzle is null) return;
        puzzle.puzzleCompleted += GameFinished;
        subscribed = true;
    }

    /// <summary>
    /// Back while a game runs puts the pyramid together again and brings the start card back; on the won card it
    /// closes the card. Only on the start card does back go on to leave the view.
    /// </summary>
    public bool Back()
    {
        if (Playing)
        {
            Playing = false;
            layOutAt = -1;
            if (puzzle is not null)
            {
                // A stone in the hand goes back with the others, not to where it was picked up.
                puzzle.dragPiece = null;
                puzzle.canInteract = false;
                puzzle.Reset();
            }
            startui?.SetActive(true);
            return true;
        }
        if (winui is { ActiveSelf: true } || waitingToShowWin)
        {
            waitingToShowWin = false;
            winui?.SetActive(false);
            startui?.SetActive(true);
            return true;
        }
        return false;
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
        layOutAt = Time.RealtimeSinceStartup + settleDelay;
    }

    public void GameFinished()
    {
        if (!Playing) return;
        Playing = false;
        if (puzzle is not null) puzzle.canInteract = false;
        Wins++;
        Log.Info("pyramid: rebuilt, game won");
        waitingToShowWin = true;
        ShowWinWhenSettled();
    }

    protected override void Update()
    {
        if (layOutAt >= 0 && Time.RealtimeSinceStartup >= layOutAt)
        {
            layOutAt = -1;
            if (Playing) LayOutLooseStones();
        }
        if (waitingToShowWin) ShowWinWhenSettled();
    }

    /// <summary>Brings every loose stone (not the one in the hand) down to its place in the rows beside the plot.</summary>
    private void LayOutLooseStones()
    {
        if (puzzle?.basePiece is not { } plot) return;
        var loose = puzzle.pieces.Where(p => !p.IsConnected && !ReferenceEquals(p, puzzle.dragPiece)).ToList();
        // A different order each game, so the rows are not the pyramid read off in order.
        for (int i = loose.Count - 1; i > 0; i--)
        {
            int j = puzzle.Random.Range(0, i + 1);
            (loose[i], loose[j]) = (loose[j], loose[i]);
        }
        var spots = RestSpots(loose.Select(Width).ToArray(), Width(plot), restGap);
        var frame = puzzle.Transform;
        var plotCentre = frame.InverseTransformPoint(plot.Transform.Position);
        for (int i = 0; i < loose.Count; i++)
        {
            var local = new Vector3(plotCentre.X + spots[i].X, 0, plotCentre.Z + spots[i].Y);
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, puzzle.Random.Range(-8f, 8f) * MathF.PI / 180f);
            loose[i].Drag(frame.TransformPoint(local), frame.Rotation * yaw);
        }
    }

    private static float Width(ModelPuzzlePiece piece)
    {
        var box = piece.GetComponent<Platform.Physics.BoxCollider>();
        return box is null ? 0.03f : MathF.Max(box.Size.X, box.Size.Z);
    }

    /// <summary>
    /// Where stones of the given widths lie round a square plot (centres, in the plot's frame: x across, y
    /// towards the top of the page): the widest in a row in front of the plot, the next in a row behind it,
    /// each further one in the row that is shorter so far; rows are centred, stones <paramref name="gap"/> apart,
    /// each row <paramref name="gap"/> clear of the plot.
    /// </summary>
    public static Vector2[] RestSpots(IReadOnlyList<float> widths, float plotWidth, float gap)
    {
        var rows = new[] { new List<int>(), new List<int>() };
        var length = new float[2];
        foreach (var i in Enumerable.Range(0, widths.Count).OrderByDescending(i => widths[i]).ThenBy(i => i))
        {
            int row = rows[0].Count == 0 ? 0 : rows[1].Count == 0 ? 1 : length[0] <= length[1] ? 0 : 1;
            rows[row].Add(i);
            length[row] += widths[i] + (rows[row].Count > 1 ? gap : 0);
        }
        var spots = new Vector2[widths.Count];
        for (int r = 0; r < 2; r++)
        {
            if (rows[r].Count == 0) continue;
            // Keep the order the stones came in along the row.
            rows[r].Sort();
            float depth = rows[r].Max(i => widths[i]);
            float y = (plotWidth / 2 + gap + depth / 2) * (r == 0 ? -1 : 1);
            float x = -length[r] / 2;
            foreach (var i in rows[r])
            {
                spots[i] = new Vector2(x + widths[i] / 2, y);
                x += widths[i] + gap;
            }
        }
        return spots;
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
        winui = Screen(canvas, "PyramidWon", "pyramid_won", "pyramid_again", Kit.KidsUi.Grass, stars: true);
    }

    private GameObject Screen(Platform.UI.Canvas canvas, string name, string textKey, string buttonKey, Color colour, bool stars = false)
    {
        var card = Kit.KidsUi.Card(name, canvas.Transform);
        float lift = stars ? 64 : 0;
        Kit.KidsUi.Place(card.RectTransform, new Vector2(1, 0.5f), new Vector2(380, 260 + lift), new Vector2(-24, 0), new Vector2(1, 0.5f));
        // The won card crowns the result with three gold stars over its text.
        for (int i = 0; stars && i < 3; i++)
        {
            var star = Platform.UI.UiFactory.CreateRect("Star" + i, card.Transform).GameObject.AddComponent<Platform.UI.RawImage>();
            star.Texture = Kit.KidsUi.Star();
            star.Color = Kit.KidsUi.Sun;
            star.RaycastTarget = false;
            float size = i == 1 ? 84 : 66;
            Kit.KidsUi.Place(star.RectTransform, new Vector2(0.5f, 1), new Vector2(size, size), new Vector2((i - 1) * 86, i == 1 ? -8 : -20), new Vector2(0.5f, 1));
        }
        var text = Kit.KidsUi.Label("Text", card.Transform, textKey, "", 30, Screens.UiTheme.Ink);
        Kit.KidsUi.Place(text.RectTransform, new Vector2(0.5f, 1), new Vector2(340, 130), new Vector2(0, -16 - lift));
        var button = Kit.KidsUi.Button(name + "Button", card.Transform, colour, buttonKey, "", 32, StartGame);
        Kit.KidsUi.Place((Platform.UI.RectTransform)button.Transform, new Vector2(0.5f, 0), new Vector2(260, 80), new Vector2(0, 22), new Vector2(0.5f, 0));
        return card.GameObject;
    }

    protected override void OnDestroy()
    {
        releaseBack?.Invoke();
        if (subscribed && puzzle is { IsDestroyed: false }) puzzle.puzzleCompleted -= GameFinished;
    }
}
