namespace ArTolvik.Content.Demo.Games;

/// <summary>The demo's Tris game: its models, pictures, sounds and components on the page.</summary>
public sealed class TrisContent : IGameContent
{
    public string Game => "Tris";

    public string Version => "0";

    public void Build(GameSlot slot)
    {
    }
}
