namespace ArTolvik.Content.Lint;

/// <summary>What the Tabula game needs of its content.</summary>
public sealed class TabulaLint : ILintRule
{
    public string Game => "Tabula";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        yield break;
    }
}
