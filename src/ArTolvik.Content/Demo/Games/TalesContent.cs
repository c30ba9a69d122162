namespace ArTolvik.Content.Demo.Games;

/// <summary>The demo's Tales game: its models, pictures, sounds and components on the page.</summary>
public sealed class TalesContent : IGameContent
{
    public string Game => "Tales";

    public string Version => "0";

    public void Build(GameSlot slot)
    {
    }
}
