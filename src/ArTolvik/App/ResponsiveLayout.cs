using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>
/// Fits the catalogue to the window, live as it is resized: a phone-sized column centred over the
/// backdrop in a narrow window; in a medium or wide one the app fills the window, the tabs become a
/// side rail and the grids take as many columns as fit. The design scale follows the window's height
/// but is held between <see cref="MinScale"/> and <see cref="MaxScale"/>, so text stays readable and
/// does not balloon on a large screen. Nothing is rebuilt: scroll positions and typed text stay.
/// </summary>
public sealed class ResponsiveLayout : Component
{
    public enum Breakpoint
    {
        Narrow,
        Medium,
        Wide,
    }

    /// <summary>Canvas widths (design units) where the layout changes.</summary>
    public const float MediumFrom = 760, WideFrom = 1360;

    public const float MinScale = 0.9f, MaxScale = 1.25f;

    public const float RailMedium = 104, RailWide = 216;

    /// <summary>The widest a form (the settings) grows before it is centred.</summary>
    public const float FormMaxWidth = 680;

    public CanvasScaler? mainScaler;
    public RectTransform? app;
    public RectTransform? pageRoot;
    public RectTransform? topBar;
    public RectTransform? searchBar;
    public RectTransform? bottomBar;
    public RectTransform[] tabs = Array.Empty<RectTransform>();
    public RectTransform? bottomBarLine;
    public LayoutGroup? settingsForm;

    /// <summary>Pictures whose height follows their width (the store page's cover): height = width x ratio, within limits.</summary>
    public List<(RectTransform Frame, float Ratio, float Min, float Max)> aspectFrames = new();

    private int lastWidth = -1, lastHeight = -1;
    private Vector2 referenceResolution;

    public Breakpoint Current { get; private set; } = Breakpoint.Narrow;

    /// <summary>The design scale in use (window pixels per design unit).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The window's width in design units.</summary>
    public float CanvasWidth { get; private set; }

    public event Action<Breakpoint>? Changed;

    public static Breakpoint For(float canvasWidth) =>
        canvasWidth >= WideFrom ? Breakpoint.Wide : canvasWidth >= MediumFrom ? Breakpoint.Medium : Breakpoint.Narrow;

    public static float ScaleFor(int screenHeight) => Math.Clamp(screenHeight / UiTheme.PhoneHeight, MinScale, MaxScale);

    protected override void Awake()
    {
        if (mainScaler is not null) referenceResolution = mainScaler.ReferenceResolution;
    }

    protected override void LateUpdate()
    {
        Apply(false);
        foreach (var (frame, ratio, min, max) in aspectFrames)
        {
            if (frame.IsDestroyed || !frame.GameObject.ActiveInHierarchy) continue;
            var target = Math.Clamp(frame.Rect.Width * ratio, min, max);
            var element = frame.GameObject.GetComponent<LayoutElement>();
            if (element is null || MathF.Abs(element.PreferredHeight - target) < 0.5f) continue;
            element.PreferredHeight = target;
            element.MinHeight = target;
        }
    }

    /// <summary>Lays the screens out for the window's size now (and whenever it changes afterwards).</summary>
    public void Apply(bool force)
    {
        var w = Screen.Width;
        var h = Screen.Height;
        if (!force && w == lastWidth && h == lastHeight) return;
        lastWidth = w;
        lastHeight = h;
        Scale = ScaleFor(h);
        ApplyScale(h / Scale);
        CanvasWidth = w / Scale;
        var canvasHeight = h / Scale;
        var next = For(CanvasWidth);
        var changed = next != Current;
        Current = next;

        var rail = next switch { Breakpoint.Wide => RailWide, Breakpoint.Medium => RailMedium, _ => 0f };
        if (app is not null)
        {
            if (next == Breakpoint.Narrow)
            {
                app.AnchorMin = new Vector2(0.5f, 0);
                app.AnchorMax = new Vector2(0.5f, 1);
                app.Pivot = new Vector2(0.5f, 0.5f);
                app.SizeDelta = new Vector2(Math.Min(UiTheme.PhoneWidth, CanvasWidth), 0);
                app.AnchoredPosition = Vector2.Zero;
            }
            else
            {
                app.Stretch();
            }
        }
        PinTop(topBar, rail, UiTheme.TopBarHeight, 0);
        PinTop(searchBar, rail, UiTheme.SearchBarHeight, UiTheme.TopBarHeight);
        pageRoot?.Stretch(rail, rail > 0 ? 0 : UiTheme.BottomBarHeight, 0, UiTheme.TopBarHeight + UiTheme.SearchBarHeight);
        LayOutTabs(rail, canvasHeight);
        if (settingsForm is not null)
        {
            var width = CanvasWidth - rail;
            var side = (int)Math.Max(UiTheme.Margin, (width - FormMaxWidth) / 2);
            var p = settingsForm.Padding;
            if (p.Left != side || p.Right != side) settingsForm.Padding = new RectOffset(side, side, p.Top, p.Bottom);
        }
        if (changed) Changed?.Invoke(next);
    }

