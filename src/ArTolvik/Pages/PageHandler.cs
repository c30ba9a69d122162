/*
 * Moves between pages with one slide at a time. OpenPage raises the start events, updates the tabs
 * and runs Slide, whose end calls Finish; on an inactive object Finish runs at once. While
 * IsOpeningPage is set, further requests go into a queue that Finish drains. CurrentPage changes
 * when a page starts to open, LastOpenedPage only when it has arrived, so the two differ during a
 * slide. The pages must be set up by Initialise before one is opened, and OpenPage sees to that
 * itself.
 */
using System.Collections;
using ArTolvik.Easing;
using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Pages;

/// <summary>
/// Shows one page at a time and slides the next one in horizontally, keeping the way back. A page
/// asked for while another slides waits its turn and opens as soon as the slide ends, so no caller
/// waits for a page that never comes.
/// </summary>
public partial class PageHandler : Component
{
    public delegate void PageDelegate(Page? page);

    public enum PageAnimationDirection
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>
    /// The arguments of an OpenPage call, kept until the running slide has ended.
    /// </summary>
    private readonly record struct PageRequest(Page Page, PageAnimationDirection Direction, PageButton? Button, bool SetReturnPage, bool Animate);

    private readonly Queue<PageRequest> pending = new();
    private bool initialised;

    /// <summary>The main controller, seen through what the pages need of it.</summary>
    public IPageHandlerHost? mainAppHandler;
    public GameObject? searchFieldCanvas;
    public GameObject? bottomBarCanvas;
    public GameObject? backButton;
    public float searchFieldHeight = 130;
    public float topBannerHeight = 310;
    public float bottomBarHeight = 180;
    public Page? startPage;
    public PageButton[] pageButtons = Array.Empty<PageButton>();
    public PageButton? favouritePageButton;
    public EaseType pageAnimationType = EaseType.CubicEaseOut;
    public float pageAnimationTime = 0.3f;
    public FloatEaser pageAnimationEaser = new(EaseType.Linear);
    public Page[] pages = Array.Empty<Page>();

    /// <summary>Width of the page root, the slide distance; the UI keeps it current.</summary>
    public float pageRootWidth = 720;

    public Page? LastOpenedPage { get; private set; }
    public Page? CurrentPage { get; private set; }
    public Page? openingPage;
    public bool IsOpeningPage { get; private set; }

    /// <summary>Pages asked for during a slide, opened in order when it ends.</summary>
    public int PendingCount => pending.Count;

    public event PageDelegate? pageStartOpen;
    public event PageDelegate? pageStarClosing;
    public event PageDelegate? pageOpened;
    public event PageDelegate? pageClosed;

    /// <summary>Empties the search field; the scene wires it to its input.</summary>
    public Action? clearSearchField;

    protected override void Start() => Initialise();

    /// <summary>Collects the pages and shows the start page; runs once, on the first frame or the first call.</summary>
    public void Initialise()
    {
        if (initialised) return;
        initialised = true;
        pages = GameObject.GetComponentsInChildren<Page>();
        foreach (var page in pages)
        {
            if (!page.hasSearchField) page.SetTopOffset(searchFieldHeight);
            // Runs after the search field's offset and replaces it: with the default heights, a
            // page with neither field nor banner ends at 310, not 130.
            if (!page.hasTopBanner) page.SetTopOffset(topBannerHeight);
            if (!page.hasBottomBar) page.SetBottomOffset(-bottomBarHeight);
            page.SetPageInteractionMode(Page.PageInteractionMode.Disabled);
        }
        LastOpenedPage = CurrentPage = startPage;
        if (startPage is null) return;
        FirstButtonOf(startPage)?.Select();
        startPage.SetHorizontalPosition(0);
        startPage.SetPageInteractionMode(Page.PageInteractionMode.Interactable);
        searchFieldCanvas?.SetActive(startPage.hasSearchField);
        bottomBarCanvas?.SetActive(startPage.hasBottomBar);
        backButton?.SetActive(startPage.hasBackButton);
    }

    public void OpenPage(Page? toOpen, PageAnimationDirection animationDirection, bool setReturnPage, bool animate) =>
        OpenPage(toOpen, animationDirection, toOpen is null ? null : FirstButtonOf(toOpen), setReturnPage, animate);

    public void OpenPage(Page? toOpen, PageAnimationDirection animationDirection, PageButton? button, bool setReturnPage, bool animate)
    {
        Initialise();
        if (toOpen is null || toOpen.IsDestroyed) return;
        if (IsOpeningPage)
        {
            // Drops a request for the page already sliding in or already queued, so repeated taps
            // add nothing.
            if (ReferenceEquals(toOpen, openingPage) || pending.Any(r => ReferenceEquals(r.Page, toOpen))) return;
            pending.Enqueue(new PageRequest(toOpen, animationDirection, button, setReturnPage, animate));
            return;
        }

        CurrentPage = toOpen;
        pageStartOpen?.Invoke(toOpen);
        pageStarClosing?.Invoke(LastOpenedPage);

        var open = LastOpenedPage;
        if (open is not null)
        {
            if (open.clearSearchFieldOnClose) clearSearchField?.Invoke();
            // The outgoing page stays visible for the slide but stops taking touches; Finish then
            // disables it.
            open.SetPageInteractionMode(Page.PageInteractionMode.Visible);
        }

        // A page without a tab of its own (a category, a store page) keeps the tab of the section it is in.
        if (button is not null)
        {
            foreach (var other in pageButtons)
                if (other is not null && !ReferenceEquals(other, button) && other.IsSelected) other.Deselect();
            button.Select();
            if (ReferenceEquals(button, favouritePageButton))
            {
                (mainAppHandler ?? PageHandlerHosts.Of(GameObject.Engine))?.FavouritesPageOpening(toOpen);
            }
        }

        // From here on requests are queued, until Finish clears the flag.
        IsOpeningPage = true;
        if (GameObject.ActiveInHierarchy) StartRoutine(Slide(toOpen, animationDirection, setReturnPage, animate));
        else Finish(toOpen, open);
    }

