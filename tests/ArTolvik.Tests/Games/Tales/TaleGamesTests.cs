/*
 * Exercises the small tale games on a headless engine: pig houses, a collection of two pig games,
 * a butterfly hunt, a two-scene page and picture steps that wrap. The pig-house tests get their
 * scene from Houses and play it through DragTo, which hands made-up ray hits to the game's Step,
 * so neither camera nor pointer takes part. The other tests build just the component they need and
 * call its methods directly. Where timing matters, the host is stepped between calls, because the
 * games advance with its frames.
 */
using System.Numerics;
using ArTolvik.Games.Tales;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;
using ArTolvik.Tests.App;

namespace ArTolvik.Tests.Games.Tales;

public sealed class TaleGamesTests : AppTestBase
{
    private static GameObject Child(GameObject parent, string name, Vector3 local, string tag = "")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>
    /// Builds two houses 10 units either side of the origin, each with a plot to drop on, three
    /// pieces stacked at heights 0, 1 and 2, and three start places at z = 5. The places differ
    /// from one another, so comparing positions tells which one a piece took. completedPositions is
    /// not set here: the tests read what PorkHouse itself put there.
    /// </summary>
    private (PorkHouseGame Game, PorkHouse A, PorkHouse B, GameObject Ground) Houses()
    {
        var root = new GameObject("pigs");
        var ground = Child(root, "Ground", Vector3.Zero, PorkHouseGame.PlaneTag);
        ground.AddComponent<BoxCollider>();
        PorkHouse House(string name, float x)
        {
            var go = Child(root, name, new Vector3(x, 0, 0));
            var plot = Child(go, "Plot", Vector3.Zero, PorkHouseGame.HouseTag);
            plot.AddComponent<BoxCollider>();
            var pieces = Enumerable.Range(0, 3).Select(i => { var p = Child(go, name + "Piece" + i, new Vector3(0, i, 0), PorkHouseGame.PieceTag); p.AddComponent<BoxCollider>(); return p; }).ToArray();
            var starts = Enumerable.Range(0, 3).Select(i => Child(go, name + "Start" + i, new Vector3(i, 0, 5))).ToArray();
            return go.AddComponent(new PorkHouse { pieces = pieces, beginPositions = starts }) as PorkHouse ?? throw new InvalidOperationException();
        }
        var a = House("A", -10);
        var b = House("B", 10);
        var game = root.AddComponent(new PorkHouseGame { pigHouses = new[] { a, b } }) as PorkHouseGame ?? throw new InvalidOperationException();
        // One frame passes before StartGame, so the components have been through their startup
        // when the game begins.
        host.Step();
        game.StartGame();
        return (game, a, b, ground);
    }

    /// <summary>
    /// The object must carry a collider, since the hit is built around it. Unless told otherwise,
    /// the hit lies at the origin, one unit away, facing up.
    /// </summary>
    private static RaycastHit Hit(GameObject go, Vector3? point = null, float distance = 1) => new(go.GetComponent<Collider>()!, point ?? Vector3.Zero, Vector3.UnitY, distance);

    /// <summary>
    /// Plays one whole drag as three Step calls: press on the piece, move over the ground, let go.
    /// The piece is at distance 1 and whatever lies under it at distance 2, as when a held piece
    /// covers its target. A null house means letting go over bare ground.
    /// </summary>
    private static void DragTo(PorkHouseGame game, GameObject piece, PorkHouse? house, GameObject ground)
    {
        game.Step(new[] { Hit(piece) }, down: true, held: true, up: false);
        game.Step(new[] { Hit(piece), Hit(ground, new Vector3(3, 0, 3), 2) }, down: false, held: true, up: false);
        var drop = house is null ? new[] { Hit(ground, null, 2) } : new[] { Hit(piece), Hit(house.Transform.Find("Plot")!.GameObject, null, 2) };
        game.Step(drop, down: false, held: false, up: true);
    }

    [Fact]
    public void The_kth_piece_placed_takes_the_kth_place_and_a_placed_piece_stays_put()
    {
        var (game, a, _, ground) = Houses();
        // Pieces 2 and 0 are placed in that order, so a piece's own index never matches its place:
        // piece 2 must land in place 0 and piece 0 in place 1.
        var order = new[] { a.pieces[2], a.pieces[0] };
        DragTo(game, order[0], a, ground);
        DragTo(game, order[1], a, ground);
        Assert.Equal(a.completedPositions[0], order[0].Transform.LocalPosition);
        Assert.Equal(a.completedPositions[1], order[1].Transform.LocalPosition);
        Assert.False(a.CanPickupPiece(order[0]));
        // A fresh press on the placed piece must leave the game holding nothing.
        game.Step(new[] { Hit(order[0]) }, down: true, held: true, up: false);
        Assert.Null(game.piece);
    }

    [Fact]
    public void A_piece_dropped_on_the_wrong_house_or_beside_the_houses_goes_back()
    {
        var (game, a, b, ground) = Houses();
        var piece = a.pieces[1];
        // Read after the game has started, so this is the place the piece is dragged from and has
        // to return to.
        var start = piece.Transform.LocalPosition;
        DragTo(game, piece, b, ground);
        Assert.Equal(start, piece.Transform.LocalPosition);
        DragTo(game, piece, null, ground);
        Assert.Equal(start, piece.Transform.LocalPosition);
        Assert.Empty(a.placedPieces);
        Assert.Empty(b.placedPieces);
    }

