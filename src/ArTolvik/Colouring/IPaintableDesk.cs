using ArTolvik.Platform;

namespace ArTolvik.Colouring;

/// <summary>A camera scene whose pages can be coloured in by hand (the virtual desk): the window adapts it.</summary>
public interface IPaintableDesk
{
    /// <summary>The page (and where on it, u right and v down in 0..1) under a camera-image pixel of the last frame.</summary>
    (string Page, float U, float V)? PixelToPage(float x, float y);

    /// <summary>Paints a round dab; radius as a share of the page width.</summary>
    void PaintAt(string page, float u, float v, Color colour, float radius);

    /// <summary>Shows the page coloured in (true) or as printed line art (false).</summary>
    void ShowColoured(string page, bool coloured);
}
