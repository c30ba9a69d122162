/*
 * Tests the model puzzle's rules: which pieces may connect, how a stack is reset, thinned out and
 * refilled, how the clock counts, and which wheel sector holds an angle. Most tests build loose
 * pieces with Piece, where each level adds 0.02 in height, so a piece's Y tells what it stands on.
 * The house test takes its puzzle from the demo content through PuzzleTable, on the host inherited
 * from the fixture. The clock tests need no engine: the clock reads time through a delegate, and
 * the test moves it by assigning a variable.
 */
using System.Numerics;
using ArTolvik.Games.ModelPuzzle;
using ArTolvik.Platform;
using ArTolvik.Tests.Localisation;

namespace ArTolvik.Tests.Games.ModelPuzzle;

/// <summary>Pieces, clock, wheel and questions of the model puzzle, on small boards built here and on the demo's.</summary>
public sealed class ModelPuzzleRulesTests : LocalisationFixture
{
    /// <summary>
    /// The Top child is the spot where the next piece attaches, 0.02 above this one. With no
    /// connectedTo arguments the array is empty, not null; tests that need links between pieces
    /// made earlier or later assign connectedTo afterwards.
    /// </summary>
    private static T Piece<T>(string name, params ModelPuzzlePiece[] connectedTo) where T : ModelPuzzlePiece, new()
    {
        var go = new GameObject(name);
        var piece = go.AddComponent<T>();
        piece.connectedTo = connectedTo;
        var top = new GameObject(name + "Top");
        top.Transform.SetParent(go.Transform, false);
        top.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        piece.outwardConnectionLocator = top.Transform;
        return piece;
    }

    [Theory]
    // connectedTo connected, drop target connected -> can connect
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void APlainPieceNeedsItsConnectionsAndAConnectedTarget(bool supportsConnected, bool targetConnected, bool expected)
    {
        // Support A is connected in all rows, so the second row fails only for the loose target
        // and the third only for the loose support B.
        var a = Piece<ModelPuzzlePiece>("A");
        var b = Piece<ModelPuzzlePiece>("B");
        var target = Piece<ModelPuzzlePiece>("Target");
        var piece = Piece<ModelPuzzlePiece>("P", a, b);
        a.IsConnected = true;
        b.IsConnected = supportsConnected;
        target.IsConnected = targetConnected;
        Assert.Equal(expected, piece.CanConnectTo(target));
    }

    [Theory]
    // flag, floors connected (f1, f2), target connected, target is itself -> expected
    [InlineData(false, true, false, true, false, true)]   // any one floor in place will do
    [InlineData(false, false, false, true, false, false)] // none of its places is in place
    [InlineData(false, true, true, false, false, false)]  // the drop target is loose
    [InlineData(false, true, true, true, true, false)]    // never onto itself
    [InlineData(true, true, false, true, false, false)]   // all of them needed
    [InlineData(true, true, true, false, false, true)]    // all in place: the target is not looked at
    public void ATowerFloorTakesAnyFreeFloorOrNeedsThemAll(bool all, bool f1, bool f2, bool targetConnected, bool self, bool expected)
    {
        var floor1 = Piece<ModelPuzzlePiece>("F1");
        var floor2 = Piece<ModelPuzzlePiece>("F2");
        var target = Piece<ModelPuzzlePiece>("Target");
        var piece = Piece<PisaTowerPuzzlePiece>("Top", floor1, floor2);
        piece.requiresAllConnectionsToBeSet = all;
        floor1.IsConnected = f1;
        floor2.IsConnected = f2;
        target.IsConnected = targetConnected;
        Assert.Equal(expected, piece.CanConnectTo(self ? piece : target));
    }

