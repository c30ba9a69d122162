/*
 * Runs a level from its choice to its stored result. StartGame launches SetupGame, which resets
 * the per-level state, shuffles the board and then starts a fresh LevelClock. A level ends on one
 * of two paths: LateUpdate sees the time run out, or the board reports the solving move to
 * OnPuzzleSolved and later its completion to GameEnded. Both meet in GameEnded, where levelEnded
 * lets only the first call through. Tracking events pause and resume the clock and the music, and
 * the partial methods at the end carry changes to the screen.
 */
using System.Collections;
using ArTolvik.Ar;
using ArTolvik.Colouring;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.Fifteen;

/// <summary>
/// The fifteen puzzle's levels: a table of timed levels on the eight- and the fifteen-tile board, two
/// bonuses (extra time, help), three stars and stored progress. The clock runs on real time from the end
/// of the shuffle and stops while the page is lost; the result is judged at the solving move, once.
/// </summary>
public partial class GiocoDelQuindiciManager : Component
{
    public GiocoDelQuindici? gameOfEight;
    public GiocoDelQuindici? gameOfFifteen;
    public BackgroundSelection? background;
    public CustomPhotoPanel? photoPanel;

    public AudioSource? gameLoop;
    public AudioSource? gameLost;
    public AudioSource? gameWon;
    public AudioSource? bonus;

    /// <summary>
    /// Awake replaces an empty table with one default level, because CurrentLevel cannot index an
    /// empty array.
    /// </summary>
    public GameLevel[] levels = Array.Empty<GameLevel>();

    public int levelIndex;
    /// <summary>
    /// Counts both kinds of bonus, each use as one, and decides the stars of a win.
    /// </summary>
    public int helpUsed;
    public CustomTrackEvents? trackEvents;

    private FifteenProgress? progress;
    private LevelClock? clock;
    private GiocoDelQuindici? board;
    /// <summary>
    /// Set by the first GameEnded of a level and cleared in SetupGame; it blocks later ticks,
    /// pauses and second endings.
    /// </summary>
    private bool levelEnded;
    private bool helpRunning;
    private Routine? setupRoutine;

    public int maxLevel => progress?.maxLevel ?? -1;

    public GameLevel CurrentLevel => levels[Math.Clamp(levelIndex, 0, Math.Max(0, levels.Length - 1))];

    public LevelClock? Clock => clock;

    public GiocoDelQuindici? CurrentBoard => board;

    /// <summary>What the last level ended with; Running while it is played.</summary>
    public LevelClock.Outcome LastResult { get; private set; } = LevelClock.Outcome.Running;

    /// <summary>How many times a level has ended (won or lost), to see that each level ends once.</summary>
    public int EndCount { get; private set; }

    public int LastStars { get; private set; }

    /// <summary>
    /// Stays true during a pause or a help, because it asks only whether the clock has started and
    /// the level has not ended. During the shuffle it is false.
    /// </summary>
    public bool isPlaying => clock is { Started: true, Ended: false } && !levelEnded;

    public bool isPaused => clock?.isPaused ?? false;

    private static float Now => Time.RealtimeSinceStartup;

    /// <summary>
    /// The order matters: the progress needs the final number of levels, and SetLevel needs both
    /// the progress and the built labels.
    /// </summary>
    protected override void Awake()
    {
        if (levels.Length == 0) levels = new[] { new GameLevel() };
        progress = new FifteenProgress(GameObject.Engine.Preferences, levels.Length);
        BuildInterface();
        SetLevel(progress.OpeningLevel);
        RefreshLevelButtons();
        foreach (var b in Boards())
        {
            b.gameCompleted += GameEnded;
            b.puzzleSolved += OnPuzzleSolved;
            b.GameObject.SetActive(false);
        }
        if (background is not null)
        {
            // Registered before the saved background is applied, so that the boards are already
            // listening for it.
            background.backgroundMaterials.Add(SetPicture);
            background.ApplySavedBackground();
        }
        ShowLevelSelection();
    }

