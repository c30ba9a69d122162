/*
 * Plays the Tabula page through its interface: clicks start and stop games, drags move balls, and
 * table.Seconds, Frame and Settle let engine time pass. Turn numbers carry the player: even turns
 * belong to player 0 and odd ones to player 1, who is the computer in single-player games. The
 * helpers start a game and play fixed winning sequences, which only work from the start positions.
 * Since hops, slides and point sequences take time, the waits between steps are part of each test:
 * a drag made too early is not accepted.
 */
using ArTolvik.Games.Tabula;
using ArTolvik.Platform;
using ArTolvik.Tests.Localisation;
using static ArTolvik.Games.Frame.MainGameUIManager;

namespace ArTolvik.Tests.Games.Tabula;

/// <summary>The Tabula page as the demo content builds it, played with a pointer on a headless engine.</summary>
public sealed class TabulaGameTests : LocalisationFixture, IDisposable
{
    /// <summary>Player 0 wins a point started by player 0: 1 -> 8, (1: 0 -> 1), 7 -> 0 gives the line 0-8-4.</summary>
    public static readonly (int From, int To)[] WinWhenPlayer0Starts = { (1, 8), (0, 1), (7, 0) };

    /// <summary>Player 0 wins a point started by player 1: (0 -> 8), 1 -> 0, (8 -> 1), 7 -> 8 gives 0-8-4.</summary>
    public static readonly (int From, int To)[] WinWhenPlayer1Starts = { (0, 8), (1, 0), (8, 1), (7, 8) };

    /// <summary>
    /// The test framework creates a new instance of this class for each test, so no board, score or
    /// sound carries over from one test to the next.
    /// </summary>
    private readonly TabulaTable table;

    public TabulaGameTests()
    {
        table = new TabulaTable(host);
    }

    /// <summary>
    /// Listing IDisposable again on this class makes a call through the interface arrive here. The
    /// inner Dispose() is the inherited one, since an explicit implementation cannot be called by
    /// its plain name. The table goes first because it was built on the fixture's host.
    /// </summary>
    void IDisposable.Dispose()
    {
        table.Dispose();
        Dispose();
    }

    private TabulaGameManager Game => table.Game;

    private void StartTwoPlayers()
    {
        // SetPlayerMode toggles between the modes, so it may only be called when the page is in
        // the other one.
        if (table.Ui.IsSinglePlayer) table.Ui.SetPlayerMode();
        table.Ui.StartGameClicked();
        table.Settle(1.5f);
        Assert.True(Game.playEnabled);
    }

    private void StartOnePlayer(int difficulty)
    {
        if (!table.Ui.IsSinglePlayer) table.Ui.SetPlayerMode();
        // In single-player mode the first click leads to the choice of difficulty and the second
        // one starts the game. Unlike StartTwoPlayers this does not wait for the balls, so callers
        // settle the table themselves.
        table.Ui.StartGameClicked();
        table.Ui.SetDifficulty(table.Ui.difficultyChecks[difficulty]);
        table.Ui.StartGameClicked();
    }

    private void Play((int From, int To)[] moves)
    {
        foreach (var (from, to) in moves)
        {
            var turn = Game.turn;
            table.Drag(from, to);
            // A refused drag leaves the turn unchanged and fails here, at the move that caused it.
            // The 0.7 s afterwards lets the ball come to rest before the next drag.
            Assert.Equal(turn + 1, Game.turn);
            table.Seconds(0.7f);
        }
    }

    private void PlayPoint() => Play(Game.turn % 2 == 0 ? WinWhenPlayer0Starts : WinWhenPlayer1Starts);

    [Fact]
    public void TwoPlayersPlayAPointByDragsAndTheNextStartsWithTheOtherPlayerOnAFreshBoard()
    {
        StartTwoPlayers();
        Assert.Equal(0, Game.turn);
        Assert.Equal(TabulaGameManager.TurnPlayer1Key, Game.HintKey);
        PlayPoint();
        Assert.False(Game.playEnabled);
        table.Settle(3f);
        Assert.Equal(1, Game.player0Score);
        Assert.Equal("1", table.Ui.player0ScoreText!.Value);
        Assert.Equal(-1, table.Ui.prevResult);
        Assert.True(Game.playEnabled);
        // The point's three moves had brought the turn to 3. The new point does not count on from
        // there but begins at 1, which makes player 1 the starter.
        Assert.Equal(1, Game.turn);
        Assert.Equal(new[] { 1, 4, 7 }, table.Nodes(0));
        Assert.Equal(new[] { 0, 3, 5 }, table.Nodes(1));
        Assert.Equal(TabulaGameManager.TurnPlayer2Key, Game.HintKey);
    }

