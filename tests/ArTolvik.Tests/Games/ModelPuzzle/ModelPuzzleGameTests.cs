/*
 * Plays the puzzle page from level choice to result: confirming a level opens the info window,
 * PlayLevel bursts the model, and dragging the pieces back completes it. PuzzleTable builds the
 * page on the fixture's host and supplies the pointer and the clock, so things move only when a
 * test calls Seconds, Frame or Drag. The second test opens the result window directly to check its
 * star and point animation.
 */
using System.Numerics;
using ArTolvik.Easing;
using ArTolvik.Games.ModelPuzzle;
using ArTolvik.Tests.Localisation;

namespace ArTolvik.Tests.Games.ModelPuzzle;

/// <summary>The puzzle page as the demo content builds it, played with a pointer on a headless engine.</summary>
public sealed class ModelPuzzleGameTests : LocalisationFixture, IDisposable
{
    private readonly PuzzleTable table;

    public ModelPuzzleGameTests()
    {
        table = new PuzzleTable(host);
    }

    /// <summary>
    /// Disposing through the interface comes here, and the plain Dispose() below is the fixture's
    /// inherited one. The table goes first because it was built on the fixture's host.
    /// </summary>
    void IDisposable.Dispose()
    {
        table.Dispose();
        Dispose();
    }

    [Fact]
    public void TheHouseBurstsStaysOnThePageAndIsPutBackByDragsToACompletedResult()
    {
        var levels = table.Game.levelUi!;
        Assert.True(levels.IsOpen);
        levels.ConfirmSelection();
        Assert.True(table.Info.IsOpen);
        table.Info.PlayLevel();
        // Play begins only after the burst, so the pieces are not checked before these 2.2 s have
        // passed.
        table.Seconds(2.2f);
        Assert.True(table.Info.IsPlaying);
        var house = table.Puzzle("House");
        Assert.All(house.pieces, p => Assert.False(p.IsConnected));
        table.Seconds(2.5f);
        foreach (var p in house.pieces)
        {
            var at = p.Transform.Position;
            // After settling, each piece must lie on or just above the page and within 0.4 of its
            // centre, where it can still be reached.
            Assert.True(at.Y > -0.02f && at.Y < 0.3f && new Vector2(at.X, at.Z).Length() < 0.4f, $"{p.Name} at {at}");
        }
        var completed = 0;
        house.puzzleCompleted += () => completed++;
        foreach (var p in house.pieces)
        {
            // Taken before the drag so that a failure message can tell where the piece started.
            var at = p.Transform.Position;
            table.Drag(p, house.basePiece!);
            Assert.True(p.IsConnected, $"{p.Name} from {at}, now {p.Transform.Position}, kinematic {p.Body?.IsKinematic}, over ui {ArTolvik.Platform.UI.EventSystem.Current?.IsPointerOverGameObject()}, can interact {house.canInteract}");
            table.Seconds(1.5f);
        }
        // The event must fire once for the whole puzzle, not once for each piece; the result
        // window then opens by itself during the following seconds.
        Assert.Equal(1, completed);
        table.Seconds(2.5f);
        Assert.False(house.HasAnimatingPieces());
        Assert.Equal(ModelPuzzleGameInfoManager.VisState.Won, table.Info.State);
        Assert.True(table.Info.IsOpen);
        Assert.True(table.Info.starsObtained >= 2);
    }

    [Fact]
    public void TheResultsStarsAndPointsGrowOneAfterAnotherEvenWhenTheResultIsHiddenMidway()
    {
        table.Game.levelUi!.ConfirmSelection();
        table.Info.PlayLevel();
        table.Seconds(2.2f);
        var info = table.Info;
        // Counted before the window opens, because the two added points are the marks that follow
        // those already shown.
        var oldPoints = info.completionObjects.Count(m => m.ActiveSelf);
        info.Open(animate: true, pointsAdded: 2, updateStars: true);
        var stars = info.stars.Where(s => s.ActiveSelf).ToList();
        Assert.True(stars.Count >= 2, $"{stars.Count} stars shown");
        var marks = stars.Concat(info.completionObjects.Skip(oldPoints).Take(2)).ToList();
        // Marks waiting for their turn are active but at zero size, each with an easer that will
        // grow it.
        Assert.All(marks, m => Assert.Equal(Vector3.Zero, m.Transform.LocalScale));
        Assert.All(marks, m => Assert.NotNull(m.GetComponent<ScaleEaser>()));

        // 0.4 s apart: the first star is growing while the second still waits.
        table.Seconds(0.6f);
        Assert.True(stars[0].Transform.LocalScale.X > 0.2f, $"first star at {stars[0].Transform.LocalScale}");
        Assert.Equal(Vector3.Zero, stars[1].Transform.LocalScale);

        // Hidden before the rest have grown, then shown again without animation: every mark is whole.
        info.Close();
        table.Frame();
        info.Open(animate: false, pointsAdded: 0, updateStars: true);
        table.Frame();
        Assert.All(info.stars.Where(s => s.ActiveSelf), m => Assert.Equal(Vector3.One, m.Transform.LocalScale));

        // A fresh animated run after the interrupted one must also end at full size; the small
        // tolerance is for the eased scale.
        info.Open(animate: true, pointsAdded: 0, updateStars: true);
        table.Seconds(3f);
        Assert.All(info.stars.Where(s => s.ActiveSelf), m => Assert.True(Vector3.Distance(Vector3.One, m.Transform.LocalScale) < 1e-4f, $"{m.Name} at {m.Transform.LocalScale}"));
    }
}
