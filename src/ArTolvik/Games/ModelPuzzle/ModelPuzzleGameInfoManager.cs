/*
 * Runs a round of the puzzle from the info panel through the timed game to the result. PlayLevel
 * hides the panel and, after a wait, DelayedPlayLevel starts the clock and sets IsPlaying. Update
 * then follows the clock until GameOver ends the round or a finished puzzle comes in through
 * PuzzleCompleted. Both ends lead to Open, whose UpdateUI fills the panel and, when animated,
 * stores the new completion points. IsPlaying, Clock, starsObtained and resultTime carry the round
 * between these steps, while Level is read anew from the game's selected button at each use and
 * may be null.
 */
using System.Collections;
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Easing;
using ArTolvik.Games.Frame;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>
/// The info and result panel of the model puzzle and its clock: the level's name, its stars and completion points,
/// the play, levels and bonus-question buttons, and while playing the timer with its live stars and the wheel button.
/// </summary>
public class ModelPuzzleGameInfoManager : Component
{
    /// <summary>
    /// Decides what the result block shows. None hides the block and leaves the plain play and
    /// levels buttons; Lost and WrongAnswer give an orange card without winStars, the other three a
    /// green one with it.
    /// </summary>
    public enum VisState
    {
        None = 0,
        Lost = 1,
        Won = 2,
        NextLevel = 3,
        EndLevel = 4,
        WrongAnswer = 5,
    }

    public const string LevelKey = "puzzlegame_level";
    public const string NextLevelKey = "puzzlegame_nextlevel";
    public const string WrongAnswerKey = "puzzlegame_wrong_message";

    public ModelPuzzleGame? gameManager;
    public PuzzleGameQuestionManager? questionWindow;
    public ModelPuzzleBonusWheel? bonusWheel;
    public AudioSource? starGained;
    public AudioSource? pointGained;
    public AudioSource? timeRunningOut;
    public AudioSource? gameOver;
    public AudioSource? puzzleCompleted;
    public AudioSource? levelCompleted;
    public AudioSource? gameLoop;

    public CanvasGroup? panel;
    public GameObject? gameUI;
    public GameObject[] stars = Array.Empty<GameObject>();
    public GameObject? winStars;
    public GameObject? winObject;
    public Text? winMessage;
    public GameObject? defaultLevelsButton;
    public GameObject? defaultPlayButton;
    public GameObject? ingameStar1;
    public GameObject? ingameStar2;
    public GameObject? ingameStar3;
    public Button? bonusWheelButton;
    public Button? getQuestionButton;
    public GameObject? questionReminder;
    public Text? resultTimer;
    public Text? ingameTimer;
    public Text? levelText;
    public Text? nextLevelText;
    public GameObject[] completionObjects = Array.Empty<GameObject>();

    /// <summary>
    /// At -1, before a round has set it, the row shows no star; likewise a resultTime of -1 leaves
    /// the result timer empty.
    /// </summary>
    public int starsObtained = -1;
    public float resultTime = -1f;
    public bool hasFinishedLevel;
    public CustomTrackEvents? trackEvents;

    /// <summary>
    /// Starts true, so the game also runs where no CustomTrackEvents is found to report tracking.
    /// </summary>
    private bool tracking = true;
    private Routine? playRoutine;
    /// <summary>
    /// Marks due to grow, with their delay in seconds. UpdateUI fills the list and Pop plays it; it
    /// is kept until the next UpdateUI, which finds growths cut short through it.
    /// </summary>
    private readonly List<(GameObject Mark, float At, AudioSource? Sound)> pops = new();

    /// <summary>
    /// Fed with real time since startup, not with summed frame times, so a lost marker or a paused
    /// app has to be reported to it.
    /// </summary>
    public ModelPuzzleClock Clock { get; } = new(() => Time.RealtimeSinceStartup);

    public bool IsPlaying { get; private set; }

    public VisState State { get; private set; }

    /// <summary>Whether the timer shows its warning now (the last 15 seconds).</summary>
    public bool TimeRunningOut { get; private set; }

    private ModelPuzzleLevel? Level => gameManager?.CurrentSelectedLevel?.level;

    protected override void Awake()
    {
        // Content may bring its own panel, and then nothing is built. Building happens in Awake so
        // that the Close at the end of Start has a panel to hide.
        if (panel is null) BuildUi();
    }