    [Theory]
    [InlineData(7, 7)]  // its own node
    [InlineData(7, 0)]  // occupied
    [InlineData(7, 2)]  // not connected
    public void AnIllegalDropSlidesBackAndKeepsTheTurn(int from, int to)
    {
        StartTwoPlayers();
        table.Drag(from, to);
        Assert.Equal(0, Game.turn);
        table.Seconds(0.7f);
        Assert.Equal(new[] { 1, 4, 7 }, table.Nodes(0));
        // Node 7 is the home of player 0's third ball, and all rows drag from it. The ball itself
        // has to be back exactly on the node, not just recorded there.
        Assert.Equal(Game.nodes[7].Transform.Position, Game.ballsPlayer0[2].Transform.Position);
    }

    [Theory]
    [InlineData(0)]  // the other player's ball
    [InlineData(2)]  // an empty node
    public void TouchingWhatIsNotYoursStartsNoDrag(int node)
    {
        StartTwoPlayers();
        // Node 8 is free and connected to both nodes, so the drop would be legal and only the
        // choice of ball can be refused.
        table.Drag(node, 8);
        Assert.False(Game.isDragging);
        Assert.Equal(0, Game.turn);
        Assert.Equal(new[] { 0, 3, 5 }, table.Nodes(1));
    }

    [Fact]
    public void NoDragIsTakenWhileTheBallsHopHome()
    {
        // StartTwoPlayers is not used here because it waits until the balls are home. The single
        // toggle relies on the page opening in single-player mode. The drag from 1 to 8 would be
        // legal once play is enabled.
        table.Ui.SetPlayerMode();
        table.Ui.StartGameClicked();
        table.Frame();
        Assert.True(Game.AnyBallMoving);
        table.Drag(1, 8);
        Assert.Equal(0, Game.turn);
        table.Settle(1f);
        Assert.Equal(new[] { 1, 4, 7 }, table.Nodes(0));
    }

    [Theory]
    [InlineData(true, false, "player2WinEn", "Win")]
    [InlineData(false, false, "player1WinEn", "Win")]
    [InlineData(false, true, "player1WinEn", "GameOver")]
    public void NineAllAndThePointThatEndsTheGame(bool player1Wins, bool singlePlayer, string banner, string jingle)
    {
        if (singlePlayer) StartOnePlayer(0);
        else StartTwoPlayers();
        table.Settle(1.5f);
        // Setting the scores directly saves playing 18 points; the next point then decides the
        // game. Banners count players from one, so a win of player 0 shows player1WinEn.
        Game.player0Score = 9;
        Game.player1Score = 9;
        var music = TabulaTable.Sound(table.Root, "Music");
        Assert.True(music.IsPlaying);
        if (player1Wins)
        {
            // Player 1 moves first: 3 -> 8, (0: 1 -> 2), 0 -> 1 gives the line 1-8-5.
            Game.turn = 1;
            // Player 0's move from 1 to 2 is needed as well: it frees node 1 for the last move.
            Play(new[] { (3, 8), (1, 2), (0, 1) });
        }
        else if (!singlePlayer)
        {
            Play(WinWhenPlayer0Starts);
        }
        else
        {
            // Against the computer the human's winning point is the same sequence, started as a drop starts it.
            Game.StartRoutine(Game.GameOverRoutine(false));
        }
        // The point sequence: 0.25 s, 0.25 s per ball, 1 s; the jingle plays right after (the drags waited 0.7 s already).
        table.Seconds(singlePlayer ? 2.2f : 1.5f);
        // Both ways are now 2.2 s into the point sequence, which takes 0.25 + 3 * 0.25 + 1 = 2 s
        // for three balls.
        Assert.False(Game.playEnabled);
        Assert.Equal(player1Wins ? 10 : 9, Game.player1Score);
        Assert.Equal(player1Wins ? 9 : 10, Game.player0Score);
        var banners = new Dictionary<string, GameObject?>
        {
            ["player1WinIta"] = table.Ui.player1WinIta, ["player2WinIta"] = table.Ui.player2WinIta,
            ["player1WinEn"] = table.Ui.player1WinEn, ["player2WinEn"] = table.Ui.player2WinEn,
        };
        foreach (var (name, b) in banners) Assert.Equal(name == banner, b!.ActiveSelf);
        Assert.True(TabulaTable.Sound(table.Root, jingle).IsPlaying);
        Assert.False(TabulaTable.Sound(table.Root, jingle == "Win" ? "GameOver" : "Win").IsPlaying);
        Assert.False(music.IsPlaying);
        Assert.False(Game.InPlay);
        // A new game carries the alternation on and starts from nothing.
        var nextStarter = Game.prevTurn == 0 ? 1 : 0;
        table.Ui.StartGameClicked();
        // Single-player mode needs this second click to get past the choice of difficulty.
        if (singlePlayer) table.Ui.StartGameClicked();
        table.Settle(1.5f);
        Assert.Equal(nextStarter, Game.turn);
        Assert.Equal(0, Game.player0Score + Game.player1Score);
    }

