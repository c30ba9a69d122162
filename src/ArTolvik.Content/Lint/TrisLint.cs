namespace ArTolvik.Content.Lint;

/// <summary>What the Tris game needs of its content.</summary>
public sealed class TrisLint : ILintRule
{
    public string Game => "Tris";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        yield break;
    }
}