    [Fact]
    public void APieceThatAttachesToNothingIsRefusedInsteadOfCrashing()
    {
        // The target is connected here, which rules out a loose target as the cause: the refusals
        // come from the empty connectedTo. Connect and ResetPiece must report failure by returning
        // false rather than by throwing.
        var target = Piece<ModelPuzzlePiece>("Target");
        target.IsConnected = true;
        var broken = Piece<ModelPuzzlePiece>("Broken");
        Assert.False(broken.CanConnectTo(target));
        Assert.False(broken.Connect(true));
        Assert.False(broken.ResetPiece());
        var tower = Piece<PisaTowerPuzzlePiece>("BrokenFloor");
        Assert.False(tower.CanConnectTo(target));
        Assert.False(tower.Connect(true));
    }

    [Fact]
    public void AFlightWithAFixedStepArrivesWithinBoundedFrames()
    {
        var position = new Vector3(0.2f, 0.1f, -0.15f);
        var rotation = Quaternion.CreateFromYawPitchRoll(2f, 0.5f, 1f);
        var frames = 0;
        // FlightStep moves position and rotation through the ref arguments and returns true on
        // arrival. The loop body is the guard: the 600th step without arrival, 10 simulated
        // seconds at 1/60 s each, fails the test instead of hanging it.
        while (!ModelPuzzlePiece.FlightStep(ref position, ref rotation, Vector3.Zero, Quaternion.Identity, 1f / 60f, 3f, 240f))
            Assert.True(++frames < 600, $"still flying after {frames} frames at {position}");
        Assert.True(position.Length() < 0.02f);
        Assert.Equal(0f, ModelPuzzlePiece.AngleBetween(Quaternion.Identity, Quaternion.Identity));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 3, 2, 1, 0 })]
    [InlineData(new[] { 2, 0, 3, 1 })]
    public void ATowerResetsInAnyOrderOfItsPieces(int[] order)
    {
        // The numbers in order index the array all: 0 to 2 are the floors from the bottom up and 3
        // is the bells. Only the manager's list is shuffled; the links stay the same, so each
        // order must end in the same tower.
        var manager = new GameObject("Puzzle").AddComponent<ModelPuzzleManager>();
        var plinth = Piece<ModelPuzzlePiece>("Plinth");
        plinth.isBase = true;
        var floors = new List<ModelPuzzlePiece>();
        for (var i = 0; i < 3; i++) floors.Add(Piece<PisaTowerPuzzlePiece>("Floor" + i));
        // Each floor names only the plinth and the floor under it: a reset from last to first meets floors whose support has no place yet.
        floors[0].connectedTo = new[] { plinth };
        floors[1].connectedTo = new[] { floors[0] };
        floors[2].connectedTo = new[] { floors[1] };
        var bells = Piece<PisaTowerPuzzlePiece>("Bells", floors[2]);
        var all = floors.Append(bells).ToArray();
        manager.basePiece = plinth;
        manager.pieces = order.Select(i => all[i]).ToArray();
        manager.Reset();
        Assert.All(all, p => Assert.True(p.IsConnected, p.Name));
        // The plinth's top is at 0.02, so floor 0 stands at 0.02, floor 1 at 0.04, floor 2 at 0.06
        // and the bells at 0.08. The second Reset starts from a finished tower and must give the
        // same heights, not stack them further.
        Assert.Equal(0.02f, floors[0].Transform.Position.Y, 4);
        Assert.Equal(0.08f, bells.Transform.Position.Y, 4);
        manager.Reset();
        Assert.Equal(0.04f, floors[1].Transform.Position.Y, 4);
    }

    [Fact]
    public void RemovalsTakeTheFirstPieceWithNothingOnItAndAdditionsTheFirstPlaceable()
    {
        var table = new PuzzleTable(host);
        var house = table.Puzzle("House");
        house.GameObject.SetActive(true);
        house.Reset();
        var (walls, roof, chimney) = (house.pieces[0], house.pieces[1], house.pieces[2]);
        house.RemovePieces(2);
        // The chimney had nothing on it; then the roof, once the chimney was off.
        Assert.False(chimney.IsConnected);
        Assert.False(roof.IsConnected);
        Assert.True(walls.IsConnected);
        var completed = 0;
        house.puzzleCompleted += () => completed++;
        // The roof has to come back first, because the chimney stands on it. One piece is then
        // still missing, so the completion event must not have fired yet.
        house.AddPieces(1);
        Assert.True(roof.IsConnected);
        Assert.False(chimney.IsConnected);
        Assert.Equal(0, completed);
        house.AddPieces(1);
        Assert.True(chimney.IsConnected);
        Assert.Equal(1, completed);
        // On a complete puzzle the two calls with a count of zero raise the completion event once
        // more between them, which takes the count from 1 to 2.
        house.AddPieces(0);
        house.RemovePieces(0);
        Assert.Equal(2, completed);
        table.Dispose();
    }

    [Theory]
    [InlineData(50f, 3, 5)]
    [InlineData(45f, 3, 5)]
    [InlineData(30f, 2, 2)]
    [InlineData(25f, 2, 2)]
    [InlineData(10f, 1, 1)]
    [InlineData(0.1f, 1, 1)]
    [InlineData(0f, 0, 0)]
    public void StarsAndPointsFromTheTimeLeft(float remaining, int stars, int points)
    {
        // PointsFor gets the expected stars, not the result of Stars, so each mapping is checked
        // on its own. The rows show that 45 s still earns three stars and 25 s two, and that any
        // time above zero, even 0.1 s, earns one.
        Assert.Equal(stars, ModelPuzzleClock.Stars(remaining));
        Assert.Equal(points, ModelPuzzleClock.PointsFor(stars));
    }

    [Fact]
    public void HalfTimeHalvesWhatIsLeftAndAFreezeHoldsTheClockAndItsStars()
    {
        // The lambda captures this variable, so assigning it moves the clock. Started at 100 for
        // 60 s, it has 40 s left at 120 and 20 s after halving; ResetTime then gives a full 60 s
        // counted from 120.
        var now = 100f;
        var clock = new ModelPuzzleClock(() => now);
        clock.Start(60);
        now = 120;
        Assert.Equal(40f, clock.Remaining, 3);
        clock.HalfTime();
        Assert.Equal(20f, clock.Remaining, 3);
        clock.ResetTime();
        Assert.Equal(60f, clock.Remaining, 3);
        now = 130;
        clock.FreezeTime(10);
        Assert.Equal(50f, clock.Remaining, 3);
        now = 139.5f;
        Assert.True(clock.TickFreeze());
        Assert.Equal(50f, clock.Remaining, 3);
        Assert.Equal(3, ModelPuzzleClock.Stars(clock.Remaining));
        // The freeze began at 130 with 50 s left and lasted until 140. This tick comes 0.5 s late,
        // and that half second counts as played: 50 - 0.5 = 49.5.
        now = 140.5f;
        Assert.False(clock.TickFreeze());
        Assert.Equal(49.5f, clock.Remaining, 3);
        clock.Pause();
        now = 200;
        Assert.Equal(49.5f, clock.Remaining, 3);
        clock.Resume();
        Assert.Equal(49.5f, clock.Remaining, 3);
    }

    [Fact]
    public void EveryIntegerAngleFallsInExactlyTheSectorThatHoldsIt()
    {
        var sectors = ArTolvik.Content.Demo.Games.ModelPuzzleContent.Sectors
            .Select(s => new WheelModifier { modifierName = s.Name, startAngle = s.Start, endAngle = s.End }).ToArray();
        for (var a = 0; a < 360; a++)
        {
            // A sector includes its start angle and excludes its end, so an angle shared by two
            // neighbours belongs to the one that starts there. Find does not wrap: 360 finds
            // nothing, so a caller must bring angles into 0 up to, but not including, 360.
            var hit = WheelModifier.Find(sectors, a);
            Assert.NotNull(hit);
            Assert.True(hit!.startAngle <= a && a < hit.endAngle);
        }
        Assert.Null(WheelModifier.Find(sectors, 360f));
        Assert.Same(sectors[1], WheelModifier.Find(sectors, 60f));
    }
}
