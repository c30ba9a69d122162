namespace ArTolvik.Content.Demo.Games;

/// <summary>The demo's HeadBumper game: its models, pictures, sounds and components on the page.</summary>
public sealed class HeadBumperContent : IGameContent
{
    public string Game => "HeadBumper";

    public string Version => "0";

    public void Build(GameSlot slot)
    {
    }
}
