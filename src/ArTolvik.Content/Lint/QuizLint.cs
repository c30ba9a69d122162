namespace ArTolvik.Content.Lint;

/// <summary>What the Quiz game needs of its content.</summary>
public sealed class QuizLint : ILintRule
{
    public string Game => "Quiz";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        yield break;
    }
}
