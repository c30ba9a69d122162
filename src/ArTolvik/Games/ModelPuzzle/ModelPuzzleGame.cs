/*
 * Moves the puzzle game from level to level and hands one source of chance to the parts that draw
 * from it. Awake does the handing over, Start opens the level selection, and a choice confirmed
 * there comes back through SetLevel, which ends on the info panel. SetNextLevel takes the same way
 * one level further.
 */
using ArTolvik.Games.Frame;
using ArTolvik.Platform;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>The model puzzle's root: which level is being played, and the way from one level to the next.</summary>
public class ModelPuzzleGame : Component
{
    public ModelPuzzleLevelManager? levelUi;
    public ModelPuzzleGameInfoManager? gameInfoPanel;

    /// <summary>Seed of the game's chance (0: the app's game seed, else the clock).</summary>
    public int seed;

    public ModelPuzzleLevelButton? CurrentSelectedLevel { get; private set; }

    protected override void Awake()
    {
        // The game's own seed wins over the app's: seed 0 with a gameSeed of 7 gives 7, and 0 in
        // both falls back to the clock.
        var chosen = seed != 0 ? seed : App.MainAppHandler.Instance?.gameSeed ?? 0;
        // Shared by levels, puzzles, question window and wheel, so under a fixed seed the order of
        // their draws decides the results.
        var random = chosen != 0 ? new GameRandom(chosen) : GameRandom.FromClock();
        foreach (var b in levelUi?.buttons ?? Array.Empty<ModelPuzzleLevelButton>())
        {
            if (b.level is not { } level) continue;
            level.random = random;
            if (level.puzzle is { } puzzle) puzzle.Random = random;
        }
        if (gameInfoPanel?.questionWindow is { } window) window.random = random;
        if (gameInfoPanel?.bonusWheel is { } wheel) wheel.random = random;
    }

    protected override void Start()
    {
        foreach (var b in levelUi?.buttons ?? Array.Empty<ModelPuzzleLevelButton>())
            b.level?.puzzle?.GameObject.SetActive(false);
        levelUi?.Open();
    }

    public void SetLevel(ModelPuzzleLevelButton levelButton)
    {
        foreach (var b in levelUi?.buttons ?? Array.Empty<ModelPuzzleLevelButton>())
            b.level?.puzzle?.GameObject.SetActive(false);
        CurrentSelectedLevel = levelButton;
        if (levelButton.level?.puzzle is { } puzzle)
        {
            puzzle.GameObject.SetActive(true);
            puzzle.Reset();
        }
        levelUi?.Close();
        gameInfoPanel?.Open(false, 0, true);
    }

    public void SetNextLevel()
    {
        var buttons = levelUi?.buttons ?? Array.Empty<ModelPuzzleLevelButton>();
        var i = CurrentSelectedLevel is null ? -1 : Array.IndexOf(buttons, CurrentSelectedLevel);
        if (i < 0) return;
        // Held at the last button: of four, index 2 leads to 3, and index 3 opens the same level
        // again.
        SetLevel(buttons[Math.Min(i + 1, buttons.Length - 1)]);
    }

    public bool HasNextLevel()
    {
        var buttons = levelUi?.buttons ?? Array.Empty<ModelPuzzleLevelButton>();
        var i = CurrentSelectedLevel is null ? -1 : Array.IndexOf(buttons, CurrentSelectedLevel);
        return i >= 0 && i < buttons.Length - 1;
    }
}
