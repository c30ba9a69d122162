/*
 * Checks the menu around a board game: choosing players and difficulty, starting and stopping,
 * result banners, and the animated score arrow and start button. The manager calls the game
 * through gameManager, where a counting stub shows whether a press really started or stopped it.
 * Animations and sounds run on the host's time, so the tests step it to moments just before and
 * after an expected change.
 */
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Tests.Localisation;
using static ArTolvik.Games.Frame.MainGameUIManager;

namespace ArTolvik.Tests.Games.Frame;

public sealed class MainGameUIManagerTests : LocalisationFixture
{
    /// <summary>
    /// Counts the calls and does nothing else, so the menu is tested without any game rules.
    /// </summary>
    private sealed class CountingGame : BoardGame
    {
        public int Starts;
        public int Stops;
        public override void StartGame() => Starts++;
        public override void StopGame() => Stops++;
    }

    private readonly MainGameUIManager ui;
    private readonly CountingGame game;
    private readonly AudioSource arrowSound;
    private readonly AudioSource pointSound;

    public MainGameUIManagerTests()
    {
        var root = new GameObject("Game");
        game = root.AddComponent<CountingGame>();
        var overlay = new GameObject("Overlay");
        // The overlay stays inactive until its fields are set, so the manager first becomes active
        // with the game and both sounds in place.
        overlay.SetActive(false);
        overlay.Transform.SetParent(root.Transform, false);
        arrowSound = GameTestSounds.Source(root.Transform, "Arrow", 0.2f);
        pointSound = GameTestSounds.Source(root.Transform, "Point", 0.2f);
        ui = overlay.AddComponent<MainGameUIManager>();
        ui.gameManager = game;
        ui.arrowSound = arrowSound;
        ui.pointSound = pointSound;
        overlay.SetActive(true);
        host.Step();
    }

    [Fact]
    public void OnePlayerAsksForTheDifficultyOnTheFirstPressAndStartsOnTheSecond()
    {
        Assert.True(ui.IsSinglePlayer);
        ui.StartGameClicked();
        Assert.True(ui.IsDifficultyPanelShown);
        Assert.Equal(0, game.Starts);
        // The difficulty follows from which check object is passed: the third one gives 2, and it
        // alone stays visible.
        ui.SetDifficulty(ui.difficultyChecks[2]);
        Assert.Equal(2, ui.GameDifficulty);
        Assert.Equal(new[] { false, false, true }, ui.difficultyChecks.Select(c => c.ActiveSelf));
        ui.StartGameClicked();
        Assert.Equal(1, game.Starts);
        Assert.False(ui.IsDifficultyPanelShown);
        Assert.True(ui.stopGameButton!.ActiveSelf);
        Assert.False(ui.playerSelection!.ActiveSelf);
    }

    [Fact]
    public void TwoPlayersStartAtOnce()
    {
        // With two players there is no difficulty to ask for, so the first press already starts
        // the game.
        ui.SetPlayerMode();
        Assert.False(ui.IsSinglePlayer);
        Assert.True(ui.twoPlayers!.ActiveSelf);
        ui.StartGameClicked();
        Assert.Equal(1, game.Starts);
        Assert.False(ui.IsDifficultyPanelShown);
    }

    [Fact]
    public void StopPutsTheGameIdleAndBringsTheMenuBack()
    {
        ui.SetPlayerMode();
        ui.StartGameClicked();
        ui.StopClicked();
        Assert.Equal(1, game.Stops);
        Assert.False(ui.stopGameButton!.ActiveSelf);
        Assert.True(ui.playerSelection!.ActiveSelf);
        // Stopping is not a result, so no winner may be shown with the menu.
        Assert.Equal(GameResult.None, ui.ShownResult);
    }

    /// <summary>
    /// Only Italian has pictures of its own here; French and German use the English set. Player0
    /// belongs to the player1 banner and Player1 to the player2 banner.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Italian, GameResult.Player0Win, "player1WinIta")]
    [InlineData(SystemLanguage.Italian, GameResult.Player1Win, "player2WinIta")]
    [InlineData(SystemLanguage.English, GameResult.Player0Win, "player1WinEn")]
    [InlineData(SystemLanguage.English, GameResult.Player1Win, "player2WinEn")]
    [InlineData(SystemLanguage.French, GameResult.Player0Win, "player1WinEn")]
    [InlineData(SystemLanguage.German, GameResult.Player1Win, "player2WinEn")]
    [InlineData(SystemLanguage.Spanish, GameResult.None, null)]
    public void TheBannerForTheResultInTheLanguagesPictureSet(SystemLanguage language, GameResult result, string? shown)
    {
        LanguageManager.SetLanguage(language);
        ui.Show(result);
        var banners = new Dictionary<string, GameObject>
        {
            ["player1WinIta"] = ui.player1WinIta!, ["player2WinIta"] = ui.player2WinIta!,
            ["player1WinEn"] = ui.player1WinEn!, ["player2WinEn"] = ui.player2WinEn!,
        };
        // A null name matches no key, so the last row demands that all four banners are hidden.
        foreach (var (name, banner) in banners) Assert.Equal(name == shown, banner.ActiveSelf);
        Assert.Equal(language == SystemLanguage.Italian, ui.UsesItalianPictures);
    }