    protected override void Start()
    {
        trackEvents = GetComponentInParent<CustomTrackEvents>();
        if (trackEvents is not null)
        {
            trackEvents.OnTrackFound += TrackFound;
            trackEvents.OnTrackLost += TrackLost;
        }
        GameObject.Engine.Paused += OnApplicationPause;
        // The puzzles of all levels are listened to from here on, whichever is selected;
        // PuzzleCompleted itself checks that a round is on.
        if (gameManager?.levelUi is { } levels)
            foreach (var b in levels.buttons)
                if (b.level?.puzzle is { } puzzle) puzzle.puzzleCompleted += PuzzleCompleted;
        Close();
    }

    protected override void OnDestroy()
    {
        if (trackEvents is not null)
        {
            trackEvents.OnTrackFound -= TrackFound;
            trackEvents.OnTrackLost -= TrackLost;
        }
        GameObject.Engine.Paused -= OnApplicationPause;
    }

    public void Open(bool animate, int pointsAdded, bool updateStars) => Open(animate, pointsAdded, updateStars, answeredWrong: false);

    /// <summary>The panel after a bonus question: a right answer adds its point, a wrong one says so in its own words.</summary>
    public void OpenAfterQuestion(bool correct) => Open(true, correct ? 1 : 0, false, answeredWrong: !correct);

    /// <summary>
    /// Ends play before the panel is filled: Update stops following the clock, a running freeze is
    /// dropped, and the pieces are locked. The points in pointsAdded count only with animate;
    /// without it UpdateUI returns before adding them.
    /// </summary>
    private void Open(bool animate, int pointsAdded, bool updateStars, bool answeredWrong)
    {
        gameUI?.SetActive(false);
        IsPlaying = false;
        Clock.timeFrozen = false;
        if (Level?.puzzle is { } puzzle) puzzle.canInteract = false;
        PuzzleUi.Show(panel, true);
        UpdateUI(animate, pointsAdded, updateStars, answeredWrong);
    }

    public void Close()
    {
        PuzzleUi.Show(panel, false);
        // Back to None, so a later Open that sets no result begins with the plain buttons.
        SetVisState(VisState.None);
    }

    public bool IsOpen => panel is { Alpha: > 0 };

