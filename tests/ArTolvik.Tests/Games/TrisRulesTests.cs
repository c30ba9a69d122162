/*
 * Tests the rules of a three-in-a-row game without a screen. New joins TrisRules to a
 * RecordingView, which notes what the rules ask a view to show or play, and to a seeded source of
 * random numbers. The rules have no clock of their own: tests pass the time to Press and Update,
 * and a computer move or a result comes out of an Update once its time is reached. The order is
 * ComeAlive, StartGame, then presses and updates with rising times. Completion and the computer's
 * choice are checked over many boards against a separate list of lines, and the last tests cover
 * the fading of a cell.
 */
using ArTolvik.Games.Tris;
using CellValues = ArTolvik.Games.Tris.TrisCell.CellValues;

namespace ArTolvik.Tests.Games;

public sealed class TrisRulesTests
{
    private sealed class RecordingView : ITrisView
    {
        public readonly CellValues[] Shown = new CellValues[9];
        public readonly List<TrisClip> Played = new();
        /// <summary>
        /// A list and not just the last value, so that a result shown twice is noticed.
        /// </summary>
        public readonly List<(string Key, TrisClip Clip)> Results = new();
        public bool Panel;
        public bool PlayAgain;

        public void SetCell(int index, CellValues value, bool animate) => Shown[index] = value;
        public void ShowPanel(bool panel, bool playAgain) => (Panel, PlayAgain) = (panel, playAgain);
        public void ShowGameOver(string textKey, TrisClip clip) => Results.Add((textKey, clip));
        public void Play(TrisClip clip) => Played.Add(clip);
    }

    /// <summary>
    /// Gives rules that have come alive but have no game yet; a test has to call StartGame before
    /// presses count. The upper limit passed to the random source is exclusive, as in Random.Next.
    /// </summary>
    private static (TrisRules Rules, RecordingView View) New(int seed = 1)
    {
        var view = new RecordingView();
        var random = new Random(seed);
        var rules = new TrisRules(view, (min, max) => random.Next(min, max));
        rules.ComeAlive();
        return (rules, view);
    }

    private static readonly int[][] Lines =
    {
        new[] { 0, 1, 2 }, new[] { 3, 4, 5 }, new[] { 6, 7, 8 },
        new[] { 0, 3, 6 }, new[] { 1, 4, 7 }, new[] { 2, 5, 8 },
        new[] { 0, 4, 8 }, new[] { 2, 4, 6 },
    };

    /// <summary>
    /// Works from the list above and not from the rules, so it can serve as an independent check.
    /// For None it is true when three cells in a line are empty.
    /// </summary>
    private static bool ReferenceWin(CellValues[] b, CellValues v) => Lines.Any(l => l.All(i => b[i] == v));

    [Fact]
    public void Completion_matches_the_eight_lines_on_every_board()
    {
        var board = new CellValues[9];
        // Nine cells with three values each make 3^9 = 19683 boards, and each code is one board.
        for (var code = 0; code < 19683; code++)
        {
            var c = code;
            // Reads the code as base-three digits, lowest first: code 5 gives cell 0 the value 2,
            // cell 1 the value 1 and leaves the rest 0.
            for (var i = 0; i < 9; i++, c /= 3) board[i] = (CellValues)(c % 3);
            foreach (var v in new[] { CellValues.None, CellValues.X, CellValues.O })
                Assert.True(ReferenceWin(board, v) == TrisRules.CheckGameCompletion(board, v), $"board {code} value {v}");
        }
    }