    [Fact]
    public void StoppingInTheMiddleOfAComputerMoveLeavesTheBoardAtTheStartAndTheGameIdle()
    {
        StartOnePlayer(2);
        table.Settle(1.5f);
        table.Drag(1, 8);
        table.Seconds(1.3f);
        Assert.True(Game.ComputerMoving);
        Assert.Contains(Game.ballsPlayer1, b => b.IsMoving);
        // The turn is read in the middle of the computer's move. If the stopped move still ran to
        // its end, the turn would go up by one and the comparison below would fail.
        var turn = Game.turn;
        table.Ui.StopClicked();
        table.Settle(3f);
        Assert.True(Game.IsIdle);
        Assert.Equal(turn, Game.turn);
        Assert.Equal(new[] { 1, 4, 7 }, table.Nodes(0));
        Assert.Equal(new[] { 0, 3, 5 }, table.Nodes(1));
        for (var i = 0; i < 3; i++) Assert.Equal(Game.Player1StartNodes[i].Transform.Position, Game.ballsPlayer1[i].Transform.Position);
        Assert.Equal(0, Game.player0Score + Game.player1Score);
        Assert.False(TabulaTable.Sound(table.Root, "Music").IsPlaying);
    }

    [Fact]
    public void StoppingDuringAPointSequenceKeepsPlayOff()
    {
        StartTwoPlayers();
        // Only the first two moves go through Play. The winning one is dragged by hand, because
        // Play would wait 0.7 s and the stop has to come 0.3 s into the sequence. The 5 s
        // afterwards outlast the rest of that sequence, so a leftover step that enabled play again
        // would show.
        Play(WinWhenPlayer0Starts[..2]);
        table.Drag(7, 0);
        table.Seconds(0.3f);
        table.Ui.StopClicked();
        table.Settle(5f);
        Assert.False(Game.playEnabled);
        Assert.True(Game.IsIdle);
        Assert.Equal(new[] { 1, 4, 7 }, table.Nodes(0));
    }

    [Fact]
    public void TheComputerThinksMovesAndHandsTheTurnBack()
    {
        StartOnePlayer(2);
        table.Settle(1.5f);
        Assert.Equal(0, Game.turn);
        Assert.Equal(TabulaGameManager.TurnYouKey, Game.HintKey);
        table.Drag(1, 8);
        // One frame after the drop the hint already names the computer, although its move takes
        // much longer. After 2.2 s it has moved, and turn 2 is the human's again.
        table.Frame();
        Assert.Equal(TabulaGameManager.TurnComputerKey, Game.HintKey);
        table.Seconds(2.2f);
        Assert.False(Game.ComputerMoving);
        Assert.Equal(2, Game.turn);
        Assert.Contains("AI - performing", string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.Equal(TabulaGameManager.TurnYouKey, Game.HintKey);
    }

    [Fact]
    public void LosingThePagePausesTheMusicAndFindingItResumesIt()
    {
        StartTwoPlayers();
        var music = TabulaTable.Sound(table.Root, "Music");
        Assert.True(music.IsPlaying);
        table.Page.isTrackingTest = false;
        table.Frame();
        Assert.True(music.IsPaused);
        table.Page.isTrackingTest = true;
        table.Frame();
        Assert.False(music.IsPaused);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void SlidesEndWithOneOfTwoClicksAndHopsAreSilent()
    {
        StartTwoPlayers();
        // The balls have just hopped home, and -1 shows that no click was chosen for it.
        Assert.All(Game.ballsPlayer0.Concat(Game.ballsPlayer1), b => Assert.Equal(-1, b.LastClick));
        var clicks = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            var ball = Game.ballsPlayer0[0];
            var node = ball.container!;
            ball.GoToPosition(node.Transform.Position + new System.Numerics.Vector3(0.01f, 0, 0), true, false);
            table.Seconds(0.6f);
            clicks.Add(ball.LastClick);
            // The ball is put back because the slide's target is measured from the node; otherwise
            // the next round would start where it should end. With an even choice, twelve slides
            // would all give the same click about once in 2048 runs.
            ball.GoToPosition(node.Transform.Position, false, false);
        }
        Assert.Equal(new[] { 0, 1 }, clicks.OrderBy(c => c));
    }
}