    private void UpdateUI(bool animate, int pointsAdded, bool updateStars, bool answeredWrong)
    {
        var level = Level;
        // With no level chosen nothing is filled in, although Open has already shown the panel.
        if (level is null) return;
        if (levelText is not null) levelText.Value = LanguageManager.GetText(LevelKey) + level.levelIndex;
        if (nextLevelText is not null)
            nextLevelText.Value = level.levelIndex >= 4 ? "Max" : LanguageManager.GetText(NextLevelKey) + (level.levelIndex + 1);
        // A level without questions in this language offers none: there would be nothing to ask.
        var canAsk = level.CanAnswerQuestion && level.Completion < 10 && level.HasQuestions;
        if (getQuestionButton is not null) getQuestionButton.Interactable = canAsk;
        // The reminder appears the first time a question can be asked and not again, since the
        // flag is stored once for all levels, not per level. The next call hides it.
        if (canAsk && !ModelPuzzleLevel.BonusAvailableDisplayed)
        {
            ModelPuzzleLevel.BonusAvailableDisplayed = true;
            questionReminder?.SetActive(true);
        }
        else
        {
            questionReminder?.SetActive(false);
        }
        if (resultTimer is not null) resultTimer.Value = resultTime > 0 ? GameClock.FormatMinutesSeconds(resultTime) : "";
        if (updateStars)
            for (var i = 0; i < stars.Length; i++) stars[i].SetActive(i < starsObtained);
        // The count before the new points splits the marks: those below old simply stand, those
        // from old up to now - 1 grow.
        var old = level.Completion;
        var now = old + pointsAdded;
        // A growth cut short, its mark hidden before it ended, ends at full size as a finished one does.
        foreach (var (mark, _, _) in pops)
            if (!mark.IsDestroyed && mark.GetComponent<ScaleEaser>() is { scaleEaser.Finished: false } cut)
            {
                cut.StopAllRoutines();
                mark.Transform.LocalScale = Vector3.One;
            }
        pops.Clear();
        if (!animate)
        {
            for (var i = 0; i < completionObjects.Length; i++) completionObjects[i].SetActive(i < old);
            return;
        }
        // Start delays add up in d. With two stars and completion going from 4 to 6, the stars
        // start at 0.4 and 0.8 seconds, the gap brings d to 1.3, and the fifth and sixth point
        // start at 1.5 and 1.7. After a bonus question the stars are left out, so its point starts
        // at 0.7.
        var d = 0f;
        if (updateStars)
        {
            for (var i = 0; i < stars.Length; i++)
            {
                if (!stars[i].ActiveSelf) continue;
                d += 0.4f;
                pops.Add((stars[i], d, starGained));
            }
        }
        d += 0.5f;
        for (var i = 0; i < completionObjects.Length; i++)
        {
            completionObjects[i].SetActive(i < now);
            if (i >= old && i <= now - 1)
            {
                d += 0.2f;
                pops.Add((completionObjects[i], d, pointGained));
            }
        }
        // Shrunk up front, so that marks whose turn comes later do not stand at full size until
        // then.
        foreach (var (mark, _, _) in pops) mark.Transform.LocalScale = Vector3.Zero;
        SetVisState(answeredWrong ? VisState.WrongAnswer : VisState.Won);
        // A level is complete at ten points, and from then on its count is no longer written.
        // Three points on top of 9 store 12, which still counts as complete, while the marks end
        // with completionObjects. Only the step past 9 sets hasFinishedLevel, so replaying a
        // complete level does not send the play button onwards.
        if (old <= 9)
        {
            level.Completion = now;
            if (now > 9)
            {
                hasFinishedLevel = true;
                // Half a second after the last mark begins to grow.
                StartRoutine(PlayLater(levelCompleted, d + 0.5f));
                SetVisState(VisState.NextLevel);
            }
        }
        // Comes after Won and NextLevel to replace them: behind the last level there is no next
        // one to announce. A wrong answer keeps its own message.
        if (gameManager is { } game && !game.HasNextLevel() && !answeredWrong) SetVisState(VisState.EndLevel);
        // Started once the result block is shown: a mark's easer does not run while its object is hidden.
        Pop();
    }

    /// <summary>
    /// Stars and points grow from nothing one after another, each with its sound, through each mark's own
    /// scale easer; a mark the content gave none gets one that springs up in a third of a second.
    /// </summary>
    private void Pop()
    {
        foreach (var (mark, at, sound) in pops)
        {
            if (mark.IsDestroyed) continue;
            var easer = mark.GetComponent<ScaleEaser>();
            if (easer is null)
            {
                easer = mark.AddComponent<ScaleEaser>();
                easer.scaleAnimationType = EasingFunctions.EaseType.BackEaseOut;
                easer.scaleTime = 0.35f;
            }
            // Easers are reused from one result to the next, so the delay and both delegates are
            // set on each run; otherwise an earlier sound or action would stay attached. Easing
            // type and duration of an easer from the content are kept.
            easer.startScale = Vector3.Zero;
            easer.endScale = Vector3.One;
            easer.delay = at;
            easer.onStartDelegate = sound is null ? null : sound.Play;
            easer.onCompleteDelegate = null;
            easer.StartAnimation();
        }
    }

    private static IEnumerator PlayLater(AudioSource? sound, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        sound?.Play();
    }

    public void SetVisState(VisState value)
    {
        State = value;
        var result = value != VisState.None;
        winObject?.SetActive(result);
        winStars?.SetActive(value is VisState.Won or VisState.NextLevel or VisState.EndLevel);
        defaultLevelsButton?.SetActive(!result);
        defaultPlayButton?.SetActive(!result);
        var key = value switch
        {
            VisState.Lost => "puzzlegame_lost_message",
            VisState.Won => "puzzlegame_won_message",
            VisState.NextLevel => "puzzlegame_nextlevel_message",
            VisState.EndLevel => "puzzlegame_endlevel_message",
            VisState.WrongAnswer => WrongAnswerKey,
            _ => null,
        };
        // None has no key; the former message stays in the block, which is hidden then.
        if (key is not null && winMessage is not null) winMessage.Value = LanguageManager.GetText(key);
        // Tinted only if the Image found above the message sits on winObject itself, so that
        // content with another layout does not get some other picture coloured.
        if (winMessage?.GetComponentInParent<Image>() is { } card && winObject is not null && ReferenceEquals(card.GameObject, winObject))
            card.Color = value is VisState.Lost or VisState.WrongAnswer ? GameUi.Orange : GameUi.Green;
    }

