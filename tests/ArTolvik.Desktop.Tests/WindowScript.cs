namespace ArTolvik.Desktop.Tests;

/// <summary>The openings the window tests' scripts share: a user's first steps, written once.</summary>
internal static class WindowScript
{
    /// <summary>Accepting the terms and then the privacy notice, as a first start asks.</summary>
    public const string AcceptTerms = "waitfor ui_accept 90\nwait 1\nclick @ui_accept\nwait 1\nwaitfor ui_accept 10\nwait 0.5\nclick @ui_accept\nwait 1.5\n"
        // A fresh install then offers its first-use hints; these journeys skip them as a user who knows the app does.
        + "waitfor TutorialSkip_TutorialCategories 15\nclick @TutorialSkip_TutorialCategories\nwait 1\nclick @ui_confirm\nwait 1\n";

    /// <summary>The AR warning that opens with the view (a second click is ignored if the first closed it).</summary>
    public const string CloseWarning = "waitfor ui_ok 90\nwait 1.5\nclick @ui_ok\nwait 1\nclick @ui_ok\nwait 0.5\n";

    /// <summary>
    /// A "prefs.json" of a user who has accepted the terms and privacy notice and seen the printing hint, so a
    /// run that opens an item straight away meets none of them.
    /// </summary>
    public const string SeenPrefs = """{"ints":{"terms_accepted":1,"privacy_accepted":1,"print_tracker_message_shown":1}}""";

    /// <summary><see cref="SeenPrefs"/>, and the rating request already answered.</summary>
    public const string SeenAndRatedPrefs = """{"ints":{"terms_accepted":1,"privacy_accepted":1,"print_tracker_message_shown":1,"rateapp_done":1}}""";

    /// <summary>From a first start to an item's page with its content downloaded: the terms, the category, the item.</summary>
    public static string OpenItem(string category, string item) =>
        AcceptTerms + $"click @Category_{category}\nwait 1.5\nclick @{item}\nwaitenabled StartButton 60\nwait 0.5\n";

    /// <summary><see cref="OpenItem"/>, then Start and the AR warning closed.</summary>
    public static string StartItem(string category, string item) => OpenItem(category, item) + "click @StartButton\n" + CloseWarning;
}
