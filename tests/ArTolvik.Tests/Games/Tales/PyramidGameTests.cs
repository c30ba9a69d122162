using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Tests;
using ArTolvik.Games.ModelPuzzle;
using ArTolvik.Games.Tales;
using ArTolvik.Tests.Games.ModelPuzzle;
using ArTolvik.Tests.Localisation;

namespace ArTolvik.Tests.Games.Tales;

/// <summary>The Egyptian tale's pyramid as the demo content builds it, played with a pointer on a headless engine.</summary>
public sealed class PyramidGameTests : LocalisationFixture, IDisposable
{
    private readonly TopDownTable table;
    private readonly PyramidGame game;
    private readonly ModelPuzzleManager puzzle;

    public PyramidGameTests()
    {
        table = new TopDownTable(host, new PyramidContent(), slot => TestSlot.Component(slot, "ModelPuzzleManager").Set("seed", 7));
        game = table.Root.GetComponentInChildren<PyramidGame>()!;
        puzzle = game.puzzle!;
    }

    void IDisposable.Dispose()
    {
        table.Dispose();
        Dispose();
    }

    private void Seconds(float s) => table.Seconds(s);

    /// <summary>Presses on a piece, drags it over a few frames and lets go over the middle of the pyramid.</summary>
    private void DragOntoPyramid(ModelPuzzlePiece piece) => table.Drag(piece, puzzle.basePiece!);

    private void StartAndLetFall()
    {
        game.StartGame();
        Seconds(2.5f);
    }

    /// <summary>Drags the loose pieces in the given order, over and over, until none is left; a pass must place at least one.</summary>
    private void RebuildInOrder(int[] order)
    {
        for (var pass = 0; puzzle.pieces.Any(p => !p.IsConnected); pass++)
        {
            Assert.True(pass < puzzle.pieces.Length, "a whole pass over the loose pieces placed none");
            foreach (var index in order)
            {
                var piece = puzzle.pieces[index];
                if (piece.IsConnected) continue;
                var supported = piece.connectedTo.All(c => c.IsConnected);
                DragOntoPyramid(piece);
                Assert.Equal(supported, piece.IsConnected);
                Seconds(supported ? 1.5f : 0.8f);
            }
        }
    }

    [Fact]
    public void The_pyramid_stands_whole_and_still_until_the_game_starts()
    {
        Assert.Equal(PyramidContent.Tiers + 1, puzzle.pieces.Length);
        Assert.All(puzzle.pieces, p => Assert.True(p.IsConnected));
        Assert.False(puzzle.canInteract);
        Assert.True(game.startui!.ActiveSelf);
        Assert.False(game.winui!.ActiveSelf);
        // Each tier sits on the one below and the cap on the top tier.
        for (var i = 1; i < puzzle.pieces.Length; i++) Assert.Same(puzzle.pieces[i - 1], puzzle.pieces[i].connectedTo[0]);
        Assert.Same(puzzle.basePiece, puzzle.pieces[0].connectedTo[0]);

        StartAndLetFall();
        Assert.True(puzzle.canInteract);
        Assert.False(game.startui.ActiveSelf);
        Assert.All(puzzle.pieces, p => Assert.False(p.IsConnected));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { 4, 3, 2, 1, 0 })]
    [InlineData(new[] { 2, 4, 0, 3, 1 })]
    public void Completion_counts_once_when_every_piece_is_back_whatever_the_drag_order(int[] order)
    {
        StartAndLetFall();
        RebuildInOrder(order);
        Assert.Equal(1, game.Wins);
        Assert.False(game.Playing);
        Assert.False(puzzle.canInteract);
        Seconds(2.5f);
        Assert.False(puzzle.HasAnimatingPieces());
        Assert.True(game.winui!.ActiveSelf);

        // The puzzle may report itself complete again (a bonus connect, a second check): the game is won once.
        puzzle.CheckCompletion();
        puzzle.AddPieces(1);
        Assert.Equal(1, game.Wins);
    }

    [Fact]
    public void The_won_screen_waits_for_the_last_stone_to_land_and_playing_again_clears_it()
    {
        StartAndLetFall();
        foreach (var tier in puzzle.pieces[..^1])
        {
            DragOntoPyramid(tier);
            Seconds(1.5f);
        }
        DragOntoPyramid(puzzle.pieces[^1]);
        // The cap is still flying to its place on the frame it is dropped: won, but not shown yet.
        Assert.Equal(1, game.Wins);
        Assert.True(puzzle.HasAnimatingPieces());
        Assert.False(game.winui!.ActiveSelf);
        Seconds(2.5f);
        Assert.True(game.winui!.ActiveSelf);

        StartAndLetFall();
        Assert.False(game.winui.ActiveSelf);
        Assert.True(game.Playing);
        Assert.True(puzzle.canInteract);
        RebuildInOrder(new[] { 4, 3, 2, 1, 0 });
        Assert.Equal(2, game.Wins);
    }

    [Fact]
    public void A_tier_dropped_before_the_one_below_it_flies_back()
    {
        StartAndLetFall();
        var cap = puzzle.pieces[^1];
        DragOntoPyramid(cap);
        Assert.False(cap.IsConnected);
        Assert.Equal(0, game.Wins);
        Assert.True(game.Playing);
    }
}