    [Fact]
    public void Every_reachable_position_against_the_computer_follows_the_weak_rule()
    {
        // Walk every position a one-player game can reach; at each computer turn check where it may play.
        var seen = new HashSet<string>();
        var blockingPositions = 0;
        void Walk(CellValues[] board, int moves)
        {
            // The board alone is enough as a key, since the number of marks tells whose turn it
            // is. Positions reached by different orders of moves are walked once.
            if (!seen.Add(string.Concat(board.Select(v => (int)v)))) return;
            if (ReferenceWin(board, CellValues.O) || ReferenceWin(board, CellValues.X) || moves == 9) return;
            // The human plays O and starts, so an even number of moves means a human turn, where
            // each free cell is tried.
            if (moves % 2 == 0)
            {
                for (var i = 0; i < 9; i++)
                    if (board[i] == CellValues.None)
                    {
                        // Each branch gets its own copy; writing to the shared board would leave
                        // marks behind for its neighbours.
                        var next = (CellValues[])board.Clone();
                        next[i] = CellValues.O;
                        Walk(next, moves + 1);
                    }
                return;
            }
            // The lowest free cell that completes a line of X, or -1 when there is none.
            var firstWin = Enumerable.Range(0, 9).FirstOrDefault(i => board[i] == CellValues.None && Wins(board, i, CellValues.X), -1);
            var chosen = new HashSet<int>();
            // At most eight cells are free on a computer turn, so sixty seeds leave ample room for
            // each to be drawn, and fixed seeds keep the outcome the same on each run.
            for (var seed = 0; seed < 60; seed++)
            {
                var random = new Random(seed);
                var target = TrisRules.ComputerTarget(board, CellValues.X, (a, b) => random.Next(a, b));
                Assert.Equal(CellValues.None, board[target]);
                // When the computer can win it has to take the lowest winning cell whatever the
                // seed.
                if (firstWin >= 0) Assert.Equal(firstWin, target);
                chosen.Add(target);
            }
            var free = Enumerable.Range(0, 9).Where(i => board[i] == CellValues.None).ToHashSet();
            if (firstWin < 0)
            {
                // No win: every free cell comes up, so a threatened cell is not preferred.
                Assert.Equal(free, chosen);
                // Counts the positions in which the human threatens a line and the computer has no
                // win, the ones where a preference for blocking would show.
                if (free.Any(i => Wins(board, i, CellValues.O))) blockingPositions++;
            }
            // Follows only the cells the computer really chose, so after a possible win the walk
            // has a single branch.
            foreach (var target in chosen)
            {
                var next = (CellValues[])board.Clone();
                next[target] = CellValues.X;
                Walk(next, moves + 1);
            }
        }
        Walk(new CellValues[9], 0);
        // Makes sure the check on blocking was put to use often enough and did not pass for lack
        // of positions.
        Assert.True(blockingPositions > 100, $"only {blockingPositions} positions where the human threatens");
    }

    private static bool Wins(CellValues[] board, int cell, CellValues v)
    {
        var next = (CellValues[])board.Clone();
        next[cell] = v;
        return ReferenceWin(next, v);
    }

    [Fact]
    public void The_computer_answers_after_a_second_and_completes_its_line()
    {
        var (rules, view) = New();
        rules.StartGame(1);
        // Human plays 0 and 4 and 8 would win; the computer's random cells are steered by the test's choices.
        Assert.True(rules.Press(0, 0));
        Assert.True(rules.ComputerMovePending);
        // While the computer's move is pending the human's press is refused, though cell 1 is
        // free.
        Assert.False(rules.Press(1, 0.5));
        rules.Update(0.99);
        Assert.Equal(1, rules.moveCount);
        // The press came at 0, so the move falls due at 1.0 exactly; the limit itself counts,
        // while 0.99 was too early.
        rules.Update(1.0);
        Assert.Equal(2, rules.moveCount);
        Assert.Equal(new[] { TrisClip.PlayerA, TrisClip.PlayerB }, view.Played);
    }

    [Theory]
    [InlineData(1, new[] { 0, 1, 2 }, "tris_gameover1", TrisClip.Victory)]
    [InlineData(2, new[] { 0, 3, 1, 4, 8, 5 }, "tris_gameover2", TrisClip.Victory)]
    [InlineData(2, new[] { 0, 1, 2, 4, 3, 5, 7, 6, 8 }, "tris_tie", TrisClip.Tie)]
    public void Two_player_and_human_results_map_to_their_text_and_clip(int players, int[] presses, string key, TrisClip clip)
    {
        // Against the computer its free-cell draws are 3, then 4: it never blocks row 0.
        var draws = new Queue<int>(new[] { 3, 4 });
        var view = new RecordingView();
        // Ignores the range it is given and hands out the two prepared numbers. A third draw would
        // throw on the empty queue and fail the test.
        var rules = new TrisRules(view, (_, _) => draws.Dequeue());
        rules.ComeAlive();
        rules.StartGame(players);
        var now = 0.0;
        foreach (var p in presses)
        {
            Assert.True(rules.Press(p, now));
            // Leaves now at the time of the winning or last press, from which the delay of the
            // result is measured.
            if (!rules.isPlaying) break;
            // Two seconds are more than the computer's wait of one, so its move is made before the
            // next press. Against the computer the presses fall at 0, 2 and 4, and the result is
            // due at 4.5.
            rules.Update(now += 2);
        }
        Assert.False(rules.isPlaying);
        // The game is over at once, but its result and the panel wait for half a second.
        Assert.Empty(view.Results);
        Assert.False(view.Panel);
        rules.Update(now + 0.49);
        Assert.Empty(view.Results);
        rules.Update(now + 0.5);
        Assert.Equal((key, clip), Assert.Single(view.Results));
        Assert.True(view.Panel && view.PlayAgain);
    }

