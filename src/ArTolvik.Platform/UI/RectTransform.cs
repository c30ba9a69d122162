using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of its own rectangle), an anchored position (pivot offset from the anchor point)
/// and a size delta (size minus the anchors' span). Coordinates grow rightwards and upwards; a canvas's
/// root rectangle starts at (0, 0) in its bottom-left corner. Local scale scales about the pivot.
/// </summary>
public class RectTransform : Transform
{
    // Any change anywhere invalidates every cached rectangle; layouts are small and this keeps it correct.
    private static int generation;
    private static int layoutGeneration;
    private int cachedGeneration = -1;
    private Vector2 cachedOrigin;
    private Vector2 cachedScale;
    private Rect cachedRect;

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    /// <summary>Set by the canvas on its own root rectangle: the size of the canvas in canvas units.</summary>
    internal Vector2? RootSize;

    /// <summary>Something that can change sizes changed: rectangles and layouts are recomputed.</summary>
    internal static void Invalidate()
    {
        Interlocked.Increment(ref generation);
        Interlocked.Increment(ref layoutGeneration);
    }

    /// <summary>Only positions moved (scrolling, animation): rectangles are recomputed, layouts are not.</summary>
    internal static void InvalidatePositions() => Interlocked.Increment(ref generation);

    internal static int Generation => Volatile.Read(ref layoutGeneration);

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Invalidate(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Invalidate(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Invalidate(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; InvalidatePositions(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Invalidate(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            var size = offsetMax - value;
            sizeDelta = size;
            anchoredPosition = value + size * pivot;
            Invalidate();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            var size = value - offsetMin;
            sizeDelta = size;
            anchoredPosition = offsetMin + size * pivot;
            Invalidate();
        }
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle in its own frame: the pivot is the origin, unscaled units.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputedSize();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in canvas units (scales of parents applied).</summary>
    public Rect WorldRect
    {
        get
        {
            Resolve();
            return cachedRect;
        }
    }

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 WorldPivot
    {
        get
        {
            Resolve();
            return cachedOrigin;
        }
    }

    public Vector2 WorldScale
    {
        get
        {
            Resolve();
            return cachedScale;
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors (changes the size delta).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        if (axis == 0) SizeDelta = new Vector2(size - parentSize.X * (anchorMax.X - anchorMin.X), sizeDelta.Y);
        else SizeDelta = new Vector2(sizeDelta.X, size - parentSize.Y * (anchorMax.Y - anchorMin.Y));
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        Invalidate();
    }

    /// <summary>Whether a point in canvas units lies inside the rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => WorldRect.Contains(canvasPoint);

    public Vector2 ParentSize()
    {
        if (ParentRect is { } p) return p.ComputedSize();
        return RootSize ?? Vector2.Zero;
    }

    internal Vector2 ComputedSize()
    {
        if (RootSize is { } root) return root;
        var parentSize = ParentSize();
        return parentSize * (anchorMax - anchorMin) + sizeDelta;
    }

    private void Resolve()
    {
        var current = Volatile.Read(ref generation);
        if (cachedGeneration == current) return;
        var size = ComputedSize();
        var scale = new Vector2(LocalScale.X, LocalScale.Y);
        Vector2 origin;
        Vector2 worldScale;
        if (RootSize is not null || ParentRect is null)
        {
            // A canvas root (or a stray rect without a rect parent) sits at the canvas origin.
            origin = RootSize is not null ? size * pivot : anchoredPosition;
            worldScale = scale;
        }
        else
        {
            var p = ParentRect;
            var parentRect = p.Rect;
            var anchorPoint = new Vector2(
                parentRect.X + parentRect.Width * Lerp(anchorMin.X, anchorMax.X, pivot.X),
                parentRect.Y + parentRect.Height * Lerp(anchorMin.Y, anchorMax.Y, pivot.Y));
            var local = anchorPoint + anchoredPosition;
            origin = p.WorldPivot + local * p.WorldScale;
            worldScale = p.WorldScale * scale;
        }
        cachedOrigin = origin;
        cachedScale = worldScale;
        var min = origin - size * pivot * worldScale;
        cachedRect = new Rect(min.X, min.Y, size.X * worldScale.X, size.Y * worldScale.Y);
        cachedGeneration = current;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected override void OnChanged() => InvalidatePositions();

    protected override void OnChildrenOrderChanged() => Invalidate();

    protected internal override void OnTransformParentChanged() => Invalidate();
}
