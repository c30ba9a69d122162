/*
 * Covers progress through the levels and the extras around a round: stored points, unlocking, the
 * bonus question, the wheel and the clock. Most tests pick a level with Select, which makes it
 * current for the info window, and then call that window directly instead of playing the puzzle.
 * Progress lives on the level objects behind the buttons, so tests set it there and reopen a
 * window to see the effect. PuzzleTable steps the time for the parts that wait.
 */
using ArTolvik.Games.ModelPuzzle;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Tests.Localisation;
using static ArTolvik.Games.ModelPuzzle.ModelPuzzleGameInfoManager;

namespace ArTolvik.Tests.Games.ModelPuzzle;

/// <summary>Levels, results, the wheel and the bonus question on the demo's puzzle page.</summary>
public sealed class ModelPuzzleLevelTests : LocalisationFixture, IDisposable
{
    private readonly PuzzleTable table;

    public ModelPuzzleLevelTests()
    {
        table = new PuzzleTable(host);
    }

    /// <summary>
    /// The table is released before the fixture whose host it uses; the unqualified call reaches
    /// the inherited Dispose, not this method again.
    /// </summary>
    void IDisposable.Dispose()
    {
        table.Dispose();
        Dispose();
    }

    private ModelPuzzleLevelButton[] Buttons => table.Game.levelUi!.buttons;

    /// <summary>
    /// Both calls are needed: selecting only marks the button, while confirming hands the level to
    /// the info window.
    /// </summary>
    private void Select(int i)
    {
        table.Game.levelUi!.SelectLevel(Buttons[i]);
        table.Game.levelUi.ConfirmSelection();
    }

    [Fact]
    public void EightPointsAndFiveMoreMakeThirteenAndThePlayButtonGoesOnToTheNextLevel()
    {
        Buttons[0].level!.Completion = 8;
        Select(0);
        table.Info.Open(true, 5, false);
        Assert.Equal(13, Buttons[0].level!.Completion);
        // A new store on the same folder proves that the 13 points were written to disk and not
        // just kept on the level.
        Assert.Equal(13, new PreferenceStore(host.DataPath).GetInt("modelpuzzle_completion_level_casa"));
        Assert.True(table.Info.hasFinishedLevel);
        Assert.Equal(VisState.NextLevel, table.Info.State);
        // In the NextLevel state the play button moves the selection on and does not start a
        // round, so IsPlaying stays false.
        table.Info.PlayLevel();
        Assert.Same(Buttons[1], table.Game.CurrentSelectedLevel);
        Assert.False(table.Info.IsPlaying);
    }

