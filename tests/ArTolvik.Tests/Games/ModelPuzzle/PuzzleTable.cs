using ArTolvik.Content.Demo.Games;
using ArTolvik.Games.ModelPuzzle;
using ArTolvik.Platform;

namespace ArTolvik.Tests.Games.ModelPuzzle;

/// <summary>The demo's puzzle page built from its content on a headless engine, with a camera straight above it.</summary>
internal sealed class PuzzleTable : TopDownTable
{
    public readonly ModelPuzzleGame Game;
    public readonly ModelPuzzleGameInfoManager Info;

    public PuzzleTable(HeadlessHost host, int seed = 31)
        : base(host, new ModelPuzzleContent(), slot => slot.Components.First(c => c.Type == "ModelPuzzleGame").Set("seed", seed))
    {
        Game = Root.GetComponentInChildren<ModelPuzzleGame>()!;
        Info = Root.GetComponentInChildren<ModelPuzzleGameInfoManager>()!;
    }

    public ModelPuzzleManager Puzzle(string name) => Root.GetComponentsInChildren<ModelPuzzleManager>(includeInactive: true).First(p => p.GameObject.Name == "Puzzle_" + name);
}