    public void PlayLevel()
    {
        // Once a level has just been completed, this press only moves on: SetNextLevel opens the
        // panel for the next level and no clock starts. The flag is cleared first, so the
        // following press plays.
        if (hasFinishedLevel)
        {
            hasFinishedLevel = false;
            gameManager?.SetNextLevel();
            return;
        }
        Close();
        if (bonusWheel is not null)
        {
            bonusWheel.canEnable = true;
            bonusWheel.ResetCooldown();
        }
        // A start still in its wait is stopped, so pressing twice does not explode the puzzle and
        // start the clock a second time.
        StopRoutine(playRoutine);
        playRoutine = StartRoutine(DelayedPlayLevel());
    }

    /// <summary>
    /// The clock starts only after the two seconds, so the wait costs no playing time. IsPlaying
    /// follows last, as it lets Update judge the time left, which before Clock.Start would not
    /// belong to this round.
    /// </summary>
    private IEnumerator DelayedPlayLevel()
    {
        yield return new WaitForSeconds(2f);
        gameUI?.SetActive(true);
        if (Level is { } level)
        {
            level.puzzle?.Explode();
            if (level.puzzle is not null) level.puzzle.canInteract = true;
            Clock.Start(level.maxTime);
        }
        IsPlaying = true;
    }

    public void SelectLevel()
    {
        Close();
        gameManager?.levelUi?.Open();
    }

    public void OpenBonus()
    {
        if (Level is not { } level || !level.HasQuestions) return;
        // Spent before the question is asked and stored at once, so quitting halfway does not
        // bring it back; the next solved puzzle grants a new one.
        level.CanAnswerQuestion = false;
        questionWindow?.Initialize(level);
        Close();
    }

    /// <summary>
    /// Update, which otherwise lowers the claim when play ends, does not run while the component is
    /// disabled.
    /// </summary>
    protected override void OnDisable() => GamePointerClaim.Release(GameObject.Engine, this);

    protected override void Update()
    {
        // While a level is on (also with the wheel or a menu open) the view's camera keeps still.
        GamePointerClaim.Set(GameObject.Engine, this, IsPlaying);
        // Leaves only after the claim is set, so the claim also falls when IsPlaying does. Without
        // tracking or in an internal pause, stars and timer keep their last values.
        if (!tracking || !IsPlaying || Clock.internalPaused || Level is not { } level) return;
        if (gameLoop is { IsPlaying: false }) gameLoop.Play();
        // While a freeze lasts the rest is skipped: stars, timer and warning stay as they are, and
        // the round cannot end by time.
        if (Clock.TickFreeze()) return;
        starsObtained = GetCompletionStarCount();
        ingameStar1?.SetActive(starsObtained > 0);
        ingameStar2?.SetActive(starsObtained > 1);
        ingameStar3?.SetActive(starsObtained > 2);
        var remaining = Clock.Remaining;
        resultTime = remaining;
        // At exactly 15 seconds there is no warning yet, at 14.9 there is. The else branch takes
        // colour and sound back once more time is left again, as at the start of a new round.
        TimeRunningOut = remaining < 15f;
        if (TimeRunningOut)
        {
            if (ingameTimer is not null) ingameTimer.Color = GameUi.Red;
            if (timeRunningOut is { IsPlaying: false }) timeRunningOut.Play();
        }
        else
        {
            if (ingameTimer is not null) ingameTimer.Color = GameUi.Ink;
            if (timeRunningOut is { IsPlaying: true }) timeRunningOut.Stop();
        }
        // The time left can fall below zero between two frames; the display stops at zero, and the
        // check after it ends the round.
        if (ingameTimer is not null) ingameTimer.Value = GameClock.FormatMinutesSeconds(Math.Max(0, remaining));
        if (Clock.IsUp) GameOver();
    }

    /// <summary>Stars for the time left now; a running freeze counts, as the timer the player sees stands still.</summary>
    public int GetCompletionStarCount() => ModelPuzzleClock.Stars(Clock.Remaining);

