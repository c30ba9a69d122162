/*
 * Connects the plain-value rules with the scene. Awake flattens the rows into one list of cells,
 * makes sure there is an overlay and creates the rules with this component as their view. A tap is
 * turned into an index in that list and handed to the rules with the current real time; the rules
 * answer through the ITrisView methods. Update has to keep running, since the computer's move and
 * the end panel wait inside the rules until a later call finds them due.
 */
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;
using CellValues = ArTolvik.Games.Tris.TrisCell.CellValues;

namespace ArTolvik.Games.Tris;

/// <summary>
/// Noughts and crosses on the page: the nine cells lie on the paper and take taps; the mode buttons (one
/// player against the computer, or two on one screen) and the end message sit on an overlay card beside it.
/// </summary>
public sealed class TrisGame : Component, ITrisView
{
    public const string CellTag = "TrisCell";
    public const string OnePlayerKey = "tris_one_player";
    public const string TwoPlayersKey = "tris_two_players";

    /// <summary>One row of the grid, left to right.</summary>
    public sealed class TrisRow
    {
        public TrisCell[] row = Array.Empty<TrisCell>();
    }

    public AudioSource? lostClip;
    public AudioSource? tieClip;
    public AudioSource? victoryClip;
    public AudioSource? playerAClip;
    public AudioSource? playerBClip;
    public TrisRow[] trisRows = Array.Empty<TrisRow>();

    /// <summary>0 draws from the clock; anything else replays the same computer moves.</summary>
    public int seed;

    public Text? gameOverText;
    public GameObject? gameOverPanel;
    public GameObject? playAgainButton;

    private TrisRules? rules;
    private Action? releaseBack;
    /// <summary>
    /// Replaced in Awake when a seed is given; the rules bind to the instance present when they are
    /// created, so replacing it later would not reach them.
    /// </summary>
    private GameRandom random = GameRandom.FromClock();
    private readonly List<TrisCell> cells = new();

    public TrisRules Rules => rules ?? throw new InvalidOperationException("the game has not come alive");

    public bool isPlaying => rules?.isPlaying ?? false;

    public IReadOnlyList<TrisCell> Cells => cells;

    protected override void Awake()
    {
        if (seed != 0) random = new GameRandom(seed);
        cells.Clear();
        foreach (var r in trisRows) cells.AddRange(r.row);
        BuildOverlay();
        rules = new TrisRules(this, random.Range);
        // Needs the cells and the overlay in place, since it writes all nine cells and the panel
        // state back through this view.
        rules.ComeAlive();
        releaseBack = GameBackKey.Register(this, LeaveGame);
    }

    protected override void OnDestroy() => releaseBack?.Invoke();

    /// <summary>Back during a game ends it and brings the mode buttons back.</summary>
    private bool LeaveGame()
    {
        // The half second between the last mark and the end panel still counts as a game; once the
        // result is shown, this returns false and changes nothing.
        if (rules is null || (!rules.isPlaying && !rules.GameOverPending)) return false;
        rules.ComeAlive();
        return true;
    }

    public void StartGame(int players) => Rules.StartGame(players);

    public void OnTrisCellPressed(TrisCell pressedCell)
    {
        // With three cells to a row this is row * 3 + column, so the last cell of the second row
        // is 5; a cell outside the grid gives -1 and is ignored.
        var index = cells.IndexOf(pressedCell);
        if (index >= 0) Rules.Press(index, Time.RealtimeSinceStartup);
    }

    public void GameOver(CellValues victor) => Rules.GameOver(victor, Time.RealtimeSinceStartup);

    protected override void Update()
    {
        if (rules is null) return;
        // Comes before the tap, so that a computer move due in this frame is on the grid when the
        // tap is judged.
        rules.Update(Time.RealtimeSinceStartup);
        if (rules.isPlaying && GameTap.DownOnWorld(this) && GameTap.Pick<TrisCell>(CellTag) is { } cell)
            OnTrisCellPressed(cell);
    }

    void ITrisView.SetCell(int index, CellValues value, bool animate)
    {
        // A grid with fewer than nine cells leaves the rest unshown, while the rules still track
        // all nine.
        if (index < cells.Count) cells[index].SetCell(value, animate);
    }

    void ITrisView.ShowPanel(bool panel, bool playAgain)
    {
        gameOverPanel?.SetActive(panel);
        playAgainButton?.SetActive(playAgain);
    }

    void ITrisView.ShowGameOver(string textKey, TrisClip clip)
    {
        if (gameOverText is not null) gameOverText.Value = LanguageManager.GetText(textKey);
        Play(clip);
    }

    void ITrisView.Play(TrisClip clip) => Play(clip);

    private void Play(TrisClip clip)
    {
        var source = clip switch
        {
            TrisClip.PlayerA => playerAClip,
            TrisClip.PlayerB => playerBClip,
            TrisClip.Victory => victoryClip,
            TrisClip.Lost => lostClip,
            _ => tieClip,
        };
        source?.Play();
    }

    private void BuildOverlay()
    {
        // Content that brings both objects keeps them; if either is missing, both are built here
        // together with the text, replacing any that were assigned.
        if (gameOverPanel is not null && playAgainButton is not null) return;
        var canvas = GameUi.Overlay("TrisOverlay", Transform);
        // The result sits above the mode buttons, both on the right, clear of the page in the middle.
        var panel = GameUi.Card(canvas.Transform, "GameOverPanel", new Vector2(1, 0.5f), new Vector2(330, 150), new Vector2(-24, 160), GameUi.Yellow);
        gameOverText = GameUi.Label(panel.Transform, "GameOverText", "", 36, GameUi.Ink);
        Screens.UiKit.Wrapped(gameOverText);
        gameOverText.RectTransform.Stretch(16, 10, 16, 10);
        gameOverPanel = panel.GameObject;

        var menu = GameUi.Card(canvas.Transform, "PlayAgain", new Vector2(1, 0.5f), new Vector2(330, 220), new Vector2(-24, -40), GameUi.CardWhite);
        GameUi.KeyButton(menu.Transform, "OnePlayer", OnePlayerKey, () => StartGame(1), GameUi.Blue, new Vector2(0.5f, 1), new Vector2(290, 86), new Vector2(0, -18));
        GameUi.KeyButton(menu.Transform, "TwoPlayers", TwoPlayersKey, () => StartGame(2), GameUi.Purple, new Vector2(0.5f, 0), new Vector2(290, 86), new Vector2(0, 18));
        playAgainButton = menu.GameObject;
    }
}
