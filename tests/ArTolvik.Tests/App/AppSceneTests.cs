/*
 * Runs the main scene that ArTolvikApp.Build creates on the base class's headless engine, with a
 * catalogue served over loopback HTTP. Start builds the app and steps frames until the catalogue
 * is ready. Each test then acts through page handlers, a pointer click or a script, and uses Run
 * to step until navigation has settled before it asserts. Frames pass only when the host is
 * stepped, so a wait needs a condition and a frame limit. The demo server is shared through the
 * class fixture, while the engine and its data folder are new for each test.
 */
using ArTolvik.App;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Tests.App;

/// <summary>The whole main scene, headless, against the demo catalogue on a loopback server.</summary>
public class AppSceneTests : AppTestBase, IClassFixture<DemoContentFixture>
{
    private readonly DemoContentFixture demo;
    /// <summary>
    /// Receives what the app reports through UserMessage. xUnit creates a new class instance for
    /// each test, so the list starts empty.
    /// </summary>
    private readonly List<string> messages = new();

    public AppSceneTests(DemoContentFixture demo) => this.demo = demo;

    /// <summary>
    /// Returns only once the catalogue is ready, so callers can look up tiles and items at once.
    /// Without a location it uses the position at which the nearby test expects its first item to
    /// be 0 km away.
    /// </summary>
    private MainSceneBuilder.Result Start(string? openItem = null, string? script = null, (double, double)? location = null)
    {
        ArTolvikApp.Build(host.Engine, new AppStartOptions
        {
            ContentBaseUrl = demo.BaseUrl,
            OpenItemName = openItem,
            UserMessage = messages.Add,
            ScriptText = script,
            Location = location ?? (41.9028, 12.4964),
        });
        // The null-conditional keeps the condition false until Current exists. 1200 frames include
        // 60 short real-time pauses, one every 20 frames, in which the server's threads can
        // deliver the download.
        Assert.True(Run(() => ArTolvikApp.Current?.Main.CatalogueReady == true, 1200));
        return ArTolvikApp.Current!;
    }

    /// <summary>Steps frames (the host moves the input on first, as the window does).</summary>
    private bool Run(Func<bool> until, int frames) => host.StepUntil(until, frames);

    [Fact]
    public void Start_up_fills_the_category_grid_and_the_distance_list()
    {
        var app = Start();
        // Compares the exact order of the startup steps. Entries about AR, the closing splash and
        // the terms are filtered out, so their presence or position cannot fail this check.
        Assert.Equal(new[] { "splash shown", "manifest panel opened", "manifest download started", "catalogue read", "lists filled", "manifest panel closed" },
            app.Main.StartupTrace.Where(s => !s.StartsWith("ar ", StringComparison.Ordinal) && !s.StartsWith("splash closed", StringComparison.Ordinal) && !s.StartsWith("terms", StringComparison.Ordinal)));
        var tiles = GameObject.Find("Categories")!.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(new[] { "Category_Libri", "Category_Natura", "Category_Giochi" }, tiles);

        var nearby = app.NearbyPage.GetComponent<ArCategoryItemList>()!;
        app.Pages.PageButtonClicked(app.NearbyPage);
        // Waits for both results because the asserts below need both: the distance order decides
        // which row is first, and the loaded texts supply its localised name.
        Assert.True(Run(() => nearby.IsDistanceOrdered && GameObject.FindObjectOfType<ContentTextsLoader>()!.IsDone, 600));
        var first = nearby.VisibleRows.First();
        Assert.Equal("ViaggioInItalia", first.CategoryItem!.Name);
        // Formats the zero with the current culture, so the expected text follows a machine that
        // writes 0,0 instead of 0.0.
        Assert.Equal(0f.ToString("0.0") + " Km", first.DistanceText);
        // Catalogue texts from the server name the items in the user's language.
        Assert.Equal("A Journey through Italy", first.LocalizedName);
    }

