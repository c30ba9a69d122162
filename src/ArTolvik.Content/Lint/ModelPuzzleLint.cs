namespace ArTolvik.Content.Lint;

/// <summary>What the ModelPuzzle game needs of its content.</summary>
public sealed class ModelPuzzleLint : ILintRule
{
    public string Game => "ModelPuzzle";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        yield break;
    }
}
