using ArTolvik.Ar.Interaction;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Frame;

/// <summary>Where the games read the pointer: the interaction pointer of the engine, and whether it is over the interface.</summary>
public static class GamePointer
{
    /// <summary>True when the interface of <paramref name="engine"/> has something under the pointer the games read.</summary>
    public static bool OverUi(Engine engine) => UiRaycaster.RaycastAll(engine, InteractionInput.Pointer.Position).Count > 0;
}