    [Fact]
    public void TheFirstMiddleScoreLeavesTheArrowWhereItIs()
    {
        // A position that no layout would give by chance, so any move of the arrow shows.
        var start = ui.arrowTransform!.AnchoredPosition = new Vector2(33, 44);
        // The arguments are both scores, the side in the lead (-1 left, 0 middle, 1 right) and
        // whether to animate.
        ui.UpdateScore(0, 0, 0, false);
        host.StepSeconds(2f);
        Assert.Equal(start, ui.arrowTransform.AnchoredPosition);
        Assert.False(arrowSound.IsPlaying);
        Assert.False(pointSound.IsPlaying);
    }

    [Fact]
    public void TwoPointsInARowForOnePlayerMoveAndSoundTheArrowOnce()
    {
        ui.UpdateScore(1, 0, -1, true);
        // The arrow sound has to start between 0.45 and 0.55 s after the score, so it is checked
        // on both sides of that delay.
        host.StepSeconds(0.45f);
        Assert.False(arrowSound.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.True(arrowSound.IsPlaying);
        host.StepSeconds(1.5f);
        Assert.Equal(ui.leftScoreArrowPosition, ui.arrowTransform!.AnchoredPosition);
        Assert.Equal(-1, ui.prevResult);
        // The lead stays on the left. By 0.6 s a new arrow move would have sounded, and the
        // earlier 0.2 s clip ended long before, so silence means that no move began.
        ui.UpdateScore(2, 0, -1, true);
        host.StepSeconds(0.6f);
        Assert.False(arrowSound.IsPlaying);
        ui.UpdateScore(2, 1, 1, true);
        host.StepSeconds(2f);
        Assert.Equal(ui.rightScoreArrowPosition, ui.arrowTransform.AnchoredPosition);
    }

    [Fact]
    public void ScoreTriggerOnlyWhenTheLabelChangesButThePointSoundWheneverAnimated()
    {
        ui.UpdateScore(3, 2, 1, true);
        Assert.Equal("3", ui.player0ScoreText!.Value);
        Assert.Equal("2", ui.player1ScoreText!.Value);
        Assert.Equal(1, ui.player0TextAnimation!.Count(ScoreTrigger));
        Assert.Equal(1, ui.player1TextAnimation!.Count(ScoreTrigger));
        // Outlasts the 0.2 s point clip, so the sound heard further down can only come from the
        // second call.
        host.StepSeconds(0.5f);
        Assert.False(pointSound.IsPlaying);
        ui.UpdateScore(3, 2, 1, true);
        // Both labels read the same as before, so neither gets a second trigger although the call
        // is animated.
        Assert.Equal(1, ui.player0TextAnimation.Count(ScoreTrigger));
        Assert.Equal(1, ui.player1TextAnimation.Count(ScoreTrigger));
        Assert.True(pointSound.IsPlaying);
        // The right label does change here, from 2 to 3, but without animation the trigger stays
        // unused. It takes both a new text and an animated call.
        ui.UpdateScore(3, 3, 1, false);
        Assert.Equal(1, ui.player1TextAnimation.Count(ScoreTrigger));
    }

    [Fact]
    public void TheStartButtonSlidesOutAndBackIn()
    {
        ui.SetPlayerMode();
        ui.StartGameClicked();
        // The flag is already set when the click returns, before any frame has run.
        Assert.True(ui.isAnimatingPosition);
        host.StepSeconds(1.2f);
        Assert.False(ui.isAnimatingPosition);
        var rect = ui.cachedRect!.Rect;
        var button = ui.startButton!;
        var a = button.AnchorMax.Y;
        var h = button.Rect.Height;
        // The way out depends on the anchor a, the parent height H and the button height h. For a
        // = 0.5 it comes to exactly H, and for a = 0 to H / 2 + h / 2, which is just enough to
        // carry a centred button past the edge.
        Assert.Equal(rect.Height * a + rect.Height / 2 - h * a + h / 2, button.AnchoredPosition.Y, 3);
        ui.Show(GameResult.None);
        host.Step();
        // The button comes back from the side and not from where it left, so after one frame its X
        // is still positive.
        Assert.True(button.AnchoredPosition.X > 0);
        host.StepSeconds(1.2f);
        // Zero is the resting place, and it must be reached exactly so that repeated games do not
        // shift the button.
        Assert.Equal(Vector2.Zero, button.AnchoredPosition);
    }
}
