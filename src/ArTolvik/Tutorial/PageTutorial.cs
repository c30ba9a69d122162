using ArTolvik.Pages;

namespace ArTolvik.Tutorial;

/// <summary>A hint that belongs to one page: it shows only while that page is on screen.</summary>
public class PageTutorial : TutorialStep
{
    public PageHandler? pageHandler;
    public Page? page;

    private PageHandler? subscribed;

    public override void InitializeStep()
    {
        if (pageHandler is null) return;
        pageHandler.pageStartOpen += PageOpening;
        pageHandler.pageStarClosing += PageClosing;
        subscribed = pageHandler;
    }

    protected bool OnItsPage => page is not null && pageHandler is not null
        && ReferenceEquals(pageHandler.CurrentPage, page) && !pageHandler.IsOpeningPage;

    public override void ActivateStep()
    {
        if (page is null || OnItsPage) base.ActivateStep();
        else ActivateNext();
    }

    public void PageOpening(Page? openedPage)
    {
        if (ReferenceEquals(openedPage, page)) ActivateWhenOpened();
    }

    public void PageClosing(Page? closedPage)
    {
        if (ReferenceEquals(closedPage, page)) Hide();
    }

    /// <summary>The page starts sliding in: the step activates once it is the current page and has stopped.</summary>
    private void ActivateWhenOpened()
    {
        if (IsDestroyed) return;
        if (TutorialManager.Instance is { } manager) manager.ActivateWhenSettled(this);
        else ActivateStep();
    }

    public override bool StillApplies() =>
        base.StillApplies() && (page is null || pageHandler is null || ReferenceEquals(pageHandler.CurrentPage, page));

    protected override void OnDestroy()
    {
        if (subscribed is null) return;
        subscribed.pageStartOpen -= PageOpening;
        subscribed.pageStarClosing -= PageClosing;
    }
}
