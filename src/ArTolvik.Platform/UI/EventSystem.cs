/*
 * Turns raw pointer input into UI handler calls once per Update. Each pass refreshes the canvases,
 * raycasts at the pointer, then handles hover, press, drag, release and wheel in that order. All
 * steps share one PointerEventData: Press records the targets, ProcessDrag may cancel the click,
 * and Release uses the targets and clears them. FindHandler picks the receiving object by climbing
 * the parents, and Send calls its handlers through Safe, which logs exceptions.
 */
using System.Numerics;
using ArTolvik.Platform.Input;

namespace ArTolvik.Platform.UI;

/// <summary>
/// Routes the pointer to the UI each frame: enter/exit as it moves, down/up/click on press and release,
/// begin/drag/end once it moves past <see cref="DragThreshold"/> while pressed, wheel as scroll. Events
/// go to the first handler found from the topmost graphic up through its parents. Also keeps the
/// selected object (the focused input field).
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>
    /// The same instance is passed to handlers every time, so one that keeps the reference will see
    /// later values.
    /// </summary>
    private readonly PointerEventData pointer = new();
    /// <summary>
    /// Objects that were sent an enter and are still owed an exit.
    /// </summary>
    private readonly List<GameObject> hovered = new();
    private GameObject? selected;
    private long refreshedFrame = -1;

    /// <summary>The input this event system reads (the engine's input when not set).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Pixels the pointer must move while pressed before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// A selected object that has been destroyed reads as null, though the field still holds it.
    /// </summary>
    public GameObject? CurrentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    public static EventSystem? Current
    {
        get
        {
            var s = Services.Of(Engine.Current);
            if (s is null) return null;
            foreach (var es in s.EventSystems) if (es.IsActiveAndEnabled) return es;
            return null;
        }
    }

    public PointerEventData Pointer => pointer;

    protected internal override void OnEnable() => Services.For(GameObject.Engine).EventSystems.Add(this);

    protected internal override void OnDisable() => Services.For(GameObject.Engine).EventSystems.Remove(this);

    /// <summary>Whether the pointer is over a raycast target of some canvas.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0)
    {
        // Raycasts afresh at the source's present position instead of using the hit stored by the
        // last Update.
        var source = InputSource ?? Input.Input.Source;
        return UiRaycaster.RaycastAll(GameObject.Engine, source.PointerPosition).Count > 0;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, selected)) return;
        var old = selected;
        // Assigned before any handler runs, so handlers read the new selection, and a nested call
        // with the same object returns at once.
        selected = go;
        if (old is { IsDestroyed: false })
            foreach (var h in old.GetComponents<IDeselectHandler>()) Safe(() => h.OnDeselect());
        if (go is not null)
            foreach (var h in go.GetComponents<ISelectHandler>()) Safe(() => h.OnSelect());
    }

    protected internal override void Update()
    {
        var source = InputSource ?? Input.Input.Source;
        var engine = GameObject.Engine;
        if (refreshedFrame != engine.FrameCount)
        {
            // Layout must be current before the raycast, or hits would be tested against old
            // rectangles.
            foreach (var c in Canvas.Sorted(engine)) c.Refresh();
            refreshedFrame = engine.FrameCount;
        }
        var pos = source.PointerPosition;
        // Must come before Position is overwritten, as it needs last frame's value.
        pointer.Delta = pos - pointer.Position;
        pointer.Position = pos;
        pointer.ScrollDelta = new Vector2(0, source.Wheel);

        var hits = UiRaycaster.RaycastAll(engine, pos);
        RaycastResult? top = hits.Count > 0 ? hits[0] : null;
        pointer.PointerCurrentRaycast = top;

        UpdateHover(top?.GameObject);

        // The order lets a press and release within one frame still click: Press stores the
        // targets, the distance moved is 0, and Release finds them.
        if (source.PointerDown) Press(top);
        if (pointer.PointerPress is not null || pointer.PointerDrag is not null) ProcessDrag(source);
        if (source.PointerUp) Release(top);

        if (source.Wheel != 0 && top is { } t)
        {
            var target = FindHandler<IScrollHandler>(t.GameObject);
            if (target is not null) Send<IScrollHandler>(target, h => h.OnScroll(pointer));
        }
    }

    /// <summary>
    /// Compares the parent chain of the hit object with those already hovered. Moving from one
    /// button to its sibling sends exit to the first and enter to the second, while their shared
    /// parents get neither. Exits go out before enters, and enters run from the outermost parent
    /// inwards.
    /// </summary>
    private void UpdateHover(GameObject? over)
    {
        var chain = new List<GameObject>();
        for (var t = over?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        // Loops over a copy because entries are removed on the way.
        foreach (var old in hovered.ToArray())
        {
            if (chain.Contains(old)) continue;
            hovered.Remove(old);
            if (!old.IsDestroyed) Send<IPointerExitHandler>(old, h => h.OnPointerExit(pointer));
        }
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (hovered.Contains(chain[i])) continue;
            hovered.Add(chain[i]);
            pointer.PointerEnter = over;
            Send<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(pointer));
        }
        pointer.PointerEnter = over;
    }

    private void Press(RaycastResult? hit)
    {
        pointer.PressPosition = pointer.Position;
        pointer.PointerPressRaycast = hit;
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.Used = false;
        var over = hit?.GameObject;

        // Pressing somewhere else drops the selection unless the pressed object selects itself.
        var selectable = over is null ? null : FindHandler<ISelectHandler>(over);
        // A press only clears the selection here; selecting the new object is left to its own
        // handlers.
        if (!ReferenceEquals(selectable, selected)) SetSelectedGameObject(null);

        GameObject? press = null;
        if (over is not null)
        {
            // The press target is the nearest pointer-down handler, or failing that the nearest
            // click handler, which is then not sent a down event.
            press = FindHandler<IPointerDownHandler>(over);
            if (press is not null) Send<IPointerDownHandler>(press, h => h.OnPointerDown(pointer));
            else press = FindHandler<IPointerClickHandler>(over);
        }
        pointer.PointerPress = press;
        // Click and drag targets are looked up separately from the press target and may be
        // different parents, such as a button and the scroll view around it.
        pointer.PointerClick = over is null ? null : FindHandler<IPointerClickHandler>(over);
        pointer.PointerDrag = over is null ? null : FindHandler<IDragHandler>(over);
        if (pointer.PointerDrag is { } d) Send<IInitializePotentialDragHandler>(d, h => h.OnInitializePotentialDrag(pointer));
    }

    private void ProcessDrag(IInputSource source)
    {
        if (pointer.PointerDrag is not { } drag || drag.IsDestroyed) return;
        // The release frame is let through as well, so its last movement still reaches the drag
        // handler.
        if (!source.PointerPressed && !source.PointerUp) return;
        if (!pointer.Dragging)
        {
            // Distance is taken from the press point, not summed per frame: with the default
            // threshold of 10, an offset of (6, 8) is exactly 10 and starts the drag.
            if (Vector2.Distance(pointer.Position, pointer.PressPosition) < DragThreshold) return;
            pointer.Dragging = true;
            Send<IBeginDragHandler>(drag, h => h.OnBeginDrag(pointer));
            // A drag that starts on a button inside a scroll view is the scroll view's, not a click.
            if (pointer.PointerPress is { } press && !ReferenceEquals(press, drag))
            {
                // The pressed object gets its up event now, and clearing the target keeps Release
                // from sending a second one.
                Send<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
                pointer.PointerPress = null;
            }
            // Once dragging starts there is no click on release, even when one object handles
            // both.
            pointer.EligibleForClick = false;
        }
        if (pointer.Delta != Vector2.Zero) Send<IDragHandler>(drag, h => h.OnDrag(pointer));
    }

    /// <summary>
    /// Sends up, then click, then end of drag, and clears the press state so that the next frame
    /// does not go on dragging.
    /// </summary>
    private void Release(RaycastResult? hit)
    {
        var press = pointer.PointerPress;
        if (press is { IsDestroyed: false }) Send<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
        var overClick = hit is null ? null : FindHandler<IPointerClickHandler>(hit.Value.GameObject);
        // A click needs the same handler object under the pointer as at the press, so pressing a
        // button's label and releasing on its background still counts.
        if (pointer.EligibleForClick && overClick is not null && ReferenceEquals(overClick, pointer.PointerClick))
        {
            pointer.ClickCount++;
            pointer.ClickTime = Time.RealtimeSinceStartup;
            Send<IPointerClickHandler>(overClick, h => h.OnPointerClick(pointer));
        }
        if (pointer.Dragging && pointer.PointerDrag is { IsDestroyed: false } drag)
            Send<IEndDragHandler>(drag, h => h.OnEndDrag(pointer));
        pointer.Dragging = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pointer.PointerClick = null;
        pointer.EligibleForClick = false;
    }

    /// <summary>The first object from <paramref name="start"/> up that has an enabled handler of that kind.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        // A disabled handler is passed over and the climb goes on to the parents.
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private static void Send<T>(GameObject go, Action<T> call) where T : class
    {
        // The copy lets handlers add or remove components. The active check is made at each
        // component's turn, so if one handler disables the object, the rest are skipped.
        foreach (var c in go.Components.ToArray())
            if (c is T h && c.IsActiveAndEnabled) Safe(() => call(h));
    }

    /// <summary>
    /// Logs a failing handler and carries on, so the remaining handlers and the pointer state
    /// updates after it still run.
    /// </summary>
    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"UI event handler failed: {e}"); }
    }
}
