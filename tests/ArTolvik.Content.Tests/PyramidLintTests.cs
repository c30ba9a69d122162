/*
 * Builds the demo pyramid in memory and runs the pyramid lint over it, once as generated and once
 * per deliberate breakage. Lint reads the slot as it stands when called, so a test changes the
 * template tree first and lints afterwards.
 */
using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Lint;
using ArTolvik.Platform.Templates;
using System.Text.Json.Nodes;

namespace ArTolvik.Content.Tests;

/// <summary>The generated pyramid answers to the model puzzle's contract, and a broken copy is caught.</summary>
public sealed class PyramidLintTests
{
    private static TestSlot Build() => TestSlot.Build(new PyramidContent());

    private static List<string> Lint(TestSlot built) => built.Lint(new PyramidLint());

    [Fact]
    public void The_generated_pyramid_keeps_the_puzzle_contract()
    {
        using var built = Build();
        Assert.Empty(Lint(built));
    }

    [Theory]
    [InlineData("loose tier", "Test: Pyramid/Puzzle_Pyramid/Tier3: connectedTo: a piece that is not a base must attach to at least one piece")]
    [InlineData("no game", "Test: Pyramid: PyramidGame: the page has pieces but no game to start them")]
    public void A_broken_pyramid_is_reported(string breakage, string expected)
    {
        using var built = Build();
        var slot = built.Slot;
        // An emptied connectedTo leaves Tier3 attached to nothing, while the other case removes
        // the game component but keeps its pieces. Single throws if the generated page stops
        // having exactly one match, so a renamed tier cannot pass unnoticed.
        if (breakage == "loose tier")
            slot.DepthFirst().Single(n => n.Name == "Tier3").Components.Single(c => c.Type == "ModelPuzzlePiece").Set("connectedTo", new JsonArray());
        else
            slot.Components.RemoveAll(c => c.Type == "PyramidGame");
        Assert.Contains(expected, Lint(built));
    }
}
