using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>
/// The root of a UI tree, sized to the screen divided by its scale factor (from a
/// <see cref="CanvasScaler"/> on the same object). Canvases draw in <see cref="SortingOrder"/> order
/// (higher on top) and receive pointer events topmost first.
/// </summary>
public sealed class Canvas : Component
{
    private static long sequence;

    internal long CreationOrder { get; } = Interlocked.Increment(ref sequence);

    public int SortingOrder { get; set; }

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Scale used when no canvas scaler is present.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit after the last refresh.</summary>
    public float ResolvedScale { get; private set; } = 1f;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"canvas '{Name}' needs a RectTransform");

    /// <summary>Whether no canvas sits above this one (nested canvases draw with their parent).</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    protected internal override bool WantsFrameCallbacks => false;

    protected internal override void OnEnable()
    {
        Services.For(GameObject.Engine).Canvases.Add(this);
        Refresh();
    }

    protected internal override void OnDisable() => Services.For(GameObject.Engine).Canvases.Remove(this);

    /// <summary>Active root canvases of the current engine, bottom first.</summary>
    public static List<Canvas> Sorted(Engine engine)
    {
        var list = Services.For(engine).Canvases.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).ToList();
        list.Sort((a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.CreationOrder.CompareTo(b.CreationOrder));
        return list;
    }

    private int layoutGeneration = -1;
    private int activeSignature;
    private int hierarchySeen = -1;

    /// <summary>Takes the screen size and scale, sizes the root rectangle and runs the layout when
    /// something that affects it changed (or always, when forced).</summary>
    public void Refresh() => Refresh(false);

    public void Refresh(bool force)
    {
        var w = Screen.Width;
        var h = Screen.Height;
        var scaler = GetComponent<CanvasScaler>();
        var scale = scaler is { Enabled: true } ? scaler.ComputeScale(w, h) : ScaleFactor;
        if (scale <= 0 || float.IsNaN(scale)) scale = 1;
        ResolvedScale = scale;
        var rt = RectTransform;
        var size = new Vector2(w / scale, h / scale);
        if (rt.RootSize != size)
        {
            rt.RootSize = size;
            RectTransform.Invalidate();
        }
        // Activating a plain container changes what layout groups see without touching any rect; the
        // active objects are compared only when something in the hierarchy changed since the last look.
        var hierarchy = Platform.Transform.HierarchyGeneration;
        var signature = hierarchy == hierarchySeen ? activeSignature : ActiveSignature(rt);
        hierarchySeen = hierarchy;
        if (!force && layoutGeneration == RectTransform.Generation && signature == activeSignature) return;
        // A wrapped text's height depends on the width its layout gives it, so one pass may measure it at an
        // old width (a dialog's card sized for a narrow label): run again while a pass still moves sizes.
        var fonts = Text.FontsOf(this);
        UiLayout.Run(rt, fonts);
        for (var pass = 0; pass < 2; pass++)
        {
            var before = RectTransform.Generation;
            UiLayout.Run(rt, fonts);
            if (RectTransform.Generation == before) break;
        }
        layoutGeneration = RectTransform.Generation;
        activeSignature = signature;
    }

    private static int ActiveSignature(Transform t)
    {
        var h = 17;
        Walk(t, ref h);
        return h;

        static void Walk(Transform t, ref int h)
        {
            var children = t.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i];
                var active = c.GameObject.ActiveSelf;
                h = h * 31 + (active ? 1 : 2);
                if (active) Walk(c, ref h);
            }
        }
    }

    /// <summary>Screen pixels (origin bottom-left) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ResolvedScale;
}
