namespace ArTolvik.Content.Lint;

/// <summary>What the Tales game needs of its content.</summary>
public sealed class TalesLint : ILintRule
{
    public string Game => "Tales";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        yield break;
    }
}
