namespace ArTolvik.Content.Lint;

/// <summary>What the Fifteen game needs of its content.</summary>
public sealed class FifteenLint : ILintRule
{
    public string Game => "Fifteen";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        yield break;
    }
}