    /// <summary>
    /// A resultTime of 0 leaves the result timer empty. Opening without animation adds no points
    /// and sets no state, so Lost is set afterwards; the stored best stars are not touched either.
    /// </summary>
    public void GameOver()
    {
        resultTime = 0;
        gameLoop?.Stop();
        timeRunningOut?.Stop();
        gameOver?.Play();
        Open(false, 0, true);
        SetVisState(VisState.Lost);
    }

    public void PuzzleCompleted()
    {
        // A puzzle finished outside a round, for instance after GameOver, earns nothing.
        if (!IsPlaying) return;
        gameLoop?.Stop();
        timeRunningOut?.Stop();
        puzzleCompleted?.Play();
        if (bonusWheelButton is not null) bonusWheelButton.Interactable = false;
        bonusWheel?.Close();
        StartRoutine(PuzzleCompletedAwaitEndMove());
    }

    private IEnumerator PuzzleCompletedAwaitEndMove()
    {
        bonusWheel?.Close();
        if (bonusWheel is not null) bonusWheel.canEnable = false;
        // Counted at the moment of completion, before the waits below, so the time the last pieces
        // take to settle costs no star.
        starsObtained = GetCompletionStarCount();
        IsPlaying = false;
        yield return new WaitForSeconds(1f);
        while (Level?.puzzle is { } puzzle && puzzle.HasAnimatingPieces()) yield return null;
        if (Level is not { } level) yield break;
        // Must be stored before Open, because UpdateUI reads it there to decide whether the
        // question button can be pressed.
        level.CanAnswerQuestion = true;
        var points = ModelPuzzleClock.PointsFor(starsObtained);
        // Only a better result replaces the stored one. The points are left to Open, which adds
        // them to the completion.
        if (level.StarsObtained < starsObtained) level.StarsObtained = starsObtained;
        Open(true, points, true);
    }

    /// <summary>
    /// Locks the pieces along with the clock, so the puzzle cannot be built further while time
    /// stands still.
    /// </summary>
    public void PauseTimer()
    {
        Clock.PauseInternal();
        if (Level?.puzzle is { } puzzle) puzzle.canInteract = false;
    }

    public void ResumeTimer()
    {
        Clock.ResumeInternal();
        // Unlocks only during a round; under the info or result panel the pieces have to stay
        // locked.
        if (Level?.puzzle is { } puzzle && IsPlaying) puzzle.canInteract = true;
    }

    public void HalfTime() => Clock.HalfTime();

    public void ResetTime() => Clock.ResetTime();

    public void FreezeTime(float timeToFreeze) => Clock.FreezeTime(timeToFreeze);

    public void AddPieces(int count) => Level?.puzzle?.AddPieces(count);

    public void RemovePieces(int count) => Level?.puzzle?.RemovePieces(count);

    public void ExplodeAll() => Level?.puzzle?.Explode();

    public void OnApplicationPause(bool pause)
    {
        if (IsPlaying) Clock.AppPause(pause);
    }

    /// <summary>
    /// Pauses the clock only if it is not paused already, leaving an earlier pause as it is. The
    /// sounds are stopped here because Update returns early without tracking; it starts the loop
    /// again once the marker is back.
    /// </summary>
    private void TrackLost()
    {
        tracking = false;
        if (!Clock.internalPaused && !Clock.isPaused) Clock.Pause();
        timeRunningOut?.Stop();
        gameLoop?.Stop();
    }

    private void TrackFound()
    {
        tracking = true;
        Clock.AppPause(false);
    }

