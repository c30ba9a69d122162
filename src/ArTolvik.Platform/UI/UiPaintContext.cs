namespace ArTolvik.Platform.UI;

/// <summary>What a graphic needs to draw itself: canvas-to-screen mapping, the inherited alpha, metrics.</summary>
public readonly struct UiPaintContext
{
    public UiPaintContext(float scale, int screenHeight, float alpha, IFontMeasurer fonts)
    {
        Scale = scale;
        ScreenHeight = screenHeight;
        Alpha = alpha;
        Fonts = fonts;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; }

    public int ScreenHeight { get; }

    public float Alpha { get; }

    public IFontMeasurer Fonts { get; }

    /// <summary>Canvas units (y up) to screen pixels (y down).</summary>
    public Rect ToScreen(Rect r) => new(r.X * Scale, ScreenHeight - (r.Y + r.Height) * Scale, r.Width * Scale, r.Height * Scale);

    public Color Fade(Color c) => c with { a = c.a * Alpha };
}
