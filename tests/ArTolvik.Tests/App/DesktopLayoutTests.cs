/*
 * Checks the built scene at fixed window sizes and under keyboard control. Start sets the size,
 * the input source and the accepted consents before building the app, then waits until the start
 * panels are gone. Open moves to a page and waits for it to settle, OnScreen turns control
 * rectangles into window pixels for the geometry checks, and TabThrough records where the focus
 * goes. Key events go into one HeadlessInput and are acted on when the host steps, so each key
 * needs frames after it.
 */
using ArTolvik.App;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Tests.App;

/// <summary>
/// The catalogue at desktop window sizes, headless against the demo catalogue: the layout table (what
/// each size shows, nothing overlapping or outside the window, targets and text big enough), a live
/// resize that keeps what the user typed and saw, and the keyboard's way through the pages.
/// </summary>
public class DesktopLayoutTests : AppTestBase, IClassFixture<DemoContentFixture>
{
    private readonly DemoContentFixture demo;
    private readonly HeadlessInput keys = new();

    public DesktopLayoutTests(DemoContentFixture demo) => this.demo = demo;

    private MainSceneBuilder.Result Start(int width, int height)
    {
        Screen.SetSize(host.Engine, width, height);
        Input.SetSource(host.Engine, keys);
        // The three consents are stored before the build, so the scene starts with them given and
        // their panels do not cover the pages under test.
        Preferences.SetInt("terms_accepted", 1);
        Preferences.SetInt("privacy_accepted", 1);
        Preferences.SetInt("disclaimerread", 1);
        ArTolvikApp.Build(host.Engine, new AppStartOptions { ContentBaseUrl = demo.BaseUrl, Location = (41.9028, 12.4964) });
        Assert.True(Run(() => ArTolvikApp.Current?.Main.CatalogueReady == true, 1200));
        var app = ArTolvikApp.Current!;
        // A ready catalogue is not enough: the download panel's layer and the disclaimer must also
        // be gone before controls are measured or focused.
        Assert.True(Run(() => !app.Main.manifestDownloadPanel!.LayerEnabled && !app.Main.disclaimerPanel!.IsOpen, 600));
        host.Step(30);
        return app;
    }

    private bool Run(Func<bool> until, int frames) => host.StepUntil(until, frames);

    /// <summary>
    /// Opens a page by its short name and returns when the transition is over. A name that matches
    /// no case opens nothing and only waits.
    /// </summary>
    private void Open(MainSceneBuilder.Result app, string page)
    {
        switch (page)
        {
            case "home":
                app.Pages.PageButtonClicked(app.Home);
                break;
            case "category":
                app.Main.OpenCategory("Natura");
                break;
            case "store":
                app.Main.OpenCategory("Natura");
                // Lets the category page finish opening before the item is asked for, so the two
                // page changes do not overlap.
                Assert.True(Run(() => !app.Pages.IsOpeningPage, 120));
                app.Main.OpenItemByName("OrtoBotanico");
                // The start button is enabled only when the item's content is there, which takes
                // real HTTP downloads, hence the higher frame limit.
                Assert.True(Run(() => app.Main.storePage!.StartEnabled, 1200));
                break;
            case "settings":
                app.Pages.PageButtonClicked(app.SettingsPage);
                break;
        }
        Assert.True(Run(() => !app.Pages.IsOpeningPage, 120));
        host.Step(10);
    }

    private static FocusNavigator Navigator => GameObject.FindObjectOfType<FocusNavigator>()!;

