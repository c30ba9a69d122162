/*
 * Pointer and selection callbacks only set flags; Update derives the current state from them and
 * fades the target graphic's tint towards that state's colour. Interactability is looked up each
 * time rather than stored, so a change in an enclosing group shows at the next Update. Subclasses
 * extend the virtual handlers and should call the base versions to keep the flags right.
 */
namespace ArTolvik.Platform.UI;

/// <summary>
/// Base of the interactive widgets: hover/press/selected/disabled states shown as tints of a target
/// graphic. Not interactable when switched off or under a group that is not interactable.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    /// <summary>
    /// Progress of the fade from 0 to 1, not seconds.
    /// </summary>
    private float tintTime = 1f;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool IsSelected { get; private set; }

    /// <summary>Interactable here and in every enclosing canvas group.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Effective(GameObject).Interactable;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            // Both flags are needed: dragging off a held widget ends the pressed look, and coming
            // back restores it.
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsSelected && KeepsSelectedState) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Buttons show no lasting "selected" look after a click; input fields do.</summary>
    protected virtual bool KeepsSelectedState => false;

    /// <summary>
    /// A graphic assigned beforehand is kept; otherwise the one on this object is used.
    /// </summary>
    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        // Cleared so that the widget does not come back pressed or hovered when enabled again.
        IsPointerDown = false;
        IsPointerInside = false;
        if (TargetGraphic is { IsDestroyed: false } g) g.Tint = Colors.Normal;
    }

    protected internal override void Update()
    {
        var target = StateColor(CurrentState);
        if (target != tintTo)
        {
            // A new fade starts from the tint now showing, so a state change in mid-fade causes no
            // jump.
            tintFrom = TargetGraphic?.Tint ?? Color.White;
            tintTo = target;
            tintTime = 0;
        }
        if (TargetGraphic is null) return;
        var fade = Colors.FadeDuration;
        // With a fade of 0.1 s and frames of 0.02 s each step adds 0.2, finishing in five; a fade
        // of zero or less completes at once and avoids the division.
        tintTime = fade <= 0 ? 1 : Math.Min(1, tintTime + Time.UnscaledDeltaTime / fade);
        TargetGraphic.Tint = Color.Lerp(tintFrom, tintTo, tintTime);
    }

    private Color StateColor(SelectionState s)
    {
        var c = s switch
        {
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Selected => Colors.Selected,
            SelectionState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
        return c * Colors.ColorMultiplier;
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        EventSystem.Current?.SetSelectedGameObject(GameObject);
    }

    /// <summary>
    /// Not gated by IsInteractable, so a widget disabled while held still gets released.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;

    public virtual void OnSelect() => IsSelected = true;

    public virtual void OnDeselect() => IsSelected = false;

    public void Select() => EventSystem.Current?.SetSelectedGameObject(GameObject);
}
