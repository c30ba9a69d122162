using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Tutorial;

/// <summary>
/// Darkens the screen around one control: four shaded panels leave a hole over its rectangle, so the
/// control stays visible and takes clicks while everything else waits.
/// </summary>
public class HighlightMask : Component
{
    public Color shade = new(0.05f, 0.06f, 0.14f, 0.62f);
    public float margin = 8f;

    /// <summary>The control shown through the hole; null covers everything.</summary>
    public RectTransform? target;

    private readonly Image[] panels = new Image[4];
    private RectTransform? own;

    protected override void Awake()
    {
        own = Transform as RectTransform;
        for (int i = 0; i < 4; i++)
        {
            panels[i] = UiFactory.CreateImage("Shade" + i, Transform, shade);
            // The shade only points: the screen under it still works, so a hint never traps the user.
            panels[i].RaycastTarget = false;
            var rt = panels[i].RectTransform;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
        }
        Fit();
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Fits the hole to the target's rectangle (both in the mask's own units).</summary>
    public void Fit()
    {
        if (own is null || panels[0] is null) return;
        var area = own.WorldRect;
        Rect hole;
        if (target is { IsDestroyed: false } && target.GameObject.ActiveInHierarchy)
        {
            var r = target.WorldRect;
            var scaleTarget = target.GameObject.GetComponentInParent<Canvas>()?.ResolvedScale ?? 1f;
            var scaleOwn = GameObject.GetComponentInParent<Canvas>()?.ResolvedScale ?? 1f;
            float k = scaleTarget / scaleOwn;
            hole = new Rect(r.X * k - area.X - margin, r.Y * k - area.Y - margin, r.Width * k + 2 * margin, r.Height * k + 2 * margin);
        }
        else
        {
            hole = new Rect(0, 0, 0, 0);
        }
        float w = area.Width, h = area.Height;
        float x0 = Math.Clamp(hole.X, 0, w), y0 = Math.Clamp(hole.Y, 0, h);
        float x1 = Math.Clamp(hole.X + hole.Width, 0, w), y1 = Math.Clamp(hole.Y + hole.Height, 0, h);
        if (hole.Width <= 0) { x0 = x1 = 0; y0 = y1 = 0; }
        Set(panels[0], 0, 0, w, y0);
        Set(panels[1], 0, y1, w, h - y1);
        Set(panels[2], 0, y0, x0, y1 - y0);
        Set(panels[3], x1, y0, w - x1, y1 - y0);
        if (hole.Width <= 0) Set(panels[0], 0, 0, w, h);
    }

    /// <summary>The hole in the mask's own units (origin bottom-left), for tests and hints placed beside it.</summary>
    public Rect Hole
    {
        get
        {
            var below = panels[0].RectTransform;
            var left = panels[2].RectTransform;
            var right = panels[3].RectTransform;
            return new Rect(left.SizeDelta.X, below.SizeDelta.Y, right.AnchoredPosition.X - left.SizeDelta.X, left.SizeDelta.Y);
        }
    }

    private static void Set(Image panel, float x, float y, float width, float height)
    {
        var rt = panel.RectTransform;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(Math.Max(0, width), Math.Max(0, height));
    }
}
