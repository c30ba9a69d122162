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

    protected override void Update()
    {
        if (!ArState.Of(GameObject.Engine).IsArEnabled || arCamera is null || !Platform.Input.Input.PointerDown) return;
        if (EventSystem.Current is { } events && events.IsPointerOverGameObject()) return;
        if (arCamera.Tap(Platform.Input.Input.PointerPosition)) TapsHandled++;
    }
}
