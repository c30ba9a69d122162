using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>
/// The keyboard way through the screens: Tab and Shift+Tab move between the controls that can be used
/// now, in reading order (top to bottom, then left to right), with a ring around the focused one; Enter
/// presses it; the arrow keys move to the nearest control in their direction (grids and lists); Ctrl+F
/// goes to the search field. An open dialog keeps the focus inside itself. The ring shows only after a
/// key moved it, and hides again at the next click.
/// </summary>
public sealed class FocusNavigator : Component
{
    /// <summary>Dialog layers are drawn at this order and above; while one is open only its controls take focus.</summary>
    public const int DialogOrder = 20;

    public RectTransform? ring;
    public Canvas? ringCanvas;
    public InputField? searchField;
    public Action? showSearch;

    private Selectable? focused;
    private bool ringShown;

    public Selectable? Focused => focused is { IsDestroyed: false } ? focused : null;

    public bool RingShown => ringShown && Focused is not null;

    protected override void Update()
    {
        var engine = GameObject.Engine;
        if (Input.PointerDown) ringShown = false;
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var typing = InputField.AnyFocused(engine);

        if (ctrl && Input.GetKeyDown(KeyCode.F))
        {
            FocusSearch();
        }
        else if (Input.GetKeyDown(KeyCode.Tab))
        {
            Move(shift ? -1 : 1);
        }
        else if (!typing && Focused is { } current && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)))
        {
            Press(current);
        }
        else if (!typing && ringShown)
        {
            if (Input.GetKeyDown(KeyCode.DownArrow)) MoveTowards(new Vector2(0, -1));
            else if (Input.GetKeyDown(KeyCode.UpArrow)) MoveTowards(new Vector2(0, 1));
            else if (Input.GetKeyDown(KeyCode.RightArrow)) MoveTowards(new Vector2(1, 0));
            else if (Input.GetKeyDown(KeyCode.LeftArrow)) MoveTowards(new Vector2(-1, 0));
        }
    }

    protected override void LateUpdate() => PlaceRing();

    /// <summary>The controls that can take focus now, in reading order.</summary>
    public List<Selectable> Candidates()
    {
        var all = GameObject.Engine.Scenes.AllObjects()
            .SelectMany(g => g.GetComponents<Selectable>())
            .Where(Usable)
            .Select(s => (Selectable: s, Canvas: s.GameObject.GetComponentInParent<Canvas>()!, Rect: ScreenRect(s)))
            .ToList();
        // An open dialog (a layer above the pages) keeps the focus among its own controls.
        var top = all.Where(c => RootCanvas(c.Canvas).SortingOrder >= DialogOrder).Select(c => RootCanvas(c.Canvas).SortingOrder).DefaultIfEmpty(int.MinValue).Max();
        if (top != int.MinValue) all = all.Where(c => RootCanvas(c.Canvas).SortingOrder == top).ToList();
        return all
            .OrderByDescending(c => MathF.Round(c.Rect.Max.Y / 8f))
            .ThenBy(c => c.Rect.Min.X)
            .Select(c => c.Selectable)
            .ToList();
    }

    private static Canvas RootCanvas(Canvas c)
    {
        var root = c;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } outer) root = outer;
        return root;
    }

    private static bool Usable(Selectable s)
    {
        if (!s.IsActiveAndEnabled || !s.IsInteractable() || s.Transform is not RectTransform rt) return false;
        var canvas = s.GameObject.GetComponentInParent<Canvas>();
        if (canvas is null || !canvas.Enabled) return false;
        var group = CanvasGroup.Effective(s.GameObject);
        if (group.Alpha < 0.5f || !group.BlocksRaycasts) return false;
        var rect = ScreenRect(s);
        if (rect.Width < 1 || rect.Height < 1) return false;
        // Outside the window, or scrolled out of its list's view: not reachable now.
        var screen = new Platform.UI.Rect(0, 0, Screen.Width, Screen.Height);
        if (!rect.Overlaps(screen)) return false;
        for (var t = rt.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask2D>() is not null && t is RectTransform mask)
                if (!rect.Overlaps(Scaled(mask.WorldRect, canvas.ResolvedScale))) return false;
        return true;
    }

    private static Platform.UI.Rect ScreenRect(Selectable s)
    {
        var canvas = s.GameObject.GetComponentInParent<Canvas>();
        return Scaled(((RectTransform)s.Transform).WorldRect, canvas?.ResolvedScale ?? 1f);
    }

    private static Platform.UI.Rect Scaled(Platform.UI.Rect r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    public void Move(int step)
    {
        var list = Candidates();
        if (list.Count == 0) return;
        var index = Focused is { } current ? list.IndexOf(current) : -1;
        var next = index < 0 ? (step > 0 ? 0 : list.Count - 1) : ((index + step) % list.Count + list.Count) % list.Count;
        Focus(list[next]);
    }

    private void MoveTowards(Vector2 direction)
    {
        if (Focused is not { } current) return;
        var from = ScreenRect(current).Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in Candidates())
        {
            if (ReferenceEquals(c, current)) continue;
            var d = ScreenRect(c).Center - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + across * 2;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best is not null) Focus(best);
    }

    /// <summary>
    /// Moves the focus to a control that has just become usable, for someone finding their way by keys (the
    /// ring shows) and not typing; a mouse user's screen does not change under the pointer.
    /// </summary>
    public bool OfferFocus(Selectable target)
    {
        if (!RingShown || InputField.AnyFocused(GameObject.Engine) || target.IsDestroyed || !Usable(target)) return false;
        Focus(target);
        return true;
    }

    public void Focus(Selectable target)
    {
        if (Focused is InputField old && !ReferenceEquals(old, target) && old.IsFocused) old.DeactivateInputField();
        focused = target;
        ringShown = true;
        EventSystem.Current?.SetSelectedGameObject(target.GameObject);
        if (target is InputField field) field.ActivateInputField();
    }

    private static void Press(Selectable target)
    {
        switch (target)
        {
            case Button b when b.IsInteractable():
                b.OnClick.Invoke();
                break;
            case Toggle t when t.IsInteractable():
                t.IsOn = !t.IsOn;
                break;
            case InputField f:
                f.ActivateInputField();
                break;
        }
    }

    public void FocusSearch()
    {
        if (searchField is null || searchField.IsDestroyed) return;
        if (!searchField.GameObject.ActiveInHierarchy) showSearch?.Invoke();
        focused = searchField;
        ringShown = true;
        searchField.ActivateInputField();
    }

    private void PlaceRing()
    {
        if (ring is null || ringCanvas is null) return;
        var target = Focused;
        var show = ringShown && target is not null && Usable(target);
        if (ring.GameObject.ActiveSelf != show) ring.GameObject.SetActive(show);
        if (!show) return;
        var rect = ScreenRect(target!);
        var scale = Math.Max(0.0001f, ringCanvas.ResolvedScale);
        const float pad = 3;
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.Zero;
        ring.Pivot = Vector2.Zero;
        ring.AnchoredPosition = new Vector2(rect.X / scale - pad, rect.Y / scale - pad);
        ring.SizeDelta = new Vector2(rect.Width / scale + 2 * pad, rect.Height / scale + 2 * pad);
    }
}
