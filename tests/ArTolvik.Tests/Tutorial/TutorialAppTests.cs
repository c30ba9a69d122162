/*
 * Builds the whole app headless on the demo catalogue and checks when its tutorial hints appear on
 * real pages. Start stores the accepted terms and the hints already completed, builds the app and
 * waits until the catalogue is ready and the splash has gone. Tests then move between pages, using
 * Run to step frames until a page has finished opening, and read each hint's state from the steps
 * or from the preferences. Completion lives in the preferences under the step's name plus
 * TutorialStep.KeySuffix.
 */
using ArTolvik.App;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Tests.App;
using ArTolvik.Tutorial;

namespace ArTolvik.Tests.Tutorial;

/// <summary>The hints as the app builds them, headless against the demo catalogue.</summary>
public sealed class TutorialAppTests : AppTestBase, IClassFixture<DemoContentFixture>
{
    /// <summary>
    /// The order matters because tests cut this array: Walk[..^1] leaves out
    /// TutorialTrackerPicture, and Walk[1..] leaves out TutorialCategories.
    /// </summary>
    private static readonly string[] Walk = { "TutorialCategories", "TutorialFirstItem", "TutorialStart", "TutorialArView", "TutorialArList", "TutorialTrackerPicture" };

    private readonly DemoContentFixture demo;

    public TutorialAppTests(DemoContentFixture demo) => this.demo = demo;

    private MainSceneBuilder.Result Start(params string[] completed)
    {
        Preferences.SetInt("terms_accepted", 1);
        Preferences.SetInt("privacy_accepted", 1);
        Preferences.SetInt("disclaimerread", 1);
        // Written before Build, so the app finds these hints completed when it starts.
        foreach (var name in completed) Preferences.SetInt(name + TutorialStep.KeySuffix, 1);
        ArTolvikApp.Build(host.Engine, new AppStartOptions { ContentBaseUrl = demo.BaseUrl, Location = (41.9028, 12.4964) });
        Assert.True(Run(() => ArTolvikApp.Current?.Main.CatalogueReady == true, 1200));
        var app = ArTolvikApp.Current!;
        Assert.True(Run(() => !app.Main.manifestDownloadPanel!.LayerEnabled && app.Main.StartupTrace.Contains("splash closed"), 1200));
        host.Step(30);
        return app;
    }

    /// <summary>
    /// Steps at most the given number of frames and tests the condition once more after the last
    /// one, so 200 frames allow 201 checks. The short sleep at frames 0, 20, 40 and so on gives
    /// work on other threads real time to progress.
    /// </summary>
    private bool Run(Func<bool> until, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (until()) return true;
            host.Step();
            if (i % 20 == 0) Thread.Sleep(1);
        }
        return until();
    }

    private static TutorialStep StepNamed(string name) => TutorialManager.Instance!.steps.Single(s => s.GameObject.Name == name);

    private int Stored(string name) => Preferences.GetInt(name + TutorialStep.KeySuffix, 0);

    /// <summary>
    /// Home must be left before it can be opened again; going through a category page makes the
    /// return a real page change, which is when home hints are looked at.
    /// </summary>
    private void GoHomeByTheCategoryPage(MainSceneBuilder.Result app)
    {
        app.Main.OpenCategory("Libri");
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.CategoryPage && !app.Pages.IsOpeningPage, 200));
        app.Pages.PageButtonClicked(app.Home);
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.Home && !app.Pages.IsOpeningPage, 200));
        host.Step(5);
    }

    [Fact]
    public void The_first_hint_stands_just_under_the_category_tiles()
    {
        var app = Start();
        var first = (OpenCategoryTutorialStep)StepNamed("TutorialCategories");
        Assert.True(first.IsShown);
        var tiles = OnScreen(first.item!);
        var panel = OnScreen(first.categoryPanel!);
        Assert.Equal(tiles.X, panel.X, 1);
        // Y grows upwards and a rect's Y is its bottom edge, so the panel's top is Y plus Height
        // and must meet the bottom of the tiles.
        Assert.Equal(tiles.Y, panel.Y + panel.Height, 1);
        Assert.True(panel.Y >= 0, "the hint's panel runs off the window");
    }

    /// <summary>
    /// Multiplies the world rect by its canvas's scale so that rects from different canvases can be
    /// compared. At scale 0.5, a rect at X 200 with width 100 becomes X 100 with width 50.
    /// </summary>
    private static Rect OnScreen(RectTransform rt)
    {
        var r = rt.WorldRect;
        float k = rt.GameObject.GetComponentInParent<Canvas>()!.ResolvedScale;
        return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_closing_hint_shows_at_home_only_after_the_walk_reached_the_page_pictures(bool walked)
    {
        var app = Start(walked ? Walk : Walk[..^1]);
        var done = StepNamed("TutorialDone");
        // Holds in both cases: even after the full walk the closing hint does not show at startup,
        // but only on coming back to home.
        Assert.False(TutorialManager.Instance!.HasActiveStep());
        GoHomeByTheCategoryPage(app);
        Assert.Equal(walked, done.IsShown);
        if (!walked)
        {
            Assert.False(TutorialManager.Instance.HasActiveStep());
            return;
        }
        done.CompleteStep();
        Assert.Equal(1, Stored("TutorialDone"));
        // A second return proves that the stored completion keeps the hint from showing again.
        GoHomeByTheCategoryPage(app);
        Assert.False(TutorialManager.Instance.HasActiveStep());
    }

    [Fact]
    public void The_closing_hint_waits_for_the_first_one_when_both_are_due_at_home()
    {
        // The walk reached the pictures by another way than the category tiles: both home hints are due.
        var app = Start(Walk[1..]);
        // TutorialCategories is the one step of the walk left open here, so it competes with
        // TutorialDone for the home page.
        var first = StepNamed("TutorialCategories");
        var done = StepNamed("TutorialDone");
        Assert.True(first.IsShown);
        app.Pages.PageButtonClicked(app.NearbyPage);
        Assert.True(Run(() => !app.Pages.IsOpeningPage && app.Pages.LastOpenedPage == app.NearbyPage, 200));
        app.Pages.PageButtonClicked(app.Home);
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.Home && !app.Pages.IsOpeningPage, 200));
        host.Step(5);
        Assert.True(first.IsShown);
        Assert.False(done.IsShown);
        // Completing the first hint must be enough to bring up the waiting one, with no further
        // page change.
        first.ForceCompleteStep();
        host.Step(3);
        Assert.True(done.IsShown);
    }

    [Fact]
    public void The_settings_row_brings_every_hint_back_from_the_home_page()
    {
        // The closing hint is completed as well, so no hint is left and whatever shows later comes
        // from the reset.
        var app = Start(Walk.Append("TutorialDone").ToArray());
        Assert.False(TutorialManager.Instance!.HasActiveStep());
        app.Main.OpenAppInfoPage();
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.SettingsPage && !app.Pages.IsOpeningPage, 200));
        var row = GameObject.Find("TutorialHintsRow")!;
        Assert.True(row.ActiveInHierarchy);
        row.GetComponentInChildren<Button>()!.OnClick.Invoke();
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.Home && !app.Pages.IsOpeningPage, 200));
        host.Step(5);
        // The reset must clear the stored flags and not just show the first hint, or the later
        // ones would stay completed.
        Assert.All(Walk.Append("TutorialDone"), n => Assert.Equal(0, Stored(n)));
        Assert.True(StepNamed("TutorialCategories").IsShown);
    }
}