    /// <summary>
    /// Returns to the page stored on the one last arrived. With setReturnPage false, the page
    /// returned to keeps its own way back instead of pointing at the page just left.
    /// </summary>
    public void GoBack()
    {
        var open = LastOpenedPage;
        if (open?.previousPage is { } back) OpenPage(back, PageAnimationDirection.Right, setReturnPage: false, animate: true);
    }

    /// <summary>
    /// Takes the slide direction from the order of the tabs: going from index 2 to 0 gives Right,
    /// from 0 to 2 gives Left. A page without a button counts as standing at the last tab, and with
    /// no page open the index is -1, ahead of the first tab. Only a target with a button gets its
    /// return page set.
    /// </summary>
    public void PageButtonClicked(Page? toOpen)
    {
        if (toOpen is null || ReferenceEquals(toOpen, LastOpenedPage)) return;
        var last = pageButtons.Length - 1;
        var i = LastOpenedPage is null ? -1 : IndexOfButton(LastOpenedPage);
        if (LastOpenedPage is not null && i < 0) i = last;
        var j = IndexOfButton(toOpen);
        var hasButton = j >= 0;
        if (j < 0) j = last;
        OpenPage(toOpen, i >= j ? PageAnimationDirection.Right : PageAnimationDirection.Left, setReturnPage: hasButton, animate: true);
    }

    private IEnumerator Slide(Page toOpen, PageAnimationDirection direction, bool setReturnPage, bool animate)
    {
        openingPage = toOpen;
        var old = LastOpenedPage;
        // A default previous page takes precedence over the page being left.
        if (setReturnPage) toOpen.previousPage = toOpen.defaultPreviousPage ?? old;
        backButton?.SetActive(toOpen.hasBackButton);
        toOpen.SetPageInteractionMode(Page.PageInteractionMode.Visible);

        // With a width of 720 and Left, the new page starts at 720; at t = 0.25 it is at 540 and
        // the old page at -180. Right mirrors the signs.
        var s = direction == PageAnimationDirection.Left ? pageRootWidth : -pageRootWidth;
        toOpen.SetHorizontalPosition(s);
        pageAnimationEaser.EasingMethodType = pageAnimationType;
        pageAnimationEaser.Start(0f, 1f, Math.Max(0f, pageAnimationTime));
        if (!animate || pageAnimationTime <= 0f) pageAnimationEaser.ForceFinished();

        // The field is only switched on here; hiding it waits for Finish, so it does not vanish
        // while the old page is still sliding out.
        if (toOpen.hasSearchField) searchFieldCanvas?.SetActive(true);
        bottomBarCanvas?.SetActive(toOpen.hasBottomBar);

        // The body runs at least once, so even an opening without animation waits a frame before
        // Finish.
        do
        {
            var t = pageAnimationEaser.GetUnscaledTimeValue();
            toOpen.SetHorizontalPosition((1f - t) * s);
            if (old is not null && !ReferenceEquals(old, toOpen)) old.SetHorizontalPosition(t * -s);
            yield return null;
        }
        while (!pageAnimationEaser.Finished);

        toOpen.SetHorizontalPosition(0);
        Finish(toOpen, old);
    }

    private void Finish(Page toOpen, Page? old)
    {
        // When the page already shown is opened again, old and new are the same object and it must
        // not be disabled.
        if (old is not null && !ReferenceEquals(old, toOpen)) old.SetPageInteractionMode(Page.PageInteractionMode.Disabled);
        searchFieldCanvas?.SetActive(toOpen.hasSearchField);
        toOpen.SetPageInteractionMode(Page.PageInteractionMode.Interactable);
        openingPage = null;
        LastOpenedPage = toOpen;
        // Cleared before the events, so a handler may open another page directly. If that starts a
        // slide, the flag is set again and the queue below waits for the next Finish.
        IsOpeningPage = false;
        pageOpened?.Invoke(toOpen);
        pageClosed?.Invoke(old);

        // A request for the page that has just arrived is dropped. The loop stops once a request
        // starts a slide, leaving the rest to that slide's Finish.
        while (pending.Count > 0 && !IsOpeningPage)
        {
            var next = pending.Dequeue();
            if (!ReferenceEquals(next.Page, LastOpenedPage))
                OpenPage(next.Page, next.Direction, next.Button, next.SetReturnPage, next.Animate);
        }
    }

    private PageButton? FirstButtonOf(Page page)
    {
        foreach (var b in pageButtons)
            if (b is not null && ReferenceEquals(b.page, page)) return b;
        return null;
    }

    private int IndexOfButton(Page page)
    {
        for (var i = 0; i < pageButtons.Length; i++)
            if (pageButtons[i] is not null && ReferenceEquals(pageButtons[i].page, page)) return i;
        return -1;
    }
}
