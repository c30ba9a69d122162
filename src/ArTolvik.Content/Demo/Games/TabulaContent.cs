namespace ArTolvik.Content.Demo.Games;

/// <summary>The demo's Tabula game: its models, pictures, sounds and components on the page.</summary>
public sealed class TabulaContent : IGameContent
{
    public string Game => "Tabula";

    public string Version => "0";

    public void Build(GameSlot slot)
    {
    }
}
