namespace ArTolvik.Content.Lint;

/// <summary>Every game kind's content contract; a kind without rules is not checked.</summary>
public static class LintRules
{
    public static IReadOnlyList<ILintRule> All { get; } = new ILintRule[]
    {
        new TabulaLint(),
        new TrisLint(),
        new FifteenLint(),
        new ModelPuzzleLint(),
        new QuizLint(),
        new HeadBumperLint(),
        new AlphabetLint(),
        new TalesLint(),
        new PyramidLint(),
        new TextWriterLint(),
        new HanselWoodLint(),
    };
}
