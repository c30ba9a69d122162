/*
 * Runs the Tris, quiz, hammer and cloud-smashing components as a player would, calling their
 * public entry points and stepping the host's clock between calls. Tests build a small object tree
 * in code, step the host to let components start, and then assert on visible state such as active
 * images, panels and buttons. Waits, fades and feedback pass only through those steps, so the step
 * lengths are part of what is tested.
 */
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Games.HeadBumper;
using ArTolvik.Games.Quiz;
using ArTolvik.Games.Tris;
using ArTolvik.Platform;
using CellValues = ArTolvik.Games.Tris.TrisCell.CellValues;

namespace ArTolvik.Tests.Games;

/// <summary>The Tris, quiz and hammer components on the headless host with a stepped clock.</summary>
public sealed class GameComponentsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a 3 by 3 grid, each cell with its three images as children. The root stays inactive
    /// until trisRows is set, so the game comes alive with its grid already wired; activating it
    /// earlier would start it without rows.
    /// </summary>
    private static TrisGame Tris()
    {
        var go = new GameObject("Tris");
        go.SetActive(false);
        var game = go.AddComponent<TrisGame>();
        game.seed = 5;
        var rows = new List<TrisGame.TrisRow>();
        for (var r = 0; r < 3; r++)
        {
            var row = new TrisGame.TrisRow { row = new TrisCell[3] };
            for (var c = 0; c < 3; c++)
            {
                var cell = new GameObject($"Cell_{r}_{c}").AddComponent<TrisCell>();
                cell.Transform.SetParent(go.Transform, false);
                cell.baseImage = Child(cell, "Base");
                cell.xImage = Child(cell, "X");
                cell.oImage = Child(cell, "O");
                row.row[c] = cell;
            }
            rows.Add(row);
        }
        game.trisRows = rows.ToArray();
        go.SetActive(true);
        return game;
    }

    private static GameObject Child(Component parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Fact]
    public void A_tris_restart_during_the_computers_wait_shows_an_empty_grid_and_takes_the_next_press()
    {
        var game = Tris();
        host.Step();
        Assert.False(game.gameOverPanel!.ActiveSelf);
        Assert.True(game.playAgainButton!.ActiveSelf);
        game.StartGame(1);
        Assert.False(game.playAgainButton.ActiveSelf);
        game.OnTrisCellPressed(game.Cells[4]);
        // The restart lands half a second after the press, while the computer's reply is still
        // pending. The next 2 s would be long enough for that reply to appear, so an empty grid
        // shows that the restart cancelled it.
        host.StepSeconds(0.5f);
        game.StartGame(1);
        host.StepSeconds(2f);
        Assert.All(game.Cells, c =>
        {
            Assert.Equal(CellValues.None, c.CellVal);
            Assert.True(c.baseImage!.ActiveSelf);
            Assert.False(c.xImage!.ActiveSelf || c.oImage!.ActiveSelf);
        });
        game.OnTrisCellPressed(game.Cells[0]);
        Assert.Equal(CellValues.O, game.Cells[0].CellVal);
        // A reply does come within 1.2 s of a press, and exactly one X shows that the cancelled
        // turn left no extra move behind.
        host.StepSeconds(1.2f);
        Assert.Equal(1, game.Cells.Count(c => c.CellVal == CellValues.X));
    }

    [Fact]
    public void A_tris_mark_fades_in_over_its_animation_speed_even_at_time_scale_zero_for_a_reset()
    {
        var game = Tris();
        host.Step();
        game.StartGame(2);
        var cell = game.Cells[2];
        game.OnTrisCellPressed(cell);
        host.StepSeconds(0.5f);
        // Halfway through a fade of about one second the alpha is near 0.5; the range allows for
        // frame steps. After 1.1 s it must be exactly 1, and the base image is switched off.
        Assert.InRange(cell.Fade.MarkAlpha, 0.4f, 0.6f);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, cell.Fade.MarkAlpha);
        Assert.False(cell.baseImage!.ActiveSelf);
        Time.TimeScale = 0f;
        game.StartGame(2);
        // With game time stopped, a single step must bring the base image back at full alpha, so
        // the reset cannot depend on scaled time.
        host.Step();
        Assert.True(cell.baseImage.ActiveSelf);
        Assert.Equal(1f, cell.Fade.BaseAlpha);
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The right answer is 'a' in each question, so a test can score or miss on purpose whatever
    /// order the quiz draws them in.
    /// </summary>
    private static List<GeometriaQuiz.QuestionMultipleAnswers> Questions(string language, int n) =>
        Enumerable.Range(0, n).Select(i => new GeometriaQuiz.QuestionMultipleAnswers
        {
            question = language + " question " + i, answerA = "right", answerB = "wrong", answerC = "wrong too", correctAnswer = 'a',
        }).ToList();

    [Fact]
    public void The_geometry_quiz_ignores_taps_during_feedback_and_ends_with_the_english_retry_text()
    {
        var quiz = new GameObject("Quiz").AddComponent<GeometriaQuiz>();
        quiz.englishQuestions = Questions("EN", 24);
        quiz.seed = 9;
        host.Step();
        quiz.ResetAll();
        Assert.False(quiz.Overlay.LanguageRow.ActiveSelf);
        Assert.Equal("Question 1/10", quiz.Overlay.Header.Value);
        for (var i = 0; i < 10; i++)
        {
            quiz.Answer(i < 7 ? "a" : "b");
            // This second tap falls in the feedback period and must be ignored. In rounds 8 to 10
            // the first tap is wrong and this one right, so counting it would lift the total above
            // 7.
            quiz.Answer("a");
            // The mark on answer a shows after a wrong tap too, so the player sees the right
            // answer either way.
            Assert.True(quiz.Overlay.RightMarks[0].ActiveSelf);
            // Long enough for the feedback to end and the next question, or the result, to appear.
            host.StepSeconds(2.05f);
        }
        Assert.Equal(7, quiz.correctAnswers);
        Assert.True(quiz.Overlay.ResultPanel.ActiveSelf);
        Assert.Equal("You answered correctly 7 out of 10 questions. Retry!", quiz.Overlay.ResultText.Value);
        Assert.True(quiz.Overlay.NotSoTotalVictory.ActiveSelf);
        Assert.True(quiz.Overlay.LanguageRow.ActiveSelf);
        // The ten questions asked have left the pool of 24, so 14 remain for later rounds.
        Assert.Equal(14, quiz.Flow.Pool.Count);
    }

    [Fact]
    public void The_language_buttons_follow_the_page_away_and_back()
    {
        var quiz = new GameObject("Quiz").AddComponent<GeometriaQuiz>();
        quiz.englishQuestions = Questions("EN", 12);
        host.Step();
        quiz.ResetAll();
        // Losing the page in the middle of a quiz brings the language buttons back, and finding it
        // hides them again because the quiz is still running.
        quiz.TrackLost();
        Assert.True(quiz.Overlay.LanguageRow.ActiveSelf);
        quiz.TrackFound();
        Assert.False(quiz.Overlay.LanguageRow.ActiveSelf);
    }

    [Fact]
    public void Every_hammer_game_starts_at_speed_one_and_its_first_start_scores()
    {
        var go = new GameObject("Hammer");
        // The parts are linked while the root is inactive, so the manager finds its timer, score
        // and heads when it is switched on.
        go.SetActive(false);
        var timer = go.AddComponent<TimingManager>();
        var score = go.AddComponent<ScoreMain>();
        var game = go.AddComponent<HeadBumperGameManager>();
        game.SpawnTimer = timer;
        game.ScoreLink = score;
        var heads = new GameObject("Heads");
        heads.Transform.SetParent(go.Transform, false);
        game.spawnRoot = heads;
        var head = new GameObject("Head").AddComponent<UpDownMove>();
        head.Transform.SetParent(heads.Transform, false);
        head.target = new Vector3(0, 1, 0);
        head.Punteggi = score;
        go.SetActive(true);
        host.Step();
        Assert.False(game.IsPlaying);
        Assert.True(game.StartButton!.GameObject.ActiveSelf);
        game.StartGame();
        Assert.False(game.StartButton.GameObject.ActiveSelf);
        // With a single head under the spawn root, it must be the one called; by 0.6 s it is
        // rising or waiting at the top, where a hit counts.
        host.StepSeconds(0.6f);
        Assert.True(head.risingState || head.idleTopState);
        head.HitHead();
        Assert.Equal(50, score.bonus);
        // Leaves a raised speed behind from the first game, so the next StartGame has something to
        // reset along with the 50 points.
        score.HeadSpeed = 2.5f;
        game.GameOver();
        game.StartGame();
        Assert.Equal(1f, game.Speed);
        Assert.Equal(0, score.bonus);
        // One second more than the game's 30 s, so the round ends by its own timer and the start
        // button returns.
        host.StepSeconds(31f);
        Assert.False(game.IsPlaying);
        Assert.True(game.StartButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_cloud_smashed_by_two_quick_taps_counts_once()
    {
        var page = new GameObject("Page");
        // The counter sits on the parent page and the test sets no other link, so the cloud has to
        // reach it through the object tree.
        var count = page.AddComponent<SmashCount>();
        var cloud = new GameObject("Cloud").AddComponent<NegativitySmashManager>();
        cloud.Transform.SetParent(page.Transform, false);
        host.Step();
        cloud.Test();
        host.StepSeconds(0.1f);
        cloud.Test();
        Assert.Equal(1, count.hitCount);
        host.StepSeconds(0.3f);
        // The cloud may be destroyed or just switched off once smashed; either counts as gone.
        Assert.True(cloud.GameObject.IsDestroyed || !cloud.GameObject.ActiveInHierarchy);
    }
}