    /// <summary>
    /// Multiplies canvas units by the canvas's resolved scale to get window pixels: at scale 1.5, x
    /// 100 and width 40 become 150 and 60. The component must sit under a Canvas.
    /// </summary>
    private static Platform.UI.Rect OnScreen(Component c)
    {
        var canvas = c.GameObject.GetComponentInParent<Canvas>()!;
        var r = ((RectTransform)c.Transform).WorldRect;
        var s = canvas.ResolvedScale;
        return new Platform.UI.Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    /// <summary>
    /// The slack absorbs rounding at the edges: with the default 0.5 and an outer edge at 800, an
    /// inner edge at 800.4 still counts as inside and one at 800.6 does not.
    /// </summary>
    private static bool Inside(Platform.UI.Rect outer, Platform.UI.Rect inner, float slack = 0.5f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    /// <summary>
    /// One app walks through the four pages in turn at each size, so a page is also checked as it
    /// looks after coming from the one before.
    /// </summary>
    [Theory]
    [InlineData(800, 600, ResponsiveLayout.Breakpoint.Medium)]
    [InlineData(1280, 800, ResponsiveLayout.Breakpoint.Medium)]
    [InlineData(1920, 1080, ResponsiveLayout.Breakpoint.Wide)]
    [InlineData(600, 800, ResponsiveLayout.Breakpoint.Narrow)]
    public void EachPageFitsTheWindowWithoutOverlapsAndWithReadableText(int width, int height, ResponsiveLayout.Breakpoint expected)
    {
        var app = Start(width, height);
        Assert.Equal(expected, app.Layout.Current);
        var window = new Platform.UI.Rect(0, 0, width, height);
        foreach (var page in new[] { "home", "category", "store", "settings" })
        {
            Open(app, page);
            var controls = Navigator.Candidates();
            // Without a minimum, a page that offers no controls would pass the loops below
            // unchecked.
            Assert.True(controls.Count >= 4, $"{page} at {width}x{height}: only {controls.Count} controls");
            var rects = controls.Select(c => (Name: c.GameObject.Name, Rect: OnScreen(c))).ToList();
            foreach (var (name, rect) in rects)
            {
                Assert.True(Inside(window, rect), $"{page} at {width}x{height}: {name} {rect} is outside the window");
                // The limit is in window pixels after scaling, so a control that is large in
                // canvas units still fails if the canvas shrinks it below 28.
                Assert.True(rect.Width >= 28 && rect.Height >= 28, $"{page} at {width}x{height}: {name} is a small target {rect}");
            }
            for (var i = 0; i < rects.Count; i++)
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var (a, b) = (rects[i].Rect, rects[j].Rect);
                    if (Inside(a, b) || Inside(b, a)) continue; // a control inside another (the search field's clear button)
                    // The shared area in square pixels; Max turns a gap into zero. Controls that
                    // only touch give 0, while a strip 2 wide and 40 high gives 80 and fails the
                    // limit of 2.
                    var overlap = Math.Max(0, Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X)) * Math.Max(0, Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y));
                    Assert.True(overlap < 2, $"{page} at {width}x{height}: {rects[i].Name} and {rects[j].Name} overlap");
                }

            // Every text drawn on the page is at least 10 window pixels high, and never beyond a capped scale.
            foreach (var text in app.Pages.LastOpenedPage!.GameObject.GetComponentsInChildren<Text>().Where(t => t.Value.Length > 0))
            {
                var px = text.FontSize * text.GameObject.GetComponentInParent<Canvas>()!.ResolvedScale;
                Assert.True(px >= 10, $"{page} at {width}x{height}: '{text.Value}' is {px:F1} px");
                // Dividing both sides by the font size shows what this checks: the canvas scale
                // must not exceed MaxScale, apart from a small rounding margin.
                Assert.True(text.FontSize * ResponsiveLayout.MaxScale + 0.01f >= px, $"{page}: '{text.Value}' balloons to {px:F1} px");
            }
        }
    }

    [Fact]
    public void WideWindowsUseTheirWidthForGridsRailAndTwoColumns()
    {
        var app = Start(1920, 1080);
        var tiles = (RectTransform)GameObject.Find("Categories")!.Transform;
        Assert.True(tiles.GetComponent<ResponsiveCardGrid>()!.Columns >= 4, "the category tiles stay two to a line");
        Open(app, "category");
        var rows = app.CategoryPage.GetComponentsInChildren<ArCategoryItemUI>().Select(r => OnScreen(r)).ToList();
        // Items on the same line share a rounded Y, so fewer distinct values than items means at
        // least two stand side by side. Six items on three lines give 3 against 6.
        Assert.True(rows.Select(r => MathF.Round(r.Y)).Distinct().Count() < rows.Count, "the items are one to a line");
        // The tabs are a rail on the left, one above the other.
        var tabs = app.Pages.pageButtons.Select(b => OnScreen(b)).ToList();
        // A fifth of the width is 384 pixels; the right edge of each tab must stay left of that.
        Assert.All(tabs, t => Assert.True(t.XMax < 1920 * 0.2f, $"a tab at {t} is not in the side rail"));
        // Four different Y values mean the tabs are stacked; in a horizontal bar they would share
        // one.
        Assert.Equal(4, tabs.Select(t => MathF.Round(t.Y)).Distinct().Count());

        Open(app, "store");
        var cover = OnScreen(GameObject.Find("CoverFrame")!.Transform as RectTransform ?? throw new InvalidOperationException());
        var start = OnScreen(GameObject.Find("StartButton")!.GetComponent<Button>()!);
        // Compares the button's left edge with the cover's right edge, so a single column, with
        // the button below the cover, fails.
        Assert.True(start.X > cover.XMax, $"Start {start} is not beside the cover {cover}");
    }

    [Fact]
    public void ResizingLiveKeepsTheSearchTextAndTheRowsInView()
    {
        var app = Start(600, 800);
        Assert.Equal(ResponsiveLayout.Breakpoint.Narrow, app.Layout.Current);
        // The field needs the focus first, or the typed letter would not reach it.
        app.Search.ActivateInputField();
        keys.Type("a");
        host.Step(2);
        // More than five results are needed so that the list is long enough to be scrolled.
        Assert.True(Run(() => app.Main.categorySearchItemLists[0].VisibleRows.Count() > 5, 240));
        var scroll = app.Main.categorySearchItemLists[0].GameObject.GetComponentsInChildren<ScrollRect>().First(s => s.GameObject.ActiveInHierarchy);
        // Moves the content by 300 units, so the row to be tracked is not simply the first of the
        // list, which a reset scroll position would also show.
        scroll.Content!.AnchoredPosition = new System.Numerics.Vector2(0, 300);
        host.Step(3);
        var viewport = OnScreen(scroll.Viewport!);
        // Takes the first row that overlaps the viewport and does not run past its YMax. With a
        // viewport from 100 to 700, a row at 80 to 140 qualifies and one at 660 to 720 does not.
        var topRow = app.Main.categorySearchItemLists[0].VisibleRows.First(r => OnScreen(r).Overlaps(viewport) && OnScreen(r).YMax <= viewport.YMax + 1);

        Screen.SetSize(host.Engine, 1920, 1080);
        host.Step(5);
        Assert.Equal(ResponsiveLayout.Breakpoint.Wide, app.Layout.Current);
        Assert.Equal("a", app.Search.Text);
        Assert.True(app.Search.IsFocused, "the search field lost its focus");
        // Both rectangles are measured again, since the resize changes the scale and the viewport
        // as well as the row's place.
        Assert.True(OnScreen(topRow).Overlaps(OnScreen(scroll.Viewport!)), "the row at the top of the view is gone after the resize");

        // Returning to the first size checks that the text also survives the change from Wide to
        // Narrow.
        Screen.SetSize(host.Engine, 600, 800);
        host.Step(5);
        Assert.Equal(ResponsiveLayout.Breakpoint.Narrow, app.Layout.Current);
        Assert.Equal("a", app.Search.Text);
    }

    /// <summary>
    /// Presses Tab the given number of times and returns the focused control's name after each
    /// press, or "(none)" where nothing has the focus. The focus stays where the last press left
    /// it, so calls continue from each other.
    /// </summary>
    private List<string> TabThrough(int presses, bool shift = false)
    {
        var seen = new List<string>();
        for (var i = 0; i < presses; i++)
        {
            if (shift) keys.PressKey(KeyCode.LeftShift);
            keys.TapKey(KeyCode.Tab);
            host.Step(2);
            // Shift is held while the Tab is processed and released in a frame of its own, so that
            // the next key is not read as shifted.
            if (shift) { keys.ReleaseKey(KeyCode.LeftShift); host.Step(); }
            seen.Add(Navigator.Focused?.GameObject.Name ?? "(none)");
        }
        return seen;
    }

    [Fact]
    public void TabWalksTheStorePageInReadingOrderAndEnterPresses()
    {
        var app = Start(1280, 800);
        Open(app, "store");
        var order = TabThrough(12);
        Assert.Equal("BackButton", order[0]);
        // These two checks must come before the order check: IndexOf gives -1 for a missing name,
        // and a missing Favourite would then pass as the earlier one.
        Assert.Contains("Favourite", order);
        Assert.Contains("StartButton", order);
        Assert.True(order.IndexOf("Favourite") < order.IndexOf("StartButton"), string.Join(", ", order));
        Assert.True(Navigator.RingShown);

        // The ring sits around the focused control.
        var ring = OnScreen(Navigator.ring!.GetComponent<Image>()!);
        Assert.True(Inside(ring, OnScreen(Navigator.Focused!), 1), $"ring {ring} around {OnScreen(Navigator.Focused!)}");

        // Shift+Tab steps back; Enter on the favourite button presses it.
        var before = Navigator.Focused!.GameObject.Name;
        var back = TabThrough(1, shift: true)[0];
        // The focus has not moved since the walk, so before is the last of the 12 entries: (11 - 1
        // + 12) % 12 = 10, the entry before it. The modulo would wrap index 0 round to 11.
        Assert.Equal(order[(order.LastIndexOf(before) - 1 + order.Count) % order.Count], back);
        while (Navigator.Focused?.GameObject.Name != "Favourite") TabThrough(1);
        // The item must start as no favourite, otherwise the assert after Enter would prove
        // nothing.
        Assert.False(app.Main.storePage!.IsFavourite);
        keys.TapKey(KeyCode.Return);
        host.Step(2);
        Assert.True(app.Main.storePage.IsFavourite, "Enter did not press the focused button");
    }

    [Fact]
    public void AKeyboardUserWaitingOnTheStorePageLandsOnStartWhenTheContentIsReady()
    {
        var app = Start(1280, 800);
        app.Main.OpenCategory("Natura");
        Assert.True(Run(() => !app.Pages.IsOpeningPage, 120));
        app.Main.OpenItemByName("OrtoBotanico");
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.StorePage && !app.Pages.IsOpeningPage, 120));
        // The case depends on the content still loading at this point; it is about the focus
        // moving when the button becomes enabled later.
        Assert.False(app.Main.storePage!.StartEnabled);
        // One Tab gives the keyboard a focus somewhere else on the page, which is the state the
        // later jump to the start button begins from.
        TabThrough(1);
        Assert.NotEqual("StartButton", Navigator.Focused?.GameObject.Name);
        Assert.True(Run(() => app.Main.storePage.StartEnabled, 1200));
        host.Step(2);
        Assert.Equal("StartButton", Navigator.Focused?.GameObject.Name);
        Assert.True(Navigator.RingShown);
        var pressed = 0;
        // Counts presses instead of setting a flag, so a key handled twice would show up as 2.
        ArTolvikContext.Of(host.Engine).StartPressed += _ => pressed++;
        keys.TapKey(KeyCode.Return);
        host.Step(2);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void TabWalksTheSettingsFormAndCtrlFGoesToTheSearch()
    {
        var app = Start(1280, 800);
        Open(app, "settings");
        var order = TabThrough(16);
        // Distinct drops repeats from a walk that wraps round and keeps the order of first
        // appearance, which is the order compared below.
        var languages = order.Where(n => n.StartsWith("Language_", StringComparison.Ordinal)).Distinct().ToList();
        Assert.Equal(new[] { "Language_IT", "Language_EN", "Language_FR", "Language_DE", "Language_ES" }, languages);
        // Language_ES is known to be in the list from the check above, so a later control that is
        // missing gives -1 and fails these comparisons.
        Assert.True(order.IndexOf("Language_ES") < order.IndexOf("LocationField"), string.Join(", ", order));
        Assert.True(order.IndexOf("LocationField") < order.IndexOf("ApplyLocation"));
        Assert.True(order.IndexOf("ApplyLocation") < order.IndexOf("TutorialRow"));

        // Control stays down while F is tapped and processed, and is released only afterwards, so
        // the two are seen as one shortcut.
        keys.PressKey(KeyCode.LeftControl);
        keys.TapKey(KeyCode.F);
        host.Step(2);
        keys.ReleaseKey(KeyCode.LeftControl);
        Assert.True(Run(() => app.Search.IsFocused && !app.Pages.IsOpeningPage, 120), "Ctrl+F did not reach the search field");
        // The shortcut was pressed on the settings page, so reaching the search field also has to
        // bring the home page back.
        Assert.Same(app.Home, app.Pages.LastOpenedPage);
    }
}
