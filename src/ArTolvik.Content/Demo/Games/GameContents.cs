namespace ArTolvik.Content.Demo.Games;

/// <summary>Every game kind the demo knows how to build; a kind without an entry keeps an empty slot.</summary>
public static class GameContents
{
    public static IReadOnlyList<IGameContent> All { get; } = new IGameContent[]
    {
        new TabulaContent(),
        new TrisContent(),
        new FifteenContent(),
        new ModelPuzzleContent(),
        new QuizContent(),
        new HeadBumperContent(),
        new AlphabetContent(),
        new TalesContent(),
        new PigHousesContent(),
        new ButterfliesContent(),
        new CleopatraContent(),
        new HanselGretelContent(),
        new HanselWoodContent(),
        new PyramidContent(),
        new TextWriterContent(),
        new SharkContent(),
        new AmbientContent(),
        new SolidsContent(),
    };

    /// <summary>The versions of the builders an item's handler bundle depends on, for the incremental build.</summary>
    public static string VersionsFor(DemoItem item) =>
        string.Join(",", item.Handlers.Where(h => h.Game is not null)
            .Select(h => h.Game + "=" + (All.FirstOrDefault(c => c.Game == h.Game)?.Version ?? "-")));

    public static void Build(GameSlot slot)
    {
        foreach (var content in All)
            if (content.Game == slot.Game)
                content.Build(slot);
    }
}