    [Fact]
    public void Completing_the_last_house_raises_the_games_completion_once()
    {
        var (game, a, b, ground) = Houses();
        int raised = 0;
        game.gameCompleted += () => raised++;
        // Six drags complete both houses. The count is read after the sixth, and again after one
        // more drag of a piece already placed, which must not raise the event a second time.
        foreach (var house in new[] { a, b })
            foreach (var p in house.pieces) DragTo(game, p, house, ground);
        Assert.Equal(1, raised);
        Assert.True(a.Completed() && b.Completed());
        DragTo(game, a.pieces[0], a, ground);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_reset_of_the_pig_games_does_not_count_a_completion_twice()
    {
        var root = new GameObject("collection");
        var g1 = Child(root, "g1", Vector3.Zero).AddComponent<PorkHouseGame>();
        var g2 = Child(root, "g2", Vector3.Zero).AddComponent<PorkHouseGame>();
        var collection = root.AddComponent(new PigCollectionGame { game1 = g1, game2 = g2 }) as PigCollectionGame ?? throw new InvalidOperationException();
        // Two resets in a row: if each one added its handler without removing the earlier one, a
        // single completion would be counted more than once.
        collection.ResetGame();
        collection.ResetGame();
        // Code outside the class cannot raise its event, so the delegate is read from the private
        // field of the same name that C# keeps behind it. Invoking it signals one completion of g1
        // without playing it.
        typeof(PorkHouseGame).GetField("gameCompleted", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(g1)
            .As<PorkHouseGame.StandardDelegate>()!.Invoke();
        Assert.Equal(1, collection.Completions);
    }

    /// <summary>
    /// Rounding up alone would not do for the last row: the ceiling of -1 is -1, while 0 is
    /// expected, so negative quantities are held at zero.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(1f, 1)]
    [InlineData(0.2f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void A_spawn_makes_the_quantity_rounded_up(float quantity, int made) =>
        Assert.Equal(made, TrePorcellinigGiocoFarfalla.PerSpawn(quantity));

    [Fact]
    public void Each_butterfly_counts_once_and_none_is_left_or_counted_after_the_end()
    {
        var game = new GameObject("butterflies").AddComponent(new TrePorcellinigGiocoFarfalla { seed = 7, timeToEnd = 2f, spawnInterval = 0.5f, spawnQuantity = 2.5f })
            as TrePorcellinigGiocoFarfalla ?? throw new InvalidOperationException();
        host.Step();
        game.StartGame();
        host.Step(3);
        // The list is a copy, so these butterflies can still be reached after the game has emptied
        // its own. There are 3 because a quantity of 2.5 is rounded up.
        var first = game.Butterflies.ToList();
        Assert.Equal(3, first.Count);
        first[0].Test();
        first[0].Test();
        first[0].Test();
        Assert.Equal(1, game.hitCount);
        // Runs past the 2 second limit, with the frames already stepped coming on top.
        host.StepSeconds(2.2f);
        Assert.False(game.playing);
        Assert.Empty(game.Butterflies);
        // Taken once the game is over, as the baseline for showing that further frames spawn
        // nothing.
        int spawned = game.Spawned;
        foreach (var b in first) if (!b.IsDestroyed) b.Test();
        host.Step(5);
        Assert.Equal(1, game.hitCount);
        Assert.Equal(spawned, game.Spawned);
        Assert.Equal("1", game.scoreText!.Value);
    }

    [Fact]
    public void Hansel_and_gretel_toggles_between_its_two_scenes()
    {
        var root = new GameObject("hansel");
        var objects = Enumerable.Range(0, 6).Select(i => Child(root, "o" + i, Vector3.Zero)).ToArray();
        var page = root.AddComponent(new HanselGretel
        {
            fatherStep0 = objects[0], motherStep0 = objects[1], text0 = objects[2],
            fatherStep1 = objects[3], motherStep1 = objects[4], text1 = objects[5],
        }) as HanselGretel ?? throw new InvalidOperationException();
        // The first check comes with no frame stepped, so the second scene must already be hidden
        // when the component has been added.
        bool[] Shown() => objects.Select(o => o.ActiveSelf).ToArray();
        Assert.Equal(new[] { true, true, true, false, false, false }, Shown());
        page.Next();
        Assert.Equal(new[] { false, false, false, true, true, true }, Shown());
        page.Next();
        Assert.Equal(0, page.index);
        Assert.Equal(new[] { true, true, true, false, false, false }, Shown());
    }

    /// <summary>
    /// The last row guards the empty case: an integer remainder by a count of 0 would throw, yet
    /// the answer must be 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(2, 3, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 0, 0)]
    public void Cleopatra_steps_wrap_forward(int current, int count, int next) => Assert.Equal(next, CleopatraSteps.Next(current, count));

    /// <summary>
    /// Going back stops at 0 instead of wrapping to the end, unlike going forward. The page built
    /// here has no pictures assigned, and both step calls must return quietly with the step still
    /// at 0.
    /// </summary>
    [Fact]
    public void Cleopatra_steps_clamp_backward_and_a_page_without_pictures_does_not_fail()
    {
        Assert.Equal(0, CleopatraSteps.Previous(0));
        Assert.Equal(1, CleopatraSteps.Previous(2));
        var empty = new GameObject("cleo").AddComponent<CleopatraSteps>();
        empty.SetNextStep();
        empty.SetPrevStep();
        Assert.Equal(0, empty.currentStep);
    }
}

/// <summary>
/// Lets a cast follow a call chain, as with the delegate read by reflection above. A null or an
/// object of another type gives null instead of an exception.
/// </summary>
internal static class CastExtensions
{
    public static T? As<T>(this object? o) where T : class => o as T;
}