    private void BuildUi()
    {
        var canvas = GameUi.Overlay("PuzzleInfo", Transform, GameUi.SortingOrder + 1);
        var root = canvas.Transform;

        var card = GameUi.Card(root, "InfoPanel", new Vector2(1f, 0.5f), new Vector2(380, 560), new Vector2(-210, 6), GameUi.CardWhite, 30);
        panel = PuzzleUi.Group(card);
        levelText = GameUi.Label(card.Transform, "LevelText", "", 38, GameUi.Ink);
        UiKit.Place(levelText, new Vector2(0.5f, 1f), new Vector2(340, 50), new Vector2(0, -40));
        nextLevelText = GameUi.Label(card.Transform, "NextLevelText", "", 20, GameUi.Purple);
        UiKit.Place(nextLevelText, new Vector2(0.5f, 1f), new Vector2(340, 30), new Vector2(0, -78));
        stars = PuzzleUi.Row(card.Transform, "Star", 3, new Vector2(0.5f, 1f), 46, 14, new Vector2(0, -128), PuzzleUi.StarYellow);
        resultTimer = GameUi.Label(card.Transform, "ResultTimer", "", 24, GameUi.Ink);
        UiKit.Place(resultTimer, new Vector2(0.5f, 1f), new Vector2(200, 30), new Vector2(0, -172));
        // Ten marks, one for each point up to a complete level.
        completionObjects = PuzzleUi.Row(card.Transform, "Point", 10, new Vector2(0.5f, 1f), 24, 6, new Vector2(0, -206), GameUi.Green);

        // Positions of top- and bottom-anchored parts are their top and bottom edges.
        var win = GameUi.Card(card.Transform, "WinObject", new Vector2(0.5f, 1f), new Vector2(340, 166), new Vector2(0, -246), GameUi.Green, 24);
        winObject = win.GameObject;
        winMessage = GameUi.Label(win.Transform, "WinMessage", "", 22, Color.White);
        UiKit.Wrapped(winMessage);
        winMessage.RectTransform.Stretch(14, 64, 14, 12);
        winStars = PuzzleUi.Dot(win.Transform, "WinStars", new Vector2(0.5f, 1f), 22, new Vector2(0, 11), PuzzleUi.StarYellow);
        GameUi.KeyButton(win.Transform, "ResultPlayButton", MainGameUIManager.PlayKey, PlayLevel, GameUi.Blue, new Vector2(0.5f, 0f), new Vector2(150, 48), new Vector2(-80, 10), 24);
        GameUi.KeyButton(win.Transform, "ResultLevelsButton", "puzzlegame_levels", SelectLevel, GameUi.Purple, new Vector2(0.5f, 0f), new Vector2(150, 48), new Vector2(80, 10), 24);

        defaultPlayButton = GameUi.KeyButton(card.Transform, "PlayButton", MainGameUIManager.PlayKey, PlayLevel, GameUi.Green, new Vector2(0.5f, 1f), new Vector2(300, 84), new Vector2(0, -300), 40).GameObject;
        defaultLevelsButton = GameUi.KeyButton(card.Transform, "LevelsButton", "puzzlegame_levels", SelectLevel, GameUi.Purple, new Vector2(0.5f, 1f), new Vector2(240, 60), new Vector2(0, -390), 28).GameObject;
        getQuestionButton = GameUi.KeyButton(card.Transform, "QuestionButton", "puzzlegame_question", OpenBonus, GameUi.Orange, new Vector2(0.5f, 0f), new Vector2(300, 60), new Vector2(0, 24), 26);
        var reminder = GameUi.Card(card.Transform, "QuestionReminder", new Vector2(0.5f, 0f), new Vector2(340, 40), new Vector2(0, 92), GameUi.Yellow, 20);
        GameUi.KeyLabel(reminder.Transform, "Text", "puzzlegame_question_reminder", 18, GameUi.Ink).RectTransform.Stretch();
        questionReminder = reminder.GameObject;
        questionReminder.SetActive(false);

        // While playing: the timer and its stars at the top, the wheel's button on the right.
        var hud = UiKit.Stretched(root, "GameUI");
        // Placed beside the card and not inside it, so hiding the panel's group leaves the timer
        // of the running game visible.
        gameUI = hud.GameObject;
        var timerCard = GameUi.Card(hud, "TimerCard", new Vector2(0.5f, 1f), new Vector2(260, 116), new Vector2(0, -80), GameUi.CardWhite, 26);
        ingameTimer = GameUi.Label(timerCard.Transform, "Timer", "00:00", 40, GameUi.Ink);
        UiKit.Place(ingameTimer, new Vector2(0.5f, 1f), new Vector2(240, 50), new Vector2(0, -32));
        var live = PuzzleUi.Row(timerCard.Transform, "LiveStar", 3, new Vector2(0.5f, 0f), 22, 10, new Vector2(0, 18), PuzzleUi.StarYellow);
        (ingameStar1, ingameStar2, ingameStar3) = (live[0], live[1], live[2]);
        gameUI.SetActive(false);
        bonusWheel?.BuildButton(hud);
        // Read only after BuildButton has had its chance to create the button; without a wheel it
        // stays null and PuzzleCompleted skips it.
        bonusWheelButton = bonusWheel?.coowldownButton;
    }
}
