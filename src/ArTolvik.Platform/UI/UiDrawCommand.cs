using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.UI;

/// <summary>
/// One drawing step of the UI in screen pixels, origin top-left, y downwards (what windowing backends
/// use). Colours already carry the group alpha.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public float Radius;
    public float BorderWidth;
    public Color BorderColor;
    public float Blur;
    public Asset? Texture;
    public Rect Uv;
    public string? Text;
    public float FontSize;
    public FontStyle Style;
    /// <summary>Arc: inner radius as a fraction of the outer one (shadow: 1 when an opaque widget
    /// covers its middle); start and end angles in degrees.</summary>
    public float Inner;
    public float StartAngle;
    public float EndAngle;
    /// <summary>Texture: a UI shader ("ui/...") and its properties that draw the rectangle instead of a plain copy.</summary>
    public Rendering.Material? Material;
}