    [Fact]
    public void An_unknown_open_item_says_so_and_the_catalogue_stays_usable()
    {
        var app = Start(openItem: "NoSuchBook");
        Assert.True(Run(() => app.Main.messagePanel!.IsOpen, 30));
        Assert.Contains("NoSuchBook", app.Main.messagePanel!.Message);
        Assert.Contains(messages, m => m.Contains("NoSuchBook"));
        app.Main.messagePanel.Close();
        app.Main.OpenCategory("Libri");
        // Checks the page and the end of its opening together, so the rows are not counted while
        // the transition is still running.
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.CategoryPage && !app.Pages.IsOpeningPage, 120));
        Assert.Equal(3, app.CategoryPage.GetComponent<ArCategoryItemList>()!.VisibleRows.Count());
    }

    [Fact]
    public void A_known_open_item_reaches_its_store_page()
    {
        var app = Start(openItem: "CastelloIncantato");
        // Nothing is clicked here: the name given at start must by itself lead to the store page.
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.StorePage && !app.Pages.IsOpeningPage, 120));
        Assert.Equal("CastelloIncantato", app.Main.storePage!.OpenItem!.Name);
    }

    [Fact]
    public void A_script_clicks_through_the_event_system_and_back_goes_home()
    {
        // A fresh install shows its first-use hints, and back waits while one is up: this walk skips them first.
        var app = Start(script: "waitfor Category_Natura 60\nwaitfor ui_accept 10\nwait 0.3\nclick @ui_accept\nwait 0.2\nclick @ui_accept\nwait 0.3\n"
            + "waitfor TutorialSkip_TutorialCategories 10\nclick @TutorialSkip_TutorialCategories\nwait 0.3\nclick @ui_confirm\nwait 0.3\n"
            + "click @Category_Natura\nwait 0.6\nkey Escape\nwait 0.6\n");
        // The catalogue comes over real HTTP while the clock is stepped: on a busy machine that takes many frames,
        // still well inside the script's own 60 s wait for the tile.
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.CategoryPage, 3000));
        // The test never writes this preference itself, and the data folder is new, so the 1 shows
        // that the scripted clicks on the consent panel took effect.
        Assert.Equal(1, Preferences.GetInt("privacy_accepted"));
        // The category is called Natura in the catalogue; the English title shows that the display
        // text comes from the localised names.
        Assert.Equal("Nature", app.CategoryPage.GetComponent<ArCategoryItemList>()!.CategoryTitle);
        var home = Run(() => app.Pages.LastOpenedPage == app.Home && !app.Pages.IsOpeningPage, 300);
        // The message reports the current page, the message panel and the script step, which tells
        // where a stalled walk stopped.
        Assert.True(home, $"page {app.Pages.LastOpenedPage?.GameObject.Name}, message {app.Main.messagePanel!.IsOpen} '{app.Main.messagePanel.Message}', step {GameObject.FindObjectOfType<ScriptPlayer>(true)?.CurrentStep}");
    }

    [Fact]
    public void Settings_button_twice_goes_back_and_hides_clear_cache_while_an_item_is_open()
    {
        var app = Start();
        app.Main.OpenAppInfoPage();
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.SettingsPage && !app.Pages.IsOpeningPage, 120));
        Assert.True(app.AppInfo.clearCacheButton!.ActiveSelf);
        // The same call that opened the settings page now has to leave it and return to the home
        // page.
        app.Main.OpenAppInfoPage();
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.Home && !app.Pages.IsOpeningPage, 120));

        app.Main.OpenItemByName("CastelloIncantato");
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.StorePage && !app.Pages.IsOpeningPage, 120));
        app.Main.OpenAppInfoPage();
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.SettingsPage && !app.Pages.IsOpeningPage, 120));
        // The button was active when settings was opened from home; the open item is what changes
        // the result here.
        Assert.False(app.AppInfo.clearCacheButton!.ActiveSelf);
    }

    [Fact]
    public void A_language_pill_on_the_settings_page_reaches_language_bound_objects()
    {
        var app = Start();
        // Two objects bound to opposite languages, so a switch must turn exactly one on and the
        // other off.
        var english = new GameObject("OnlyInEnglish");
        english.AddComponent<ArTolvik.Localisation.LanguageObject>().locale = "EN";
        var italian = new GameObject("OnlyInItalian");
        italian.AddComponent<ArTolvik.Localisation.LanguageObject>().locale = "IT";
        app.Main.OpenAppInfoPage();
        Assert.True(Run(() => app.Pages.LastOpenedPage == app.SettingsPage && !app.Pages.IsOpeningPage, 120));

        // Calls the click handler directly and steps no frame before the asserts, so the change
        // must reach the manager, the selection and the bound objects within the click itself.
        Pill("IT").OnPointerClick(new PointerEventData());
        Assert.Equal(ArTolvik.Localisation.SystemLanguage.Italian, ArTolvik.Localisation.LanguageManager.CurrentLanguage);
        Assert.Equal("IT", ArTolvik.Localisation.LanguageSelection.Instance!.CurrentSelectedLanguage);
        Assert.True(italian.ActiveSelf);
        Assert.False(english.ActiveSelf);

        // Switching back proves that an object hidden by the first switch still hears about the
        // next one.
        Pill("EN").OnPointerClick(new PointerEventData());
        Assert.Equal("EN", ArTolvik.Localisation.LanguageSelection.Instance!.CurrentSelectedLanguage);
        Assert.True(english.ActiveSelf);
        Assert.False(italian.ActiveSelf);
    }

    /// <summary>
    /// Finds a pill by its object name, so "IT" looks for "Language_IT". A missing pill ends in a
    /// null reference, not in a failed assert.
    /// </summary>
    private static Button Pill(string code) =>
        GameObject.Find("Language_" + code)!.GetComponent<Button>()!;
}
