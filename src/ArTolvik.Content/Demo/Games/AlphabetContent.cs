namespace ArTolvik.Content.Demo.Games;

/// <summary>The demo's Alphabet game: its models, pictures, sounds and components on the page.</summary>
public sealed class AlphabetContent : IGameContent
{
    public string Game => "Alphabet";

    public string Version => "0";

    public void Build(GameSlot slot)
    {
    }
}