    [Fact]
    public void AReplayOfACompletedLevelShowsButDoesNotStoreItsPoints()
    {
        // 12 points already count as completed, so the 2 points of the replay are not added, while
        // the window still shows its full row of marks.
        Buttons[0].level!.Completion = 12;
        Select(0);
        table.Info.Open(true, 2, false);
        Assert.Equal(12, Buttons[0].level!.Completion);
        Assert.All(table.Info.completionObjects, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void OnTheLastLevelAWinShowsTheEndMessage()
    {
        // Index 2 is the last of the three levels, so there is no next level to offer and the
        // state is EndLevel.
        Select(2);
        table.Info.Open(true, 1, true);
        Assert.Equal(VisState.EndLevel, table.Info.State);
    }

    [Fact]
    public void LevelsOpenOneAfterAnotherAndTheSelectionStartsAfterTheLastCompleted()
    {
        var levels = table.Game.levelUi!;
        levels.Open();
        // Without progress, only the first level can be chosen.
        Assert.Same(Buttons[0], levels.selected);
        Assert.True(Buttons[0].Interactable);
        Assert.False(Buttons[1].Interactable);
        Assert.False(Buttons[2].Interactable);
        Buttons[0].level!.Completion = 10;
        Buttons[0].level!.StarsObtained = 2;
        // Open works out locks, stars and selection from the levels, so it must be called again
        // after progress changes. Ten points on the first level unlock the second and select it,
        // but leave the third locked.
        levels.Open();
        Assert.Same(Buttons[1], levels.selected);
        Assert.True(Buttons[1].Interactable);
        Assert.False(Buttons[2].Interactable);
        Assert.True(Buttons[0].star2!.ActiveSelf);
        Assert.False(Buttons[0].star3!.ActiveSelf);
        Assert.Equal("Level 2", levels.levelText!.Value);
        Buttons[1].level!.Completion = 11;
        Buttons[2].level!.Completion = 10;
        levels.Open();
        // With all three completed there is no level after the last one, so the selection stays on
        // it.
        Assert.Same(Buttons[2], levels.selected);
    }

    [Fact]
    public void QuestionsDoNotComeAgainUntilThePoolIsUsedUp()
    {
        var level = Buttons[0].level!;
        var pool = level.Pool;
        // Drawing as many times as the pool has questions must give each one once, and the level
        // remembers their ids.
        var asked = Enumerable.Range(0, pool.Length).Select(_ => level.GetUnusedQuestion()).ToList();
        Assert.Equal(pool.Length, asked.Distinct().Count());
        Assert.Equal(pool.Length, level.GetUsedQuestionIds().Count);
        var next = level.GetUnusedQuestion();
        Assert.Contains(next, pool);
        // The draw after the pool runs out clears the remembered ids and records its own question,
        // which leaves exactly one.
        Assert.Single(level.GetUsedQuestionIds());
        LanguageManager.SetLanguage(SystemLanguage.Italian);
        Assert.Same(level.questions, level.Pool);
        // Italian has its own list, and German, which has none, gets the English one.
        LanguageManager.SetLanguage(SystemLanguage.German);
        Assert.Same(level.engQuestions, level.Pool);
    }

    [Fact]
    public void ALevelWithoutQuestionsInTheLanguageOffersNoQuestionButton()
    {
        Select(0);
        var level = Buttons[0].level!;
        level.CanAnswerQuestion = true;
        table.Info.Open(false, 0, true);
        Assert.True(table.Info.getQuestionButton!.Interactable);
        // CanAnswerQuestion is still true, so the empty list alone turns the button off. OpenBonus
        // checks for itself as well and leaves the window closed when called directly.
        level.engQuestions = Array.Empty<ModelPuzzleQuestion>();
        table.Info.Open(false, 0, true);
        Assert.False(table.Info.getQuestionButton.Interactable);
        table.Info.OpenBonus();
        Assert.False(table.Info.questionWindow!.IsOpen);
    }

    [Fact]
    public void TheQuestionPutsTheRightAnswerAtItsPlaceAndAWrongAnswerComesBackAsItsOwnResult()
    {
        Select(0);
        var level = Buttons[0].level!;
        level.CanAnswerQuestion = true;
        var window = table.Info.questionWindow!;
        table.Info.OpenBonus();
        Assert.True(window.IsOpen);
        // Opening the question uses up the chance, before any answer is given.
        Assert.False(level.CanAnswerQuestion);
        // The window picks the question, so the test finds it again by its text to learn which
        // answers to expect.
        var asked = level.Pool.Single(q => q.question == window.questionText!.Value);
        Assert.Equal(asked.correctAnswer, window.answerTexts[window.correctAnswerLocation].Value);
        // The wrong answers fill the other places in their stored order; only the place of the
        // right one varies.
        Assert.Equal(asked.wrongAnswers, window.answerTexts.Where((_, i) => i != window.correctAnswerLocation).Select(t => t.Value));
        // Wraps round the four places: with the right answer at 3, wrong is 0 and the first choice
        // below is 1, also a wrong one. Only the later choice may stay checked.
        var wrong = (window.correctAnswerLocation + 1) % 4;
        window.SetAnswer((wrong + 1) % 4);
        window.SetAnswer(wrong);
        Assert.Equal(new[] { wrong }, Enumerable.Range(0, 4).Where(i => window.checks[i].ActiveSelf));
        window.ConfirmAnswer();
        // After confirming, the choice is locked, so even picking the right answer changes
        // nothing.
        window.SetAnswer(window.correctAnswerLocation);
        Assert.Equal(wrong, window.userAnswerLocation);
        Assert.True(window.correctAnswerPopups[window.correctAnswerLocation].ActiveSelf);
        Assert.True(window.wrong!.ActiveSelf);
        var before = level.Completion;
        window.Continue();
        Assert.Equal(VisState.WrongAnswer, table.Info.State);
        Assert.Equal(before, level.Completion);
    }

    [Fact]
    public void TheWheelAppliesPiecesThenTimeThenFreezeAndClosingMidSpinLeavesItReady()
    {
        Select(0);
        table.Info.PlayLevel();
        table.Seconds(2.2f);
        var wheel = table.Info.bonusWheel!;
        Assert.False(wheel.coowldownButton!.Interactable);
        // The wheel's cooldown lasts about 15 s of play; 2.2 s after the start it is still
        // running, and now it has passed.
        table.Seconds(15.2f);
        Assert.True(wheel.coowldownButton.Interactable);
        wheel.Open();
        table.Frame();
        Assert.False(wheel.coowldownButton.Interactable);
        Assert.True(table.Info.Clock.internalPaused);
        wheel.SpinWheel();
        table.Seconds(1f);
        Assert.False(wheel.spinButton!.Interactable);
        // Closing in the middle of a spin must let the clock run again and leave the spin button
        // usable at the next opening.
        wheel.Close();
        Assert.False(table.Info.Clock.internalPaused);
        table.Seconds(15.2f);
        wheel.Open();
        Assert.True(wheel.spinButton.Interactable);
        wheel.SpinWheel();
        table.Seconds(3.3f);
        Assert.NotNull(wheel.LastModifier);
        Assert.False(wheel.IsOpen);

        var house = table.Puzzle("House");
        // Counted after the real spin has applied its random result, so that only the fixed
        // modifier below is measured.
        var loose = house.pieces.Count(p => !p.IsConnected);
        var left = table.Info.Clock.Remaining;
        // Uses all three effects at once with known values: one loose piece is connected, a time
        // modifier of -1 halves the time left, and the clock freezes for 8 s.
        wheel.Apply(new WheelModifier { puzzlePieceModifier = 1, puzzletimeModifier = -1, freezeTimeAmount = 8 });
        Assert.Equal(loose - 1, house.pieces.Count(p => !p.IsConnected));
        Assert.Equal(left / 2, table.Info.Clock.Remaining, 0);
        Assert.True(table.Info.Clock.timeFrozen);
        Assert.True(wheel.bonusFreezeTimeIcon!.ActiveSelf);
        // 7.5 s is inside the 8 s freeze and 8.5 s is past it, so the icon must go out between the
        // two checks.
        table.Seconds(7.5f);
        Assert.True(wheel.bonusFreezeTimeIcon.ActiveSelf);
        table.Seconds(1f);
        Assert.False(wheel.bonusFreezeTimeIcon.ActiveSelf);
    }

    [Fact]
    public void LosingThePageStopsTheClockAndFindingItResumesWhereItStopped()
    {
        Select(0);
        table.Info.PlayLevel();
        table.Seconds(3f);
        var left = table.Info.Clock.Remaining;
        table.Page.isTrackingTest = false;
        // One frame lets the page notice the changed tracking flag before the long wait begins.
        table.Frame();
        table.Seconds(5f);
        table.Page.isTrackingTest = true;
        table.Frame();
        // Had the clock run on while the page was lost, about 5 s would be missing here; the
        // comparison is in whole seconds because of the frames stepped around the change.
        Assert.Equal(left, table.Info.Clock.Remaining, 0);
    }
}
