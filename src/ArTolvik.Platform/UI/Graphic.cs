using ArTolvik.Platform.Rendering;

namespace ArTolvik.Platform.UI;

/// <summary>
/// Something drawn on a canvas inside its rectangle. Graphics are the targets of pointer raycasts when
/// <see cref="RaycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplied with <see cref="Color"/>: the transition tint a selectable sets.</summary>
    public Color Tint { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material for effect properties ("_Offset", "_Rotation" ...) that custom backends read.</summary>
    public Material? Material { get; set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' needs a RectTransform: create it with new GameObject(name, new RectTransform())");

    public Color EffectiveColor => Color * Tint;

    protected internal override void OnEnable() => RectTransform.Invalidate();

    protected internal override void OnDisable() => RectTransform.Invalidate();

    protected internal override bool WantsFrameCallbacks => false;

    /// <summary>Adds this graphic's drawing steps; <paramref name="screenRect"/> is its rectangle on screen.</summary>
    public abstract void Paint(UiDrawList list, Rect screenRect, in UiPaintContext ctx);

    /// <summary>Size the graphic would like (text extent, sprite size); zero when it has none.</summary>
    public virtual float PreferredSize(int axis, IFontMeasurer fonts) => 0;
}
