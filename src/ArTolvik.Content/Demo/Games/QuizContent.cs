namespace ArTolvik.Content.Demo.Games;

/// <summary>The demo's Quiz game: its models, pictures, sounds and components on the page.</summary>
public sealed class QuizContent : IGameContent
{
    public string Game => "Quiz";

    public string Version => "0";

    public void Build(GameSlot slot)
    {
    }
}
