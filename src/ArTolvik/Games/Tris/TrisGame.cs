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
    private Random random = new();
    private readonly List<TrisCell> cells = new();

    public TrisRules Rules => rules ?? throw new InvalidOperationException("the game has not come alive");

    public bool isPlaying => rules?.isPlaying ?? false;

    public IReadOnlyList<TrisCell> Cells => cells;

    protected override void Awake()
    {
        random = seed != 0 ? new Random(seed) : new Random();
        cells.Clear();
        foreach (var r in trisRows) cells.AddRange(r.row);
        BuildOverlay();
        rules = new TrisRules(this, (min, max) => random.Next(min, max));
        rules.ComeAlive();
    }

    public void StartGame(int players) => Rules.StartGame(players);

    public void OnTrisCellPressed(TrisCell pressedCell)
    {
        var index = cells.IndexOf(pressedCell);
        if (index >= 0) Rules.Press(index, Time.RealtimeSinceStartup);
    }

    public void GameOver(CellValues victor) => Rules.GameOver(victor, Time.RealtimeSinceStartup);

    protected override void Update()
    {
        if (rules is null) return;
        rules.Update(Time.RealtimeSinceStartup);
        if (rules.isPlaying && KidsUi.WorldTapThisFrame(this) && KidsUi.PickAtPointer<TrisCell>(CellTag) is { } cell)
            OnTrisCellPressed(cell);
    }

    void ITrisView.SetCell(int index, CellValues value, bool animate)
    {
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
        if (gameOverPanel is not null && playAgainButton is not null) return;
        var canvas = KidsUi.Overlay(this, "TrisOverlay");
        // The result sits above the mode buttons, both on the right, clear of the page in the middle.
        var panel = KidsUi.Card(canvas.Transform, "GameOverPanel", new Vector2(1, 0.5f), new Vector2(320, 150), new Vector2(-28, 150), KidsUi.Sun);
        gameOverText = KidsUi.Label(panel.Transform, "GameOverText", "", 34, KidsUi.Ink);
        gameOverText.RectTransform.Stretch(16, 10, 16, 10);
        gameOverPanel = panel.GameObject;

        var menu = KidsUi.Card(canvas.Transform, "PlayAgain", new Vector2(1, 0.5f), new Vector2(320, 200), new Vector2(-28, -40));
        var one = KidsUi.BigButton(menu.Transform, "OnePlayer", LanguageManager.GetText(OnePlayerKey), () => StartGame(1), KidsUi.Sky);
        KidsUi.Place(one, new Vector2(0.5f, 1), new Vector2(280, 80), new Vector2(0, -20));
        Screens.UiKit.Localised(one, OnePlayerKey);
        var two = KidsUi.BigButton(menu.Transform, "TwoPlayers", LanguageManager.GetText(TwoPlayersKey), () => StartGame(2), KidsUi.Grape);
        KidsUi.Place(two, new Vector2(0.5f, 0), new Vector2(280, 80), new Vector2(0, 20));
        Screens.UiKit.Localised(two, TwoPlayersKey);
        playAgainButton = menu.GameObject;
    }
}
