namespace ArTolvik.Content.Lint;

/// <summary>The pyramid is a model puzzle on a tale page: its pieces and manager answer to the model puzzle's contract.</summary>
public sealed class PyramidLint : ILintRule
{
    private readonly ModelPuzzleLint puzzle = new();

    public string Game => "Pyramid";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        var problems = puzzle.Check(slot).ToList();
        if (!slot.Components("PyramidGame").Any()) problems.Add(slot.Problem(slot.Game, "PyramidGame", "the page has pieces but no game to start them"));
        else if (!slot.Components("ModelPuzzleManager").Any()) problems.Add(slot.Problem(slot.Game, "puzzle", "the pyramid game has no puzzle to drive"));
        return problems;
    }
}
