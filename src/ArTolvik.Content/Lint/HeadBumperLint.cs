/*
 * Checks two kinds of head game in one slot, yielding problems as the caller enumerates them. Both
 * passes turn a reference field into a template object with RefPath and Resolve, then look for the
 * needed components around it. They share one flag recording that some game was found, which
 * decides the last problem.
 */
using static ArTolvik.Content.Lint.SlotFields;

namespace ArTolvik.Content.Lint;

/// <summary>
/// What the head games need of their content: the hammer game has heads under its spawn root; the good-and-bad
/// game has holes under its root, each with a good and a bad head that can be tapped.
/// </summary>
public sealed class HeadBumperLint : ILintRule
{
    public string Game => "HeadBumper";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        var any = false;
        foreach (var (path, game) in slot.Components("HeadBumperGameManager"))
        {
            any = true;
            var root = Resolve(slot.Handler, game.Fields.TryGetValue("spawnRoot", out var r) ? RefPath(r) : null);
            if (root is null) yield return slot.Problem(path, "spawnRoot", "the game has no spawn root");
            else if (!ComponentsBelow(root, "UpDownMove").Any()) yield return slot.Problem(path, "spawnRoot", "no heads under the spawn root");
            else if (!root.DepthFirst().Any(n => n.Tag == "Player" && n.Components.Any(c => c.Type.EndsWith("Collider", StringComparison.Ordinal))))
                yield return slot.Problem(path, "spawnRoot", "no head can be hit: none has a collider tagged \"Player\"");
        }
        foreach (var (path, game) in slot.Components("TheMirokinBookGameManager"))
        {
            any = true;
            var root = Resolve(slot.Handler, game.Fields.TryGetValue("root", out var r) ? RefPath(r) : null);
            if (root is null)
            {
                // Without a root there is nothing to search for spawners or holes, so the other
                // checks are skipped for this game.
                yield return slot.Problem(path, "root", "the game has no root");
                continue;
            }
            if (!ComponentsBelow(root, "HeadSpawnManager").Any()) yield return slot.Problem(path, "root", "no head spawner under the root");
            var holes = ComponentsBelow(root, "HeadManager").ToList();
            if (holes.Count == 0) yield return slot.Problem(path, "root", "no holes under the root");
            foreach (var hole in holes)
                foreach (var field in new[] { "headRoot", "goodHead", "badHead" })
                {
                    var target = Resolve(slot.Handler, hole.Fields.TryGetValue(field, out var v) ? RefPath(v) : null);
                    // headRoot only has to exist, while goodHead and badHead must also carry
                    // HeadPress on the referenced object itself; one on a child does not count.
                    if (target is null) yield return slot.Problem(path, field, "a hole lacks its " + field);
                    else if (field != "headRoot" && !target.Components.Any(c => c.Type == "HeadPress"))
                        yield return slot.Problem(path, field, $"the {field} of a hole cannot be tapped (no HeadPress)");
                }
        }
        // The flag is set before a game's own checks, so a broken game is not also reported as
        // absent.
        if (!any) yield return slot.Problem(slot.Game, "-", "the head game slot holds no game");
    }
}