    private static void PinTop(RectTransform? rt, float left, float height, float fromTop)
    {
        if (rt is null) return;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.OffsetMin = new Vector2(left, -fromTop - height);
        rt.OffsetMax = new Vector2(0, -fromTop);
    }

    // The canvas keeps matching the window's height; its reference height sets the capped scale.
    private void ApplyScale(float referenceHeight)
    {
        if (mainScaler is null || mainScaler.IsDestroyed) return;
        var width = referenceResolution.X > 0 ? referenceResolution.X : UiTheme.PhoneWidth;
        var reference = new Vector2(width, referenceHeight);
        foreach (var scaler in GameObject.Engine.Scenes.AllObjects().Select(g => g.GetComponent<CanvasScaler>()).OfType<CanvasScaler>())
        {
            // The main canvas and the layers that copied it; the AR view's own layers keep theirs.
            if (scaler.UiScaleMode != ScaleMode.ScaleWithScreenSize || scaler.MatchWidthOrHeight < 0.999f) continue;
            if (MathF.Abs(scaler.ReferenceResolution.X - width) > 0.5f) continue;
            scaler.ReferenceResolution = reference;
        }
    }

    private void LayOutTabs(float rail, float canvasHeight)
    {
        if (bottomBar is null) return;
        var count = tabs.Length;
        if (rail <= 0)
        {
            bottomBar.AnchorMin = new Vector2(0, 0);
            bottomBar.AnchorMax = new Vector2(1, 0);
            bottomBar.Pivot = new Vector2(0.5f, 0);
            bottomBar.SizeDelta = new Vector2(0, UiTheme.BottomBarHeight);
            bottomBar.AnchoredPosition = Vector2.Zero;
            for (var i = 0; i < count; i++)
            {
                var rt = tabs[i];
                rt.AnchorMin = new Vector2((float)i / count, 0);
                rt.AnchorMax = new Vector2((float)(i + 1) / count, 1);
                rt.OffsetMin = new Vector2(6, 8);
                rt.OffsetMax = new Vector2(-6, -8);
            }
            if (bottomBarLine is not null)
            {
                bottomBarLine.AnchorMin = new Vector2(0, 1);
                bottomBarLine.AnchorMax = new Vector2(1, 1);
                bottomBarLine.Pivot = new Vector2(0.5f, 1);
                bottomBarLine.SizeDelta = new Vector2(0, 1);
                bottomBarLine.AnchoredPosition = Vector2.Zero;
            }
            return;
        }
        // The side rail: the tabs stacked under the top bar, each a comfortable target.
        bottomBar.AnchorMin = new Vector2(0, 0);
        bottomBar.AnchorMax = new Vector2(0, 1);
        bottomBar.Pivot = new Vector2(0, 0.5f);
        bottomBar.SizeDelta = new Vector2(rail, 0);
        bottomBar.AnchoredPosition = Vector2.Zero;
        const float tabHeight = 72, top = UiTheme.TopBarHeight + 8;
        for (var i = 0; i < count; i++)
        {
            var rt = tabs[i];
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.OffsetMin = new Vector2(10, -(top + (i + 1) * tabHeight) + 4);
            rt.OffsetMax = new Vector2(-10, -(top + i * tabHeight) - 4);
        }
        if (bottomBarLine is not null)
        {
            bottomBarLine.AnchorMin = new Vector2(1, 0);
            bottomBarLine.AnchorMax = new Vector2(1, 1);
            bottomBarLine.Pivot = new Vector2(1, 0.5f);
            bottomBarLine.SizeDelta = new Vector2(1, 0);
            bottomBarLine.AnchoredPosition = Vector2.Zero;
        }
    }
}
