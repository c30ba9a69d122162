using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Rendering;

/// <summary>
/// A device without a GPU for headless runs: it counts what it is asked to draw, keeps the last UI
/// draw list, and "renders" a camera into a render texture by filling it with the clear colour, so
/// read-back code can be exercised.
/// </summary>
public sealed class NullRenderDevice : IRenderDevice
{
    private readonly Dictionary<RenderTexture, Color> cleared = new();

    public IFontMeasurer Fonts { get; init; } = FixedFontMeasurer.Instance;

    public int CameraRenders { get; private set; }

    public int RenderersDrawn { get; private set; }

    public UiDrawList? LastUi { get; private set; }

    public void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights, RenderTexture? target)
    {
        CameraRenders++;
        foreach (var r in renderers)
            if (r.Visible && r.IsActiveAndEnabled && (camera.CullingMask & (1 << r.GameObject.Layer)) != 0) RenderersDrawn++;
        if (target is not null && camera.ClearFlags == CameraClearFlags.SolidColor) cleared[target] = camera.BackgroundColor;
    }

    public void DrawUi(UiDrawList list) => LastUi = list;

    public byte[] ReadPixels(RenderTexture texture)
    {
        var bytes = new byte[texture.Width * texture.Height * 4];
        if (cleared.TryGetValue(texture, out var c))
        {
            var (r, g, b, a) = c.ToBytes();
            for (var i = 0; i < bytes.Length; i += 4) { bytes[i] = r; bytes[i + 1] = g; bytes[i + 2] = b; bytes[i + 3] = a; }
        }
        return bytes;
    }

    public void Release(RenderTexture texture) => cleared.Remove(texture);
}
