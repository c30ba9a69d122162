namespace ArTolvik.Bench;

/// <summary>The games the game-frame benchmark runs, one line each; every game's scenario lives in its own file.</summary>
public static class GameScenarios
{
    public static IReadOnlyList<IGameScenario> All { get; } = new IGameScenario[]
    {
        new FifteenScenario(),
        new TaleScenario(),
        new ButterfliesScenario(),
        new StorytellerScenario(),
        new TabulaScenario(),
        new PuzzleScenario(),
        new TrisScenario(),
        new QuizScenario(),
        new HeadsScenario(),
        new AlphabetScenario(),
        new TextWriterScenario(),
    };
}
