namespace ArTolvik.Content.Demo.Games;

/// <summary>The demo's ModelPuzzle game: its models, pictures, sounds and components on the page.</summary>
public sealed class ModelPuzzleContent : IGameContent
{
    public string Game => "ModelPuzzle";

    public string Version => "0";

    public void Build(GameSlot slot)
    {
    }
}
