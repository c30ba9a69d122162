using System.Numerics;
using ArTolvik.Platform.Input;

namespace ArTolvik.Platform.UI;

/// <summary>
/// A horizontal scroll view made of pages as wide as its view: the pages are the active children of
/// <see cref="Content"/>, laid side by side. A drag moves them with the pointer and, on release, snaps to
/// the nearest page (or the next one when the drag went a fifth of a page or was a flick); a wheel step
/// or an arrow key while the pointer is over the view turns one page. Pulled past the first or last page
/// the strip follows the pointer only a third of the way.
/// </summary>
public class ScrollViewSnap : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Part of a page a drag must cover to turn it.</summary>
    public const float TurnFraction = 0.2f;

    /// <summary>Pointer speed (page widths a second) that turns a page even on a short drag.</summary>
    public const float FlickSpeed = 2.5f;

    private float position;
    private float target;
    private float pointerStartX;
    private float positionStart;
    private float lastPointerX;
    private float dragVelocity;
    private bool dragging;
    private int pageCount = -1;

    public RectTransform? Content { get; set; }

    /// <summary>Seconds for a snap to cover most (about 95 %) of its way.</summary>
    public float SnapTime { get; set; } = 0.25f;

    /// <summary>The page shown (or being snapped to), 0 first.</summary>
    public int CurrentPage { get; private set; }

    public int PageCount => Math.Max(0, pageCount);

    /// <summary>Raised with the new page when <see cref="CurrentPage"/> changes.</summary>
    public UiEvent<int> OnPageChanged { get; } = new();

    /// <summary>Raised when the number of pages changes (pages added or removed).</summary>
    public UiEvent OnPagesChanged { get; } = new();

    public bool IsDragging => dragging;

    /// <summary>True while the strip is still on its way to a page.</summary>
    public bool IsMoving => dragging || MathF.Abs(position - target) > 0.01f;

    protected internal override bool KeepsFramesRunning => IsMoving;

    private RectTransform View => (RectTransform)Transform;

    private float PageWidth => MathF.Max(1, View.Rect.Width);

    private float CanvasScale => GetComponentInParent<Canvas>()?.ResolvedScale ?? 1f;

    private List<RectTransform> Pages()
    {
        var pages = new List<RectTransform>();
        if (Content is null) return pages;
        foreach (var c in Content.Children)
            if (c is RectTransform rt && rt.GameObject.ActiveSelf) pages.Add(rt);
        return pages;
    }

    /// <summary>Snaps to <paramref name="page"/> (clamped to the pages there are), animated unless <paramref name="immediate"/>.</summary>
    public void GoToPage(int page, bool immediate = false)
    {
        var n = Pages().Count;
        page = n == 0 ? 0 : Math.Clamp(page, 0, n - 1);
        target = page * PageWidth;
        if (immediate) position = target;
        SetCurrent(page);
        Apply();
    }

    public void NextPage() => GoToPage(CurrentPage + 1);

    public void PreviousPage() => GoToPage(CurrentPage - 1);

    private void SetCurrent(int page)
    {
        if (page == CurrentPage) return;
        CurrentPage = page;
        OnPageChanged.Invoke(page);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => dragVelocity = 0;

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        pointerStartX = e.Position.X / CanvasScale;
        lastPointerX = pointerStartX;
        positionStart = position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging) return;
        var x = e.Position.X / CanvasScale;
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0) dragVelocity = (x - lastPointerX) / dt;
        lastPointerX = x;
        var want = positionStart - (x - pointerStartX);
        var max = MathF.Max(0, (Pages().Count - 1) * PageWidth);
        // Past either end the strip lags behind the pointer, so the edge is felt.
        if (want < 0) want /= 3;
        else if (want > max) want = max + (want - max) / 3;
        position = want;
        target = want;
        Apply();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        var moved = position - CurrentPage * PageWidth;
        var flick = -dragVelocity / PageWidth;
        var page = CurrentPage;
        if (moved > PageWidth * TurnFraction || flick > FlickSpeed) page++;
        else if (moved < -PageWidth * TurnFraction || flick < -FlickSpeed) page--;
        // A long drag over several pages lands on the page nearest to where it was let go.
        var nearest = (int)MathF.Round(position / PageWidth);
        if (Math.Abs(nearest - CurrentPage) > 1) page = nearest;
        GoToPage(page);
    }

    public void OnScroll(PointerEventData e)
    {
        var d = MathF.Abs(e.ScrollDelta.X) > MathF.Abs(e.ScrollDelta.Y) ? e.ScrollDelta.X : -e.ScrollDelta.Y;
        if (d > 0) NextPage();
        else if (d < 0) PreviousPage();
    }

    protected internal override void Update()
    {
        if (dragging || !PointerOver()) return;
        if (Input.Input.GetKeyDown(KeyCode.RightArrow)) NextPage();
        else if (Input.Input.GetKeyDown(KeyCode.LeftArrow)) PreviousPage();
    }

    private bool PointerOver()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null) return false;
        return View.WorldRect.Contains(canvas.ScreenToCanvas(Input.Input.PointerPosition));
    }

    protected internal override void LateUpdate()
    {
        var pages = Pages();
        if (pages.Count != pageCount)
        {
            var first = pageCount < 0;
            pageCount = pages.Count;
            if (CurrentPage >= pageCount) GoToPage(pageCount - 1, immediate: true);
            if (!first || pageCount > 0) OnPagesChanged.Invoke();
        }
        if (!dragging)
        {
            // The page width follows the view (a resized window): stay on the current page.
            target = CurrentPage * PageWidth;
            var dt = Time.UnscaledDeltaTime;
            if (dt > 0 && position != target)
            {
                var k = 1 - MathF.Exp(-3f * dt / MathF.Max(0.01f, SnapTime));
                position += (target - position) * k;
                if (MathF.Abs(target - position) < 0.5f) position = target;
            }
        }
        Apply(pages);
    }

    private void Apply(List<RectTransform>? pages = null)
    {
        if (Content is null) return;
        pages ??= Pages();
        var w = PageWidth;
        Content.AnchorMin = new Vector2(0, 0);
        Content.AnchorMax = new Vector2(0, 1);
        Content.Pivot = new Vector2(0, 0.5f);
        Content.SizeDelta = new Vector2(w * pages.Count, 0);
        var ap = new Vector2(-position, 0);
        if (Content.AnchoredPosition != ap) Content.AnchoredPosition = ap;
        for (var i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            p.AnchorMin = new Vector2(0, 0);
            p.AnchorMax = new Vector2(0, 1);
            p.Pivot = new Vector2(0, 0.5f);
            var pos = new Vector2(i * w, 0);
            if (p.AnchoredPosition != pos) p.AnchoredPosition = pos;
            var size = new Vector2(w, 0);
            if (p.SizeDelta != size) p.SizeDelta = size;
        }
    }
}
