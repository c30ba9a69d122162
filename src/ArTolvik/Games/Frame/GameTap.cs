using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Frame;

/// <summary>
/// A tap of the tapping games: the pointer went down this frame on the world (not on an overlay) while the
/// game's page is tracked, and what it hit.
/// </summary>
public static class GameTap
{
    /// <summary>The pointer went down on the world this frame and <paramref name="game"/>'s page is in view.</summary>
    public static bool DownOnWorld(Component game)
    {
        if (!Platform.Input.Input.PointerDown) return false;
        if (EventSystem.Current is { } events && events.IsPointerOverGameObject()) return false;
        return game.GetComponentInParent<CustomTrackEvents>() is not { Tracking: false };
    }

    /// <summary>The nearest object under the pointer tagged <paramref name="tag"/> that carries a <typeparamref name="T"/>.</summary>
    public static T? Pick<T>(string tag, float radius = 0f) where T : class =>
        TapPicker.PointerRay() is { } ray && TapPicker.Pick<T>(ray, tag, radius) is { } hit ? hit.Component : null;
}
