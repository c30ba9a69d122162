namespace ArTolvik.Content.Lint;

/// <summary>What the Alphabet game needs of its content.</summary>
public sealed class AlphabetLint : ILintRule
{
    public string Game => "Alphabet";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        yield break;
    }
}
