using ArTolvik.Platform.Physics;
using ArTolvik.Platform;

namespace ArTolvik.Ar.Interaction;

/// <summary>
/// Where the model behaviours read the pointer and the main camera. The window wires both at start-up; without
/// them the behaviours see an idle pointer and no camera.
/// </summary>
public static class InteractionInput
{
    private static readonly PointerState Idle = new();

    /// <summary>Pointer movement in pixels times this gives the "Mouse X" / "Mouse Y" axes the content's speeds assume.</summary>
    public const float AxisPerPixel = 0.1f;

    internal sealed class Wiring
    {
        public IPointerSource Pointer = Idle;
        public Func<InteractionCamera?> MainCamera = () => null;
    }

    internal static readonly EngineLocal<Wiring> PerEngine = new(() => new Wiring());

    /// <summary>The pointer the behaviours read, per engine.</summary>
    public static IPointerSource Pointer
    {
        get => PerEngine.Value.Pointer;
        set => PerEngine.Value.Pointer = value;
    }

    /// <summary>The camera the behaviours cast from, per engine.</summary>
    public static Func<InteractionCamera?> MainCamera
    {
        get => PerEngine.Value.MainCamera;
        set => PerEngine.Value.MainCamera = value;
    }

    public static float MouseX => Pointer.Delta.X * AxisPerPixel;

    public static float MouseY => Pointer.Delta.Y * AxisPerPixel;

    /// <summary>The ray from the main camera through the pointer, or null without a camera.</summary>
    public static Ray? PointerRay() => MainCamera() is { } cam ? cam.Rays.ScreenPointToRay(Pointer.Position) : null;

    public static void Reset()
    {
        Pointer = Idle;
        MainCamera = () => null;
    }
}
