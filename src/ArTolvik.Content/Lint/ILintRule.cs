namespace ArTolvik.Content.Lint;

/// <summary>What must hold for one game kind's content to be winnable and not to crash.</summary>
public interface ILintRule
{
    /// <summary>The game kind whose slots this rule checks (the slot object's name), or "*" for every slot.</summary>
    string Game { get; }

    IEnumerable<LintProblem> Check(LintSlot slot);
}
