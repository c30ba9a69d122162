/*
 * Checks the Tabula board lint against the board the demo generates and against copies with one
 * thing broken. A test builds a fresh slot, edits its component fields as JSON, then lints the
 * edited tree and looks for the expected message. The small helpers find the game manager, a node
 * by its number, and the reference form the fields hold.
 */
using System.Text.Json.Nodes;
using ArTolvik.Content.Demo.Games;
using ArTolvik.Content.Lint;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Tests;

/// <summary>The Tabula board's contract, on the demo's own slot and on copies broken one way each.</summary>
public sealed class TabulaLintTests
{
    private static TestSlot Build() => TestSlot.Build(new TabulaContent());

    private static List<string> Lint(TestSlot built) => built.Lint(new TabulaLint());

    private static TemplateComponent Game(TemplateNode slot) => slot.Components.Single(c => c.Type == "TabulaGameManager");

    /// <summary>
    /// Looks only at direct children, Board and then "Node" plus the number, and throws if either
    /// is missing or doubled.
    /// </summary>
    private static TemplateComponent Node(TemplateNode slot, int k) =>
        slot.Children.Single(c => c.Name == "Board").Children.Single(c => c.Name == "Node" + k).Components.Single(c => c.Type == "TabulaNode");

    /// <summary>
    /// Paths start below the template's root, so Ref("Node2") points at Page/Tabula/Board/Node2.
    /// The target is not looked up, which lets the cases refer to "Nowhere".
    /// </summary>
    private static JsonObject Ref(string below) => TemplateComponent.Ref("Page/Tabula/Board/" + below);

    [Fact]
    public void TheDemoBoardKeepsItsContract()
    {
        using var built = Build();
        Assert.Empty(Lint(built));
    }

    /// <summary>
    /// The first string picks the breakage in the switch below; the second is the end of the
    /// message it must cause.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "unreachable", "Node2: connections: no line leads here from Node0: a ball here could never be reached" },
        { "line to nowhere", "centralNodeWinConnections[0]: 'Page/Tabula/Board/Nowhere' is not a node of the board" },
        { "line off centre", "centralNodeWinConnections[1]: the line does not go through a central node" },
        { "shared start", "Player1StartNodes: Node1 is the start node of two balls" },
        { "missing start", "Player0StartNodes: 2 start nodes for 3 balls" },
        { "connection to nowhere", "Node5: connections: 'Page/Tabula/Board/Wood' is not a node of the board" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void EachBreakageIsReportedWithItsObjectAndField(string breakage, string expected)
    {
        using var built = Build();
        var slot = built.Slot;
        var game = Game(slot);
        switch (breakage)
        {
            case "unreachable":
                // A node counts as reachable through the lines that lead to it, so the entries for
                // Node2 are taken out of the lists of all nodes from Node0 to Node8. ToList copies
                // the matches first, because removing from the array while enumerating it would
                // fail.
                for (var k = 0; k < 9; k++)
                {
                    var list = (JsonArray)Node(slot, k).Fields["connections"]!;
                    foreach (var entry in list.Where(e => TemplateRefs.PathOf(e)!.EndsWith("/Node2", StringComparison.Ordinal)).ToList()) list.Remove(entry);
                }
                break;
            case "line to nowhere":
                ((JsonArray)((JsonArray)game.Fields["centralNodeWinConnections"]!)[0]!["winConnections"]!)[0] = Ref("Nowhere");
                break;
            case "line off centre":
                ((JsonArray)((JsonArray)game.Fields["centralNodeWinConnections"]!)[1]!["winConnections"]!)[1] = Ref("Node2");
                break;
            // Only one ball of player 1 is moved; the message needs another ball that already
            // starts on Node1.
            case "shared start":
                ((JsonArray)game.Fields["Player1StartNodes"]!)[0] = Ref("Node1");
                break;
            // Dropping index 2 leaves indexes 0 and 1, hence "2 start nodes for 3 balls".
            case "missing start":
                ((JsonArray)game.Fields["Player0StartNodes"]!).RemoveAt(2);
                break;
            case "connection to nowhere":
                ((JsonArray)Node(slot, 5).Fields["connections"]!).Add(Ref("Wood"));
                break;
        }
        var problems = Lint(built);
        // Compares only the ending, since the full line begins with the item and object path. One
        // breakage may cause further problems, so the list needs to contain the expected one, not
        // equal it.
        Assert.Contains(problems, p => p.EndsWith(expected, StringComparison.Ordinal));
        // "Test" is the item name TestSlot hands to the lint, and it must lead all the reported
        // lines.
        Assert.All(problems, p => Assert.StartsWith("Test: ", p));
    }
}
