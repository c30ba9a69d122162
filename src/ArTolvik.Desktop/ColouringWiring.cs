using ArTolvik.App;
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Ar.Interaction;
using ArTolvik.Colouring;
using ArTolvik.Desk;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;
using ArTolvik.Vision.Capture;
using Ray = ArTolvik.Platform.Physics.Ray;

namespace ArTolvik.Desktop;

/// <summary>
/// Live colouring and model interaction in the window: the page capture that colours the models, the
/// window's pointer handed to the model behaviours, and the desk's crayon box (<see cref="DeskPalette"/>).
/// </summary>
internal static class ColouringWiring
{
    public static void Configure(ArCameraRig rig, DeskInput deskInput)
    {
        // The managed warp works everywhere; OpenCV's is the same map, vectorised.
        RegionCapture.DefaultWarper = new DelegateCaptureWarper(OpenCvRegionWarp.Warp);
        new GameObject("RegionCapture").AddComponent(new RegionCapture());

        var pointer = new PointerState();
        InteractionInput.Pointer = pointer;
        InteractionCamera? cached = null;
        InteractionInput.MainCamera = () =>
        {
            var cam = rig.Camera is { IsDestroyed: false } ar ? ar.CameraBehaviour : null;
            if (cam is null || cam.IsDestroyed) return null;
            if (cached is null || !ReferenceEquals(cached.Transform, cam.Transform)) cached = new InteractionCamera(cam.Transform, new CameraRays(cam));
            return cached;
        };

        var host = new GameObject("ColouringInput");
        host.AddComponent(new WindowPointer { pointer = pointer });
        host.AddComponent(new InteractionPointerDriver { pointerOverUi = PointerOverUi });
        var palette = new DeskPalette { deskInput = deskInput };
        host.AddComponent(palette);
        // A game holding a drag (a ball, a puzzle piece) keeps the camera still just as painting does.
        deskInput.painting = () => (palette.paintMode && palette.Shown) || Games.Frame.GamePointerClaim.IsHeld(Engine.Current);
    }

    internal static bool PointerOverUi() => EventSystem.Current is { } events && events.IsPointerOverGameObject();

    private sealed class CameraRays(Camera camera) : ICameraRay
    {
        public Ray ScreenPointToRay(Vector2 screenPoint)
        {
            var r = camera.ScreenPointToRay(screenPoint);
            return new Ray(r.Origin, r.Direction);
        }
    }
}
