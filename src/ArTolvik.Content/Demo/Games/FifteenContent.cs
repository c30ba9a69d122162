namespace ArTolvik.Content.Demo.Games;

/// <summary>The demo's Fifteen game: its models, pictures, sounds and components on the page.</summary>
public sealed class FifteenContent : IGameContent
{
    public string Game => "Fifteen";

    public string Version => "0";

    public void Build(GameSlot slot)
    {
    }
}
