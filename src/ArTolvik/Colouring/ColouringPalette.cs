using System.Numerics;
using ArTolvik.Ar.Interaction;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Colouring;

/// <summary>
/// Colouring a page on the virtual desk by hand: a small box of crayons, a brush size, and strokes from the
/// pointer while painting is on (the window's palette buttons and keys call <see cref="Select"/>,
/// <see cref="paintMode"/> and <see cref="SwapColoured"/>). The stroke goes from screen to camera image to
/// the page under it, so what is painted is exactly where the camera sees it.
/// </summary>
public class ColouringPalette : Component
{
    public static readonly (string Name, Color Colour)[] Crayons =
    {
        ("red", new Color(0.86f, 0.16f, 0.14f)),
        ("orange", new Color(0.97f, 0.55f, 0.12f)),
        ("yellow", new Color(0.98f, 0.85f, 0.2f)),
        ("green", new Color(0.25f, 0.66f, 0.26f)),
        ("blue", new Color(0.2f, 0.45f, 0.85f)),
        ("brown", new Color(0.5f, 0.32f, 0.18f)),
    };

    public IPaintableDesk? desk;

    /// <summary>While on, a held pointer paints instead of moving the camera.</summary>
    public bool paintMode;

    public int selected;

    /// <summary>Brush radius as a share of the page width.</summary>
    public float brushRadius = 0.018f;

    /// <summary>Camera picture size and screen size, to map the pointer onto the picture.</summary>
    public Func<(int Width, int Height)> cameraSize = () => (640, 480);
    public Func<Vector2> screenSize = () => new Vector2(1280, 800);

    private readonly HashSet<string> coloured = new(StringComparer.Ordinal);
    private Vector2? lastStroke;

    public Color Current => Crayons[Math.Clamp(selected, 0, Crayons.Length - 1)].Colour;

    public void Select(int index) => selected = Math.Clamp(index, 0, Crayons.Length - 1);

    /// <summary>Swaps the page under the screen point between its line art and its coloured-in version.</summary>
    public bool SwapColoured(Vector2 screenPoint)
    {
        if (desk is null || ImageHit(screenPoint) is not { } hit) return false;
        bool now = !coloured.Contains(hit.Page);
        if (now) coloured.Add(hit.Page); else coloured.Remove(hit.Page);
        desk.ShowColoured(hit.Page, now);
        return true;
    }

    /// <summary>One dab at a screen point (origin bottom-left); false off the pages.</summary>
    public bool Paint(Vector2 screenPoint)
    {
        if (desk is null || ImageHit(screenPoint) is not { } hit) return false;
        desk.PaintAt(hit.Page, hit.U, hit.V, Current, brushRadius);
        return true;
    }

    protected override void Update()
    {
        var pointer = InteractionInput.Pointer;
        if (!paintMode || desk is null || !(pointer.Held || pointer.Down))
        {
            lastStroke = null;
            return;
        }
        // Dabs along the stroke, so a fast movement leaves a line and not a row of dots.
        var p = pointer.Position;
        var from = lastStroke ?? p;
        float step = MathF.Max(2f, brushRadius * 300f);
        int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, p) / step));
        for (int i = 1; i <= n; i++) Paint(Vector2.Lerp(from, p, i / (float)n));
        lastStroke = p;
    }

    private (string Page, float U, float V)? ImageHit(Vector2 screenPoint)
    {
        var (w, h) = cameraSize();
        var image = VideoBackground.ScreenToImage(screenPoint, w, h, screenSize());
        return desk!.PixelToPage(image.X, image.Y);
    }
}