    protected override void Start()
    {
        // A failure to fit the canvas, if it is one of the three listed kinds, is logged and the
        // setup below still runs. Other exceptions pass through.
        try
        {
            if (ArUiTools.Instance is { } tools && uiRect is not null)
            {
                if (scaler is not null) tools.ScaleCanvas(scaler);
                tools.FitRectTransformInDrawableArea(uiRect);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Log.Info(e.Message);
        }
        trackEvents = GameObject.GetComponentInParent<CustomTrackEvents>();
        if (trackEvents is not null)
        {
            trackEvents.OnTrackFound += Unpaused;
            trackEvents.OnTrackLost += Paused;
        }
        // The solved board shows the picture while the child chooses a level.
        ShowBoard(CurrentLevel.gameType ? gameOfFifteen : gameOfEight);
    }

    private IEnumerable<GiocoDelQuindici> Boards()
    {
        if (gameOfEight is not null) yield return gameOfEight;
        if (gameOfFifteen is not null) yield return gameOfFifteen;
    }

    private void SetPicture(Platform.Assets.Texture2D picture)
    {
        foreach (var b in Boards()) b.SetPicture(picture);
    }

    /// <summary>
    /// Only selects: the index is limited to a valid level and shown, while the board changes later
    /// in SetupGame.
    /// </summary>
    public void SetLevel(int level)
    {
        levelIndex = progress?.ClampLevel(level) ?? Math.Clamp(level, 0, levels.Length - 1);
        if (levelText is not null) levelText.Value = FifteenProgress.LevelLabel(levelIndex);
        HighlightLevelButton();
    }

    /// <summary>Level button i is open when i is at most one above the record.</summary>
    public bool IsLevelUnlocked(int level) => progress?.IsUnlocked(level) ?? level == 0;

    public void StartGame()
    {
        if (!IsLevelUnlocked(levelIndex)) return;
        ShowPlaying();
        if (topMenuCGroup is not null) topMenuCGroup.Interactable = false;
        // Stops a setup still waiting for its shuffle, so that two routines do not both start the
        // clock and the music.
        if (setupRoutine is { IsRunning: true }) setupRoutine.Stop();
        setupRoutine = StartRoutine(SetupGame());
    }

    private IEnumerator SetupGame()
    {
        var level = CurrentLevel;
        if (extraTimeButton is not null) extraTimeButton.Interactable = level.hasExtraTimeBonus;
        if (solvePuzzleButton is not null) solvePuzzleButton.Interactable = level.hasSolvePuzzleBonus;
        bool anyBonus = level.hasExtraTimeBonus || level.hasSolvePuzzleBonus;
        openBonusMenu?.SetActive(false);
        unlockedBonusMenu?.SetActive(anyBonus);
        lockedBonusMenu?.SetActive(!anyBonus);

        ShowBoard(level.gameType ? gameOfFifteen : gameOfEight);
        helpUsed = 0;
        helpRunning = false;
        // Cleared together with the clock's replacement, with no yield between, so LateUpdate
        // cannot mistake the finished old clock for a running level.
        levelEnded = false;
        LastResult = LevelClock.Outcome.Running;
        // A pause that began before this level (page lost on the level screen) still holds.
        bool wasPaused = clock?.isPaused ?? (trackEvents is not null && !trackEvents.Tracking);
        clock = new LevelClock(level.time);
        // The new clock knows nothing of the old pause. Its Start later moves the pause's
        // beginning to that moment, so a paused shuffle costs no time.
        if (wasPaused) clock.Pause(Now);
        ShowTime();
        // Without a board the clock is never started, and LateUpdate therefore leaves it alone.
        if (board is null) yield break;
        board.StartGame(level.scrambleMoves);
        // The clock starts when the shuffle ends; until then the timer shows the full time.
        while (!board.IsPlaying) yield return null;
        clock.Start(Now);
        if (gameLoop is not null)
        {
            gameLoop.Loop = true;
            gameLoop.Play();
            // The loop is started and then paused at once, so that Unpaused has something to
            // resume.
            if (clock.isPaused) gameLoop.Pause();
        }
        if (topMenuCGroup is not null) topMenuCGroup.Interactable = true;
    }

    private void ShowBoard(GiocoDelQuindici? shown)
    {
        board = shown;
        foreach (var b in Boards()) b.GameObject.SetActive(ReferenceEquals(b, shown));
    }

    protected override void LateUpdate()
    {
        if (clock is null || levelEnded || !clock.Started) return;
        float now = Now;
        // Tick returns true just once, with the loss already recorded, so GameEnded only has to
        // read it.
        if (clock.Tick(now))
        {
            GameEnded();
            return;
        }
        if (clock.isPlaying && !clock.isPaused)
        {
            if (gameLoop is not null) gameLoop.Pitch = clock.LoopPitch(now);
            ShowTime();
        }
    }

    private void ShowTime()
    {
        if (timer is not null && clock is not null) timer.Value = clock.Format(Now);
    }

    /// <summary>The solving move: the result is judged now and the bonuses close.</summary>
    private void OnPuzzleSolved()
    {
        if (clock is null || levelEnded) return;
        // Fixes the result before the board reports completion. In a 60 second level solved at
        // 59.5, a completion at 60.4 still counts as won.
        clock.Solve(Now);
        if (topMenuCGroup is not null) topMenuCGroup.Interactable = false;
    }

    /// <summary>The level is over: shows the result once, whichever of the clock and the board ends it.</summary>
    public void GameEnded()
    {
        if (levelEnded || clock is null) return;
        levelEnded = true;
        EndCount++;
        gameLoop?.Stop();
        // Reads the result already judged by Tick or OnPuzzleSolved; Solve is the fallback for a
        // completion that arrives without either.
        var result = clock.Ended ? clock.Result : clock.Solve(Now);
        LastResult = result;
        ShowTime();
        ShowResultScreen();
        if (result == LevelClock.Outcome.Lost)
        {
            board?.StopPlay();
            gameLost?.Play();
            ShowLost();
            return;
        }
        gameWon?.Play();
        // The buttons are redrawn only when RecordWin returns true.
        if (progress!.RecordWin(levelIndex)) RefreshLevelButtons();
        GameObject.Engine.Preferences.Save();
        LastStars = FifteenProgress.Stars(helpUsed);
        ShowWon(LastStars);
    }

    public void GetExtraTime()
    {
        if (!isPlaying || extraTimeButton is { Interactable: false }) return;
        bonus?.Play();
        // Allows one use per level; SetupGame enables the button again. With 120 seconds and 70
        // elapsed, the bonus of 60 raises the remaining time from 50 to 110.
        if (extraTimeButton is not null) extraTimeButton.Interactable = false;
        helpUsed += 1;
        clock!.AddExtraTime();
        ShowTime();
    }

    public void GetHelp()
    {
        // A help needs a running level and a board that is neither busy nor still shuffling, and
        // two helps must not overlap.
        if (!isPlaying || helpRunning || board is null || board.IsBusy || !board.IsPlaying) return;
        if (solvePuzzleButton is { Interactable: false }) return;
        StartRoutine(GetHelpRoutine());
    }

    private IEnumerator GetHelpRoutine()
    {
        helpRunning = true;
        if (solvePuzzleButton is not null) solvePuzzleButton.Interactable = false;
        bonus?.Play();
        clock!.BeginHelp(Now);
        helpUsed += 1;
        // The finally block clears the flag after a normal end and also if the enumerator is
        // disposed midway.
        try
        {
            yield return board!.GetHelp(true);
        }
        finally
        {
            helpRunning = false;
        }
        // A help can itself solve the puzzle. If the level is still open, its span is given back,
        // say 3 seconds for tiles moved from 100 to 103, and help may be used again.
        if (!levelEnded)
        {
            clock.EndHelp(Now);
            if (solvePuzzleButton is not null) solvePuzzleButton.Interactable = CurrentLevel.hasSolvePuzzleBonus;
        }
    }

    public void NextGame()
    {
        ShowLevelSelection();
        SetLevel(levelIndex + 1);
    }

    public void RetryGame()
    {
        ShowLevelSelection();
        SetLevel(levelIndex);
    }

    public void RetryGameOnLost() => ShowLevelSelection();

    public void Paused()
    {
        // Before the first level there is no clock to pause; SetupGame then asks trackEvents
        // whether the page is lost.
        if (clock is null || levelEnded) return;
        if (clock.isPaused) return;
        clock.Pause(Now);
        if (clock.Started) gameLoop?.Pause();
    }

    public void Unpaused()
    {
        if (clock is null || levelEnded || !clock.isPaused) return;
        clock.Unpause(Now);
        if (clock.Started) gameLoop?.UnPause();
    }

    protected override void OnDestroy()
    {
        if (trackEvents is not null)
        {
            trackEvents.OnTrackFound -= Unpaused;
            trackEvents.OnTrackLost -= Paused;
        }
        foreach (var b in Boards())
        {
            // A board may be destroyed before this component, and then its events are left alone.
            if (b.IsDestroyed) continue;
            b.gameCompleted -= GameEnded;
            b.puzzleSolved -= OnPuzzleSolved;
        }
        background?.backgroundMaterials.Remove(SetPicture);
        GameObject.Engine.Preferences.Save();
    }

    partial void BuildInterface();
    partial void ShowLevelSelection();
    partial void ShowPlaying();
    partial void ShowResultScreen();
    partial void ShowWon(int stars);
    partial void ShowLost();
    partial void RefreshLevelButtons();
    partial void HighlightLevelButton();
}
