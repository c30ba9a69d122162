/*
 * Plays the alphabet game on a headless host, stepping the clock by hand and checking what the
 * overlay, letters and rules show afterwards. Game builds a configured game with a single word, so
 * no outcome hangs on which word is drawn, and borrows its animator controllers from
 * AlphabetHopTests. The tests step the host once after building their objects, before they pick a
 * language or spawn letters. xUnit makes a new instance of the class for each test, so no host is
 * shared.
 */
using System.Numerics;
using ArTolvik.Content.Models;
using ArTolvik.Games.Alphabet;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Tests.Games;

/// <summary>The alphabet game and its hoppers on the headless host with a stepped clock.</summary>
public sealed class AlphabetGameTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object is switched off while its fields are filled in, so the component wakes with its
    /// full setup. Z is the one letter outside APE and so the one wrong letter to draw; the zero
    /// bonus rate keeps chance bonuses out.
    /// </summary>
    private static AlphabetGame Game(float timePerLetter = 10f)
    {
        var go = new GameObject("Alphabet");
        go.SetActive(false);
        var game = go.AddComponent<AlphabetGame>();
        game.seed = 3;
        game.jumpingGameTimePerLetter = timePerLetter;
        game.bonusSpawnsPerSecond = 0f;
        game.words = new[] { new AlphabetGameWordDatabase.Word { english = "BEE", italian = "APE", french = "ABEILLE", german = "BIENE", spanish = "ABEJA" } };
        game.languages = new[] { new AlphabetGameWordDatabase.Language { languageId = "IT", letters = new[] { "A", "P", "E", "Z" } } };
        foreach (var c in "APEZ")
            game.letterModels.Add(new AlphabetGame.LetterModel { letter = c.ToString(), model = new ModelAsset(GlbWriter.Write(ProceduralModels.Letters(c.ToString()))) });
        game.letterAnimator = AlphabetHopTests.Controller(false);
        game.bonusAnimator = AlphabetHopTests.Controller(true);
        go.SetActive(true);
        return game;
    }

    [Fact]
    public void The_game_switches_the_AR_cameras_glow_on_with_its_settings_and_off_when_it_goes()
    {
        var cameraObject = new GameObject("ARCamera");
        var view = cameraObject.AddComponent<Platform.Rendering.Camera>();
        // The effect starts disabled, so finding it on later shows that the game switched it on.
        var glow = new Platform.Rendering.PostEffect(Platform.Rendering.PostEffect.Glow) { Enabled = false };
        view.PostEffects.Add(glow);
        cameraObject.AddComponent(new ArTolvik.Ar.ArCamera { arCamera = view });
        host.Step();

        var game = Game();
        host.Step();
        Assert.True(glow.Enabled);
        Assert.Equal(4.5f, glow.Scattering);
        Assert.Equal(1.4f, glow.Intensity);

        Platform.Object.Destroy(game.GameObject);
        host.Step();
        Assert.False(glow.Enabled);
    }

    [Fact]
    public void Home_during_the_word_game_stops_it_so_no_loss_pops_up_over_the_language_screen()
    {
        // One second a letter gives APE a three-second clock, so the eight seconds stepped after
        // Home run well past the moment a live game would be lost.
        var game = Game(timePerLetter: 1f);
        host.Step();
        game.SetLocale("IT");
        game.BeginJumpingLettersGame();
        host.StepSeconds(0.6f);
        Assert.True(game.jumpingPlaying);
        Assert.Equal(3, game.CorrectLetters.Count);
        Assert.Single(game.IncorrectLetters);
        game.HomeButton();
        Assert.False(game.jumpingPlaying);
        host.StepSeconds(8f);
        Assert.Equal(AlphabetOverlay.Screen.Languages, game.Overlay.Showing);
        Assert.Empty(game.Transform.Find("Spawned")!.Children);
    }

    [Fact]
    public void A_complete_bonus_places_the_missing_letters_and_wins()
    {
        var game = Game();
        host.Step();
        game.SetLocale("IT");
        game.BeginJumpingLettersGame();
        host.StepSeconds(0.6f);
        game.Apply(AlphabetGameBonusType.CompleteX1);
        Assert.Equal(1, game.Rules.Placed);
        // Two of the three letters are still missing; this bonus fills both, and that ends the
        // game as won.
        game.Apply(AlphabetGameBonusType.CompleteX3);
        Assert.True(game.Rules.Result);
        host.StepSeconds(3.2f);
        Assert.Equal(AlphabetOverlay.Screen.WordResult, game.Overlay.Showing);
    }

    [Fact]
    public void A_letter_picked_up_in_mid_jump_keeps_its_line_moving_and_stays_inside_its_box()
    {
        var game = Game();
        host.Step();
        var letter = game.SpawnLetter('A', Vector3.Zero, true)!;
        var wasMoving = false;
        for (var i = 0; i < 200 && !wasMoving; i++)
        {
            host.Step();
            wasMoving = letter.moveLine.isMoving && letter.Parameters.GetValueOrDefault("jump") == 1;
        }
        Assert.True(wasMoving);
        letter.PickUp();
        // A pick-up swaps jump for terror but leaves the line marked as moving, so the RandomMove
        // below starts from a half-finished hop and must still respect the box.
        Assert.True(letter.moveLine.isMoving);
        Assert.Equal(1, letter.Parameters["terror"]);
        Assert.Equal(0, letter.Parameters["jump"]);
        letter.RandomMove(game.boundsMin, game.boundsMax);
        for (var i = 0; i < 1200; i++)
        {
            host.Step();
            var p = letter.Transform.LocalPosition;
            Assert.InRange(p.X, game.boundsMin.X - 1e-4f, game.boundsMax.X + 1e-4f);
            Assert.InRange(p.Z, game.boundsMin.Z - 1e-4f, game.boundsMax.Z + 1e-4f);
        }
    }

    [Fact]
    public void A_second_glow_request_restarts_the_full_time()
    {
        var game = Game();
        host.Step();
        var letter = game.SpawnLetter('E', Vector3.Zero, false)!;
        host.Step();
        letter.Glow(1f);
        host.StepSeconds(0.7f);
        letter.Glow(1f);
        // This is 1.4 seconds after the first request but 0.7 after the second, so the glow is
        // still on. At 1.1 seconds after the second it is off: the time restarts and does not add
        // up to two seconds.
        host.StepSeconds(0.7f);
        Assert.True(letter.Glowing);
        host.StepSeconds(0.4f);
        Assert.False(letter.Glowing);
    }

    [Fact]
    public void The_picture_game_offers_only_letters_with_words_and_ignores_taps_after_the_right_one()
    {
        var game = Game();
        host.Step();
        game.SetLocale("IT");
        Assert.Equal(new[] { 'A' }, game.Database.LettersWithWords("IT"));
        game.SetImageGame();
        game.SetChosenLetter("A");
        Assert.Equal(AlphabetOverlay.Screen.Pictures, game.Overlay.Showing);
        // Pictures are known by the word's English form, so APE is found as BEE.
        var right = Enumerable.Range(0, AlphabetOverlay.PictureCount).First(i => game.Overlay.PictureWord(i) == "BEE");
        game.ImageGameClicked(right);
        Assert.False(game.Pictures.playingImageGame);
        // Null means the round is over, as distinct from false for a wrong picture.
        Assert.Null(game.Pictures.Clicked("BEE"));
        host.StepSeconds(1.5f);
        Assert.Equal(AlphabetOverlay.Screen.PictureWin, game.Overlay.Showing);
    }

    [Fact]
    public void The_page_instruction_plays_once_unless_losing_the_page_cut_it_off()
    {
        var go = new GameObject("Instruction");
        var handler = go.AddComponent<AlphabetGameAudioHandler>();
        handler.itClip = new AudioClip(new byte[4], "wav") { Length = 2f };
        handler.enClip = new AudioClip(new byte[4], "wav") { Length = 2f };
        host.Step();
        handler.TrackFound();
        Assert.Equal(1, handler.Plays);
        host.StepSeconds(0.5f);
        handler.TrackLost();
        handler.TrackFound();
        Assert.Equal(2, handler.Plays);
        // The clip lasts two seconds, so this time it counts as heard and the next find stays
        // silent; the half second before did not count.
        host.StepSeconds(2.5f);
        handler.TrackLost();
        handler.TrackFound();
        Assert.Equal(2, handler.Plays);
        handler.playOnlyOnce = false;
        handler.TrackFound();
        Assert.Equal(3, handler.Plays);
        // The language is a static setting that other tests change, so the expected clip is worked
        // out from its present value.
        Assert.Same(ArTolvik.Localisation.LanguageManager.CurrentLanguage == ArTolvik.Localisation.SystemLanguage.Italian ? handler.itClip : handler.enClip, handler.LastClip);
    }
}
