using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Rendering;

/// <summary>What the engine asks of a graphics backend each frame.</summary>
public interface IRenderDevice
{
    /// <summary>Text metrics of the device's font (the UI lays out text with them).</summary>
    IFontMeasurer Fonts { get; }

    /// <summary>Draws the renderers seen by a camera into a render texture, or the screen when null.</summary>
    void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights, RenderTexture? target);

    /// <summary>Draws the UI over the screen.</summary>
    void DrawUi(UiDrawList list);

    /// <summary>RGBA32 pixels of a render texture, rows from the top.</summary>
    byte[] ReadPixels(RenderTexture texture);

    /// <summary>Frees a render texture's GPU target.</summary>
    void Release(RenderTexture texture);
}
