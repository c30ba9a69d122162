using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Rendering;

/// <summary>
/// Connects an engine to a render device: after each frame's late update the screen cameras draw in
/// depth order, then the canvases in sorting order.
/// </summary>
public static class Graphics
{
    private static readonly NullRenderDevice Fallback = new();

    /// <summary>Installs a device and draws through it every frame from now on.</summary>
    public static void Attach(Engine engine, IRenderDevice device)
    {
        var s = Services.For(engine);
        var first = s.Device is null;
        s.Device = device;
        s.FontMeasurer = device.Fonts;
        if (first) engine.Rendering += () => RenderFrame(engine);
    }

    /// <summary>The engine's device, or a null device when none is attached.</summary>
    public static IRenderDevice DeviceOf(Engine? engine) => Services.Of(engine)?.Device ?? Fallback;

    public static void RenderFrame(Engine engine)
    {
        var s = Services.For(engine);
        var device = s.Device ?? Fallback;
        var cameras = s.Cameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture is null).OrderBy(c => c.Depth).ToList();
        foreach (var cam in cameras) device.RenderCamera(cam, s.Renderers, s.Lights, null);
        s.UiList = UiRenderer.Build(engine, s.UiList);
        device.DrawUi(s.UiList);
    }
}
