using System.Text.Json.Nodes;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Lint;

/// <summary>
/// What the Tabula game needs of its content: a game component with its nodes, every node reachable from every
/// other along the lines, connections and winning lines that name board nodes, winning lines through the centre,
/// as many start nodes as balls for each player, and start nodes that are board nodes and free (no two balls on one).
/// </summary>
public sealed class TabulaLint : ILintRule
{
    public string Game => "Tabula";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        var problems = new List<LintProblem>();
        var games = slot.Components("TabulaGameManager").ToList();
        if (games.Count != 1)
        {
            problems.Add(slot.Problem(slot.Slot.Name, "TabulaGameManager", $"the slot needs exactly one game component, found {games.Count}"));
            return problems;
        }
        var (gamePath, game) = games[0];
        var refs = new TemplateRefs(slot.Handler);
        var nodeComponents = new Dictionary<TemplateNode, TemplateComponent>(ReferenceEqualityComparer.Instance);
        var nodes = new List<TemplateNode>();
        foreach (var entry in TemplateRefs.List(game, "nodes"))
        {
            var node = refs.Resolve(entry);
            var component = node?.Components.FirstOrDefault(c => c.Type == "TabulaNode");
            if (node is null || component is null)
            {
                problems.Add(slot.Problem(gamePath, "nodes", $"'{TemplateRefs.PathOf(entry) ?? entry?.ToJsonString()}' is not a board node"));
                continue;
            }
            nodes.Add(node);
            nodeComponents[node] = component;
        }
        if (nodes.Count == 0)
        {
            problems.Add(slot.Problem(gamePath, "nodes", "the board has no nodes"));
            return problems;
        }

        bool IsNode(TemplateNode? n) => n is not null && nodeComponents.ContainsKey(n);

        // Every connection leads to a board node; every node can be reached from the first one.
        var neighbours = new Dictionary<TemplateNode, List<TemplateNode>>(ReferenceEqualityComparer.Instance);
        foreach (var node in nodes)
        {
            var list = new List<TemplateNode>();
            foreach (var entry in TemplateRefs.List(nodeComponents[node], "connections"))
            {
                var target = refs.Resolve(entry);
                if (!IsNode(target)) problems.Add(slot.Problem(node.Name, "connections", $"'{TemplateRefs.PathOf(entry)}' is not a node of the board"));
                else if (ReferenceEquals(target, node)) problems.Add(slot.Problem(node.Name, "connections", "a node cannot lead to itself"));
                else list.Add(target!);
            }
            neighbours[node] = list;
        }
        var reached = new HashSet<TemplateNode>(ReferenceEqualityComparer.Instance) { nodes[0] };
        var queue = new Queue<TemplateNode>(reached);
        while (queue.Count > 0)
            foreach (var next in neighbours[queue.Dequeue()])
                if (reached.Add(next)) queue.Enqueue(next);
        foreach (var node in nodes.Where(n => !reached.Contains(n)))
            problems.Add(slot.Problem(node.Name, "connections", $"no line leads here from {nodes[0].Name}: a ball here could never be reached"));

        // Winning lines through the centre name board nodes, and a central one among them.
        var lines = game.Fields.TryGetValue("centralNodeWinConnections", out var lv) && lv is JsonArray la ? la : new JsonArray();
        for (var i = 0; i < lines.Count; i++)
        {
            var entries = lines[i] is JsonObject o && o["winConnections"] is JsonArray w ? w.ToList() : new List<JsonNode?>();
            if (entries.Count == 0) problems.Add(slot.Problem(gamePath, $"centralNodeWinConnections[{i}]", "the line has no nodes"));
            var lineNodes = entries.Select(refs.Resolve).ToList();
            for (var k = 0; k < entries.Count; k++)
                if (!IsNode(lineNodes[k]))
                    problems.Add(slot.Problem(gamePath, $"centralNodeWinConnections[{i}]", $"'{TemplateRefs.PathOf(entries[k])}' is not a node of the board"));
            if (entries.Count > 0 && !lineNodes.Any(n => IsNode(n) && IsCentral(nodeComponents[n!])))
                problems.Add(slot.Problem(gamePath, $"centralNodeWinConnections[{i}]", "the line does not go through a central node"));
        }

        // Each player has a start node per ball, on the board, and no two balls start on one node.
        var taken = new HashSet<TemplateNode>(ReferenceEqualityComparer.Instance);
        foreach (var (balls, starts) in new[] { ("ballsPlayer0", "Player0StartNodes"), ("ballsPlayer1", "Player1StartNodes") })
        {
            var ballCount = TemplateRefs.List(game, balls).Count;
            var startEntries = TemplateRefs.List(game, starts);
            if (ballCount == 0) problems.Add(slot.Problem(gamePath, balls, "the player has no balls"));
            if (startEntries.Count != ballCount)
                problems.Add(slot.Problem(gamePath, starts, $"{startEntries.Count} start nodes for {ballCount} balls"));
            foreach (var entry in startEntries)
            {
                var node = refs.Resolve(entry);
                if (!IsNode(node)) problems.Add(slot.Problem(gamePath, starts, $"'{TemplateRefs.PathOf(entry)}' is not a node of the board"));
                else if (!taken.Add(node!)) problems.Add(slot.Problem(gamePath, starts, $"{node!.Name} is the start node of two balls"));
            }
        }
        if (TemplateRefs.List(game, "ballsPlayer0").Count != TemplateRefs.List(game, "ballsPlayer1").Count)
            problems.Add(slot.Problem(gamePath, "ballsPlayer1", "both players need as many balls"));
        return problems;
    }

    private static bool IsCentral(TemplateComponent node) =>
        node.Fields.TryGetValue("isCentralNode", out var v) && v is JsonValue b && b.TryGetValue<bool>(out var central) && central;
}
