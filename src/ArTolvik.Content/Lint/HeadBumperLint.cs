namespace ArTolvik.Content.Lint;

/// <summary>What the HeadBumper game needs of its content.</summary>
public sealed class HeadBumperLint : ILintRule
{
    public string Game => "HeadBumper";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        yield break;
    }
}
