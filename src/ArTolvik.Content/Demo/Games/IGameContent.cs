namespace ArTolvik.Content.Demo.Games;

/// <summary>Builds one game kind's models, pictures, sounds and components into its slot.</summary>
public interface IGameContent
{
    /// <summary>The game kind, as the demo sources name it in a handler's "game" field.</summary>
    string Game { get; }

    /// <summary>Bump when this builder's output changes, so earlier demo builds of its items are regenerated.</summary>
    string Version { get; }

    void Build(GameSlot slot);
}
