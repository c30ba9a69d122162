/*
 * Lints the demo's model puzzle slot as built and then once per theory row with one change. Build
 * makes a new slot for each test, so changes do not add up, and Find reaches the component to
 * damage. The first string of a row selects the change, the second is the end of the message that
 * names the object and field.
 */
using System.Text.Json.Nodes;
using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Lint;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Tests;

/// <summary>The model puzzle's contract, on the demo's own slot and on copies broken one way each.</summary>
public sealed class ModelPuzzleLintTests
{
    private static TestSlot Build() => TestSlot.Build(new ModelPuzzleContent());

    private static List<string> Lint(TestSlot built) => built.Lint(new ModelPuzzleLint());

    /// <summary>
    /// With an object name the search is limited to nodes of that name; without one it covers the
    /// whole slot and takes the first match in depth-first order.
    /// </summary>
    private static TemplateComponent Find(TemplateNode slot, string type, string? objectName = null) =>
        slot.DepthFirst().Where(n => objectName is null || n.Name == objectName).SelectMany(n => n.Components).First(c => c.Type == type);

    [Fact]
    public void TheDemoPuzzleKeepsItsContract()
    {
        using var built = Build();
        Assert.Empty(Lint(built));
    }

    public static TheoryData<string, string> Breakages => new()
    {
        { "loose piece", "ModelPuzzle/Puzzle_House/Roof: connectedTo: a piece that is not a base must attach to at least one piece" },
        { "still pieces", "ModelPuzzle/Puzzle_Tower: positionSpeed: the flight speed must be a number above 0, or the pieces never arrive" },
        { "gap", "ModelPuzzle/Wheel: modifiers: no sector covers 300-360 degrees: a spin landing there does nothing" },
        { "overlap", "ModelPuzzle/Wheel: modifiers: the sector 50-120 overlaps the one before it" },
        { "two wrong answers", "ModelPuzzle/Level_Lighthouse: engQuestions[1]: a question needs three wrong answers, this one has 2" },
        { "empty pool", "ModelPuzzle/Level_House: questions: the pool is empty: no bonus question could be asked in its languages" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void EachBreakageIsReportedWithItsObjectAndField(string breakage, string expected)
    {
        using var built = Build();
        var slot = built.Slot;
        var sectors = (JsonArray)Find(slot, "ModelPuzzleBonusWheel").Fields["modifiers"]!;
        switch (breakage)
        {
            case "loose piece":
                // The piece keeps its field with an empty list, so the rule must count the entries
                // and not just find the field.
                Find(slot, "ModelPuzzlePiece", "Roof").Set("connectedTo", new JsonArray());
                break;
            case "still pieces":
                slot.Children.Single(c => c.Name == "Puzzle_Tower").Components.Single(c => c.Type == "ModelPuzzleManager").Set("positionSpeed", 0);
                break;
            case "gap":
                // Index 5 is the sector from 300 to 360 degrees, so its removal leaves that gap at
                // the end of the circle.
                sectors.RemoveAt(5);
                break;
            case "overlap":
                // The sector keeps its end at 120 and now starts at 50, before its predecessor
                // ends.
                sectors[1]!["startAngle"] = 50;
                break;
            // One wrong answer is taken from the question at index 1, which leaves the 2 in the
            // message.
            case "two wrong answers":
                ((JsonArray)((JsonArray)Find(slot, "ModelPuzzleLevel", "Level_Lighthouse").Fields["engQuestions"]!)[1]!["wrongAnswers"]!).RemoveAt(0);
                break;
            case "empty pool":
                Find(slot, "ModelPuzzleLevel", "Level_House").Set("questions", new JsonArray());
                break;
        }
        var problems = Lint(built);
        // Only the end is compared, as the messages begin with the item's name, and further
        // problems are accepted.
        Assert.Contains(problems, p => p.EndsWith(expected, StringComparison.Ordinal));
    }
}
