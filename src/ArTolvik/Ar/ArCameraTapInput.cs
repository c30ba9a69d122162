using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Ar;

/// <summary>
/// A click on the AR view that is not on the interface is a tap on the world: it places the armed model
/// where the plane finder or the mid-air positioner says.
/// </summary>
public class ArCameraTapInput : Component
{
    public ArCamera? arCamera;

    public int TapsHandled { get; private set; }

    /// <summary>Set when a touch filter of the interface hands the taps in through <see cref="Place"/>.</summary>
    public bool filteredElsewhere;

    protected override void Update()
    {
        if (filteredElsewhere || !Platform.Input.Input.PointerDown) return;
        if (EventSystem.Current is { } events && events.IsPointerOverGameObject()) return;
        Place(Platform.Input.Input.PointerPosition);
    }

    /// <summary>A tap on the world at a screen point (pixels, origin bottom-left).</summary>
    public void Place(System.Numerics.Vector2 position)
    {
        if (!ArState.Of(GameObject.Engine).IsArEnabled || arCamera is null) return;
        if (arCamera.Tap(position)) TapsHandled++;
    }
}
