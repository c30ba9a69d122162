using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Games.HeadBumper;

/// <summary>What the small tap toys share: is this object the one under a tap, and a colour for its whole model.</summary>
public static class TapLook
{
    public const string Tag = "Emoji";

    /// <summary>The pointer went down on the world this frame, over <paramref name="toy"/>'s own collider.</summary>
    public static bool TappedThisFrame(Component toy) =>
        GameTap.DownOnWorld(toy) && GameTap.Pick<Component>(Tag) is { } hit && hit.GameObject == toy.GameObject;

    /// <summary>The pointer is over <paramref name="toy"/>'s collider now.</summary>
    public static bool Hovered(Component toy) =>
        TapPicker.PointerRay() is { } ray && TapPicker.Pick(ray, Tag) is { } hit && hit.Collider.GameObject == toy.GameObject;

    public static void Colour(GameObject? model, Color colour)
    {
        if (model is null) return;
        foreach (var r in model.GetComponentsInChildren<Renderer>(true)) r.Material.Color = colour;
    }
}