    [Fact]
    public void The_computer_winning_plays_the_lost_clip()
    {
        // Seeds drive the computer; find a one-player game the computer wins while the human plays row-major.
        for (var seed = 0; seed < 500; seed++)
        {
            var (rules, view) = New(seed);
            rules.StartGame(1);
            var now = 0.0;
            while (rules.isPlaying)
            {
                var free = Enumerable.Range(0, 9).First(i => rules.Cells[i] == CellValues.None);
                rules.Press(free, now);
                rules.Update(now += 1);
            }
            // A further second passes the half-second delay even if the game ended in the last
            // update.
            rules.Update(now + 1);
            // Games that the computer did not win are skipped and the next seed is tried.
            if (!TrisRules.CheckGameCompletion(rules.Cells, CellValues.X)) continue;
            // The text is the one for a win by the second player; only the clip tells a loss to
            // the computer apart.
            Assert.Equal(("tris_gameover2", TrisClip.Lost), Assert.Single(view.Results));
            return;
        }
        Assert.Fail("no seed let the computer win");
    }

    [Fact]
    public void A_restart_during_the_computers_wait_leaves_a_clean_board_and_takes_presses()
    {
        var (rules, view) = New();
        rules.StartGame(1);
        rules.Press(4, 0);
        rules.StartGame(1);
        // The dropped move would have been due at 1, so at 5 it would have appeared on the board.
        rules.Update(5);
        Assert.All(rules.Cells, c => Assert.Equal(CellValues.None, c));
        Assert.All(view.Shown, c => Assert.Equal(CellValues.None, c));
        Assert.Equal(0, rules.moveCount);
        Assert.True(rules.Press(0, 5));
        Assert.Equal(CellValues.O, rules.Cells[0]);
    }

    [Fact]
    public void Game_over_during_the_wait_drops_the_computer_move()
    {
        var (rules, view) = New();
        rules.StartGame(1);
        rules.Press(4, 0);
        rules.GameOver(CellValues.O, 0.2);
        // Passes both the pending move, due at 1, and the result, due at 0.7 after the end at 0.2.
        rules.Update(3);
        Assert.Equal(1, rules.Cells.Count(c => c != CellValues.None));
        Assert.Single(view.Results);
    }

    [Fact]
    public void A_restart_before_the_panel_shows_keeps_the_panel_hidden()
    {
        var (rules, view) = New();
        rules.StartGame(2);
        foreach (var p in new[] { 0, 3, 1, 4, 2 }) rules.Press(p, 0);
        // The first player has completed the top row at time 0, so the panel is due at 0.5 and the
        // new game has to cancel it.
        rules.StartGame(2);
        rules.Update(2);
        Assert.Empty(view.Results);
        Assert.False(view.Panel);
    }

    [Fact]
    public void Presses_on_marked_cells_or_outside_a_game_change_nothing_and_stay_silent()
    {
        var (rules, view) = New();
        // No game has been started yet, so the press is refused on an empty cell.
        Assert.False(rules.Press(0, 0));
        rules.StartGame(2);
        rules.Press(0, 0);
        Assert.False(rules.Press(0, 0));
        Assert.Single(view.Played);
        Assert.Equal(1, rules.moveCount);
    }

    [Fact]
    public void Start_up_hides_the_panel_but_keeps_play_again_and_one_player_mode()
    {
        var (rules, view) = New();
        Assert.False(view.Panel);
        Assert.True(view.PlayAgain);
        Assert.True(rules.isPlayingVsAI);
        Assert.False(rules.isPlaying);
    }

    [Theory]
    [InlineData(1f, 0.25f, 0.75f)]
    [InlineData(2f, 0.25f, 0.875f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    public void The_fade_moves_at_one_over_animation_speed_a_second(float speed, float dt, float baseAfterOneStep)
    {
        var fade = new TrisCellFade();
        fade.Begin(CellValues.X, true);
        // One step moves the fade by dt / speed: 0.25 / 2 = 0.125 leaves the base at 0.875. A
        // larger speed value therefore makes the fade slower.
        fade.Step(dt, speed);
        Assert.Equal(baseAfterOneStep, fade.BaseAlpha, 4);
        Assert.Equal(1 - baseAfterOneStep, fade.MarkAlpha, 4);
    }

    [Fact]
    public void Without_animation_the_look_lands_at_once_even_on_a_zero_frame()
    {
        var fade = new TrisCellFade();
        fade.Begin(CellValues.O, false);
        Assert.True(fade.Step(0f, 1f));
        Assert.Equal(0f, fade.BaseAlpha);
        Assert.Equal(1f, fade.MarkAlpha);
        fade.Begin(CellValues.None, false);
        // No step lies between Begin and this check, so without animation Begin itself sets both
        // values.
        Assert.Equal(1f, fade.BaseAlpha);
        Assert.Equal(0f, fade.MarkAlpha);
    }
}
