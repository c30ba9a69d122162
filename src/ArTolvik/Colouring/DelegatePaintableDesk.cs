/*
 * Forwards the desk calls unchanged to three functions given at construction and keeps no page
 * state itself, so hits, paint and the coloured state are up to those functions.
 */
using ArTolvik.Platform;

namespace ArTolvik.Colouring;

/// <summary>A paintable desk from three functions, so the camera layer needs no reference to the app.</summary>
public sealed class DelegatePaintableDesk : IPaintableDesk
{
    private readonly Func<float, float, (string Page, float U, float V)?> pixelToPage;
    private readonly Action<string, float, float, Color, float> paint;
    private readonly Action<string, bool> showColoured;

    public DelegatePaintableDesk(Func<float, float, (string Page, float U, float V)?> pixelToPage, Action<string, float, float, Color, float> paint, Action<string, bool> showColoured)
    {
        this.pixelToPage = pixelToPage;
        this.paint = paint;
        this.showColoured = showColoured;
    }

    /// <summary>
    /// Null passes through as it is; ColouringPalette takes it as a point off the pages and neither
    /// paints nor swaps there.
    /// </summary>
    public (string Page, float U, float V)? PixelToPage(float x, float y) => pixelToPage(x, y);

    public void PaintAt(string page, float u, float v, Color colour, float radius) => paint(page, u, v, colour, radius);

    public void ShowColoured(string page, bool coloured) => showColoured(page, coloured);
}
