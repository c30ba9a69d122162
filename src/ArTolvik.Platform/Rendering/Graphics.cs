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

    /// <summary>
    /// Draw a frame only when its picture differs from the last one drawn (hosts that draw on demand);
    /// off, every frame is drawn.
    /// </summary>
    public static void SetDrawOnlyChanges(Engine engine, bool on) => Services.For(engine).DrawOnlyChanges = on;

    /// <summary>Has the next frame drawn even if its picture looks unchanged (the window was uncovered, resized).</summary>
    public static void RequestRedraw(Engine engine) => Services.For(engine).RedrawRequested = true;

    /// <summary>Frames the engine drew so far.</summary>
    public static long FramesDrawn(Engine engine) => Services.For(engine).FramesDrawn;

    // Particles move without transforms, meshes or textures changing: while any live, every frame is drawn.
    private static bool ParticlesAlive(Engine engine)
    {
        foreach (var ps in Particles.ParticleSystem.ActiveIn(engine))
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0) return true;
        return false;
    }

    public static void RenderFrame(Engine engine)
    {
        var s = Services.For(engine);
        var device = s.Device ?? Fallback;
        var cameras = s.Cameras.Where(c => c.IsActiveAndEnabled && c.TargetTexture is null).OrderBy(c => c.Depth).ToList();
        s.UiList = UiRenderer.Build(engine, s.UiList);
        if (s.DrawOnlyChanges)
        {
            var signature = FrameSignature.Of(s.ScreenWidth, s.ScreenHeight, cameras, s.Renderers, s.Lights, s.UiList);
            var unchanged = signature == s.LastSignature && !s.RedrawRequested && !ParticlesAlive(engine);
            s.LastSignature = signature;
            if (unchanged) return;
        }
        s.RedrawRequested = false;
        s.FramesDrawn++;
        foreach (var cam in cameras) device.RenderCamera(cam, s.Renderers, s.Lights, null);
        device.DrawUi(s.UiList);
    }
}
