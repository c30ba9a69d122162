/*
 * Tests moving between pages: the way back, requests made during a slide, slide positions, offsets
 * and the page buttons. Build creates four pages, two buttons and the handler under one root, and
 * must run first in each test because the fields are empty until then. A test then calls OpenPage,
 * GoBack or PageButtonClicked, which only start a switch, and Settle steps frames until the
 * handler reports that it is done. Results are read from LastOpenedPage, page positions and
 * interaction modes.
 */
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Tests.App;
using static ArTolvik.Pages.PageHandler;

namespace ArTolvik.Tests.Pages;

public class PageHandlerTests : AppTestBase
{
    private PageHandler handler = null!;
    private Page home = null!, list = null!, store = null!, info = null!;
    private PageButton homeButton = null!, infoButton = null!;

    private void Build()
    {
        var root = new GameObject("pages");
        Page Add(string name, Action<Page>? setup = null)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            var page = go.AddComponent<Page>();
            setup?.Invoke(page);
            return page;
        }
        home = Add("home", p => p.hasSearchField = true);
        list = Add("list", p => p.hasBackButton = true);
        store = Add("store", p => { p.hasTopBanner = false; p.hasBottomBar = false; });
        info = Add("info");
        // The handler is created and filled in before AddComponent attaches it, so its start page
        // and buttons are already known when it comes alive. The buttons need the handler and the
        // handler needs the buttons, so pageButtons is assigned last.
        handler = new PageHandler { startPage = home, pageAnimationTime = 0.25f };
        homeButton = new PageButton { page = home, pageHandler = handler };
        infoButton = new PageButton { page = info, pageHandler = handler };
        root.AddComponent(homeButton);
        root.AddComponent(infoButton);
        handler.pageButtons = new[] { homeButton, infoButton };
        root.AddComponent(handler);
        host.Step();
    }

    /// <summary>
    /// The limit of 200 frames turns a switch that never finishes into a failed assertion instead
    /// of an endless loop.
    /// </summary>
    private void Settle() => Assert.True(host.RunUntil(() => !handler.IsOpeningPage, 200));

    [Fact]
    public void Back_stack_walks_back_the_way_it_came()
    {
        Build();
        handler.OpenPage(list, PageAnimationDirection.Left, setReturnPage: true, animate: true);
        Settle();
        handler.OpenPage(store, PageAnimationDirection.Left, setReturnPage: true, animate: true);
        Settle();
        Assert.Same(store, handler.LastOpenedPage);
        // The page left behind must stop taking input, or it could be operated from underneath the
        // new one.
        Assert.Equal(Page.PageInteractionMode.Disabled, list.InteractionMode);

        handler.GoBack();
        Settle();
        Assert.Same(list, handler.LastOpenedPage);
        handler.GoBack();
        Settle();
        Assert.Same(home, handler.LastOpenedPage);
        Assert.Equal(Page.PageInteractionMode.Interactable, home.InteractionMode);
        // The start page was moved aside when the list slid in, so coming back must also return it
        // to zero.
        Assert.Equal(0f, home.Position.X);
    }

    [Fact]
    public void A_page_asked_for_during_a_slide_opens_when_the_slide_ends()
    {
        Build();
        var opened = new List<Page?>();
        // Subscribed after Build, so the opening of the start page is not in the recorded list.
        handler.pageOpened += opened.Add;
        handler.OpenPage(list, PageAnimationDirection.Left, setReturnPage: true, animate: true);
        host.Step(2);
        Assert.True(handler.IsOpeningPage);
        handler.OpenPage(store, PageAnimationDirection.Left, setReturnPage: true, animate: true);
        handler.OpenPage(list, PageAnimationDirection.Left, setReturnPage: true, animate: true);   // already sliding in: ignored
        Assert.Equal(1, handler.PendingCount);
        // IsOpeningPage alone would not do as the end condition, since the queued page starts a
        // second slide. The wait also asks for store to be the last opened page.
        Assert.True(host.RunUntil(() => handler.LastOpenedPage == store && !handler.IsOpeningPage, 200));
        Assert.Equal(new Page?[] { list, store }, opened);
        Assert.Same(list, store.previousPage);
    }

    [Fact]
    public void Without_animation_the_switch_completes_a_frame_later()
    {
        Build();
        handler.OpenPage(info, PageAnimationDirection.Left, setReturnPage: true, animate: false);
        // Even without a slide the switch is not finished inside the call, so callers have to wait
        // for IsOpeningPage or pageOpened.
        Assert.True(handler.IsOpeningPage);
        host.Step();
        Assert.False(handler.IsOpeningPage);
        Assert.Same(info, handler.LastOpenedPage);
    }

    [Fact]
    public void Slide_moves_both_pages_by_the_root_width()
    {
        Build();
        handler.pageRootWidth = 400;
        handler.OpenPage(list, PageAnimationDirection.Left, setReturnPage: true, animate: true);
        // Moving left, the new page starts one root width to the right, at 400, before any frame
        // has run. It then falls towards 0 while the old page goes negative.
        Assert.Equal(400f, list.Position.X, 1);
        host.Step(5);
        Assert.InRange(list.Position.X, 0.5f, 399f);
        Assert.InRange(home.Position.X, -399f, -0.5f);
        Settle();
        Assert.Equal(0f, list.Position.X);
    }

    [Fact]
    public void Default_previous_page_wins_and_offsets_follow_the_page_flags()
    {
        Build();
        store.defaultPreviousPage = home;
        handler.OpenPage(list, PageAnimationDirection.Left, setReturnPage: true, animate: true);
        Settle();
        handler.OpenPage(store, PageAnimationDirection.Left, setReturnPage: true, animate: true);
        Settle();
        // The store was opened from the list with setReturnPage, yet its own default previous page
        // is the one kept.
        Assert.Same(home, store.previousPage);
        Assert.Equal(310f, store.currentTopOffset);
        Assert.Equal(-180f, store.currentBottomOffset);
        Assert.Equal(130f, list.currentTopOffset);
        Assert.Equal(0f, home.currentTopOffset);
    }

    [Fact]
    public void Page_buttons_slide_towards_their_side_and_select_themselves()
    {
        Build();
        Assert.True(homeButton.IsSelected);
        PageAnimationDirection? seen = null;
        // The handler has already placed the page when pageStartOpen is raised, so the sign of X
        // shows the side it enters from. At the end only the fact that the event was raised is
        // asserted.
        handler.pageStartOpen += _ => seen = info.Position.X > 0 ? PageAnimationDirection.Left : PageAnimationDirection.Right;
        handler.PageButtonClicked(info);
        Assert.True(info.Position.X > 0);   // enters from the right
        Settle();
        Assert.True(infoButton.IsSelected);
        Assert.False(homeButton.IsSelected);
        handler.PageButtonClicked(home);
        Assert.True(home.Position.X < 0);   // enters from the left
        Settle();
        Assert.NotNull(seen);
    }
}
