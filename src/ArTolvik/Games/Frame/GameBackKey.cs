using ArTolvik.App;
using ArTolvik.Platform;

namespace ArTolvik.Games.Frame;

/// <summary>
/// Lets a game take the back key (Escape) first while the AR view is on: the game closes what it has open (a
/// running round, a question card) and only the next press leaves the view.
/// </summary>
public static class GameBackKey
{
    /// <summary>Adds <paramref name="close"/> to the app's back handlers; the returned action takes it away again.</summary>
    public static Action Register(Component game, Func<bool> close)
    {
        bool Handler() => game.IsActiveAndEnabled && close();
        var main = MainAppHandler.Instance;
        main?.backHandlers.Add(Handler);
        return () => main?.backHandlers.Remove(Handler);
    }
}
