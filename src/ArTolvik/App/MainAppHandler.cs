using System.Collections;
using ArTolvik.Catalogue;
using ArTolvik.Localisation;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Screens;
using ArTolvik.Ar;

namespace ArTolvik.App;

/// <summary>
/// The controller every screen talks to: the start-up sequence (splash, catalogue download, lists,
/// terms dialog), the catalogue in memory, opening categories and items (with their passwords), and
/// the settings actions. The AR switch lives in the other part of this class.
/// </summary>
public partial class MainAppHandler : Component, IPageHandlerHost, IArInitialisedListener
{
    public delegate void DefaulDelegate();

    public enum ARMode
    {
        Tracker = 0,
        Trackerless = 1,
    }

    // The static members are views of the current engine's app context, so each engine (each window, each
    // test) has its own controller and flags.

    /// <summary>The current engine's controller.</summary>
    public static MainAppHandler? Instance => ArTolvikContext.Current.Main;

    public static bool IsArEnabled
    {
        get => ArState.Current.IsArEnabled;
        set => ArState.Current.IsArEnabled = value;
    }

    public static ARMode CurrentARMode
    {
        get => ArTolvikContext.Current.CurrentARMode;
        set => ArTolvikContext.Current.CurrentARMode = value;
    }

    public static bool IsUsingCloud
    {
        get => ArState.Current.IsUsingCloud;
        set => ArState.Current.IsUsingCloud = value;
    }

    public static event DefaulDelegate? arModestarted
    {
        add => ArTolvikContext.Current.ArModeStarted += value;
        remove => ArTolvikContext.Current.ArModeStarted -= value;
    }

    /// <summary>Whether the AR layer supports anchors here; the AR wiring sets it.</summary>
    public static Func<bool> trackerlessSupportedQuery
    {
        get => ArState.Current.TrackerlessSupportedQuery;
        set => ArState.Current.TrackerlessSupportedQuery = value;
    }

    public static bool TrackerlessSupported => ArState.Current.TrackerlessSupported;

    internal void RaiseArModeStarted() => ArTolvikContext.Of(GameObject.Engine).ArModeStarted?.Invoke();

    public IManifestSource? manifestHandler;
    public PageHandler? pageHandler;
    public MessagePanel? manifestDownloadPanel;
    public MessagePanel? clearCachePanel;
    public MessagePanel? messagePanel;
    public MessagePanel? disclaimerPanel;
    public MessagePanel? passwordPanel;
    public Page? appInfoPage;
    public Page? defaultCategoryItemListPage;
    public ArCategoryItemList? defaultCategoryItemList;
    public ArCategoryItemList? gpsItemList;
    public List<ArCategoryItemList> categorySearchItemLists = new();
    public ArCategoryItemStore? storePage;
    public GameObject? arObjectsRoot;
    public GameObject? settingsButton;
    public GameObject? goBackButton;
    public GameObject? appStartCanvas;
    public string rateAppStoreId = "artolvik";
    public string rateAndroidId = "artolvik";
    public string youtubeItalianTutorialLink = "https://www.youtube.com/results?search_query=ARTolvik+tutorial+italiano";
    public string youtubeEnglishTutorialLink = "https://www.youtube.com/results?search_query=ARTolvik+tutorial";

    /// <summary>Reads and empties the password input; the scene wires them to its field.</summary>
    public Func<string>? readPasswordField;
    public Action? clearPasswordField;

    /// <summary>Fits the main scaler; the scene wires it to its canvas scaler.</summary>
    public Action<float>? setCanvasMatch;

    /// <summary>The AR camera's delayed set-up, run once the AR layer reports it initialised.</summary>
    public Func<IEnumerator>? arCameraDelayedInit;

    /// <summary>Switches the AR layer's main behaviour off until an AR view starts.</summary>
    public Action? disableArBehaviour;

    /// <summary>The engine's own bundle caches: folder and how to clear it.</summary>
    public List<(string Path, Func<bool> Clear)> engineCaches = new();
    public Action? clearVideoCache;
    public Action? clearBundleCache;
    public IResourceCacheIndex? cacheIndex;

    /// <summary>Shows a short note to the user (the desktop also prints it).</summary>
    public Action<string>? userMessage;

    /// <summary>Further dialogs that the back key closes, topmost last.</summary>
    public List<MessagePanel> dismissablePanels = new();

    /// <summary>Seed of the games' chance for this run; 0 lets each game seed itself from the clock.</summary>
    public int gameSeed;

    /// <summary>Back asks these first, in order, while the AR view is on; one that closes something of its own returns true.</summary>
    public List<Func<bool>> backHandlers = new();

    /// <summary>Swaps records of the catalogue just read for the app's own kinds of item (see the contact form).</summary>
    public Func<ArCategory[], ArCategory[]>? adoptCatalogueRecords;

    public ArCategory[]? categories;
    public GameObject? CurrentArItem;
    public HandlerSearch? handlerSearch;
    public ArCategoryItem? categoryToOpenOnPassConfirm;
    public bool torchLightOn;
    public bool ArStarting;
    public bool arStopping;

    public RateAppPrompt? ratePrompt;

    /// <summary>The splash layer's alpha, 1 shown to 0 gone.</summary>
    public float SplashAlpha { get; private set; } = 1;

    public Action<float>? applySplashAlpha;

    /// <summary>True once the lists hold the catalogue.</summary>
    public bool CatalogueReady { get; private set; }

    /// <summary>Raised once the lists hold the catalogue.</summary>
    public event Action? CatalogueLoaded;

    /// <summary>Steps of the start-up, in the order they happened, for the log and for tests.</summary>
    public List<string> StartupTrace { get; } = new();

    /// <summary>Whether the back key is read each frame; the key itself comes from the input layer.</summary>
    public Func<bool>? backKeyPressed;

    protected override void Awake()
    {
        ArTolvikContext.Of(GameObject.Engine).Main = this;
        PageHandlerHosts.Set(GameObject.Engine, this);
        ArState.Of(GameObject.Engine).InitialisedListener = this;
        ratePrompt = new RateAppPrompt("https://artolvik.example/rate/" + rateAppStoreId, minimumStarts: 1, requireConnection: true, cooldownSeconds: 86_400);
        ratePrompt.CountStart();
        appStartCanvas?.SetActive(true);
        SetSplashAlpha(1);
        Trace("splash shown");
    }

    protected override void OnDestroy()
    {
        var context = ArTolvikContext.Of(GameObject.Engine);
        if (ReferenceEquals(context.Main, this)) context.Main = null;
        if (ReferenceEquals(PageHandlerHosts.Of(GameObject.Engine), this)) PageHandlerHosts.Set(GameObject.Engine, null);
        var ar = ArState.Of(GameObject.Engine);
        if (ReferenceEquals(ar.InitialisedListener, this)) ar.InitialisedListener = null;
        Destroyed?.Invoke();
    }

    /// <summary>Raised when the controller goes with its scene; process-wide subscriptions end here.</summary>
    public event Action? Destroyed;

    protected override void Start() => StartRoutine(StartSequence());

    private IEnumerator StartSequence()
    {
        var screen = ScreenSize();
        setCanvasMatch?.Invoke(ArUiTools.GetCanvasScalingWidthOrHeight(screen.Width, screen.Height));
        yield return ManifestRoutine();
    }

    /// <summary>The favourites page lists the favourite items of the catalogue as it is now.</summary>
    public void FavouritesPageOpening(Page page)
    {
        var list = page.GameObject.GetComponentInChildren<ArCategoryItemList>(includeInactive: true);
        list?.SetupList(Favourites.Collect(categories), this, clearExisting: true);
    }

    /// <summary>Screen size in pixels, per engine; the window host keeps it current.</summary>
    public static Func<(float Width, float Height)> ScreenSize
    {
        get => ArTolvikContext.Current.ScreenSize;
        set => ArTolvikContext.Current.ScreenSize = value;
    }

    private IEnumerator ManifestRoutine()
    {
        yield return null;
        manifestDownloadPanel?.Open(LanguageManager.GetText("message_downloadManifest"));
        Trace("manifest panel opened");
        if (manifestHandler is null)
        {
            Log.Error("no manifest source wired; the catalogue stays empty");
            yield break;
        }
        manifestHandler.DownloadManifest();
        Trace("manifest download started");

        string? shownError = null;
        while (true)
        {
            while (!manifestHandler.IsDone)
            {
                // A failing download retries by itself; the panel says why meanwhile.
                if (manifestHandler.LastError is { } error && error != shownError)
                {
                    shownError = error;
                    ShowManifestProblem(error);
                }
                yield return null;
            }

            ArCategory[]? read = null;
            string? problem = null;
            try
            {
                read = manifestHandler.ManifestData?.ReadFromBinary();
                if (read is null) problem = "the downloaded catalogue file is missing";
            }
            catch (ManifestFormatException e)
            {
                problem = e.Message;
            }
            catch (IOException e)
            {
                problem = e.Message;
            }
            if (read is not null)
            {
                categories = read;
                break;
            }
            Log.Error("Could not read manifest file - " + problem + " retrying in 2 seconds");
            shownError = problem;
            ShowManifestProblem(problem!);
            manifestHandler.ReportUnreadable(problem!);
            yield return null;
        }
        Trace("catalogue read");
        // Some items are records made by the app itself (the contact form's items): they take their place before the lists are filled.
        if (adoptCatalogueRecords is { } adopt) categories = adopt(categories);

        FillLists(clearExisting: false);
        Trace("lists filled");
        manifestDownloadPanel?.Close();
        Trace("manifest panel closed");
        CatalogueReady = true;
        IsOffline = manifestHandler.IsOffline;
        setOfflineLine?.Invoke(IsOffline);
        if (IsOffline) Trace("offline catalogue shown");
        CatalogueLoaded?.Invoke();
        if (IsOffline) StartRoutine(WaitForFreshManifest(manifestHandler.ManifestVersion));
    }

    /// <summary>True while the catalogue shown is the copy a previous start left.</summary>
    public bool IsOffline { get; private set; }

    /// <summary>Shows or hides the "offline" line; the scene wires it.</summary>
    public Action<bool>? setOfflineLine;

    /// <summary>Raised when a fresh catalogue replaced the offline one in the lists.</summary>
    public event Action? CatalogueRefreshed;

    private void FillLists(bool clearExisting)
    {
        // The lists accumulate the items of all categories: only the first call of a refill clears them.
        var first = true;
        foreach (var category in categories!)
        {
            gpsItemList?.SetupList(category, this, clearExisting: clearExisting && first);
            foreach (var list in categorySearchItemLists) list.SetupList(category, this, clearExisting: clearExisting && first);
            first = false;
        }
        if (clearExisting && categories!.Length == 0)
        {
            gpsItemList?.ClearRows();
            foreach (var list in categorySearchItemLists) list.ClearRows();
        }
    }

    /// <summary>The download keeps trying while the offline catalogue is shown; a fresh one replaces it in place.</summary>
    private IEnumerator WaitForFreshManifest(int shownVersion)
    {
        var source = manifestHandler!;
        while (true)
        {
            while (source.ManifestVersion == shownVersion || source.IsOffline) yield return null;
            shownVersion = source.ManifestVersion;
            ArCategory[]? fresh;
            try
            {
                fresh = source.ManifestData?.ReadFromBinary();
            }
            catch (Exception e) when (e is ManifestFormatException or IOException)
            {
                Log.Error("Could not read manifest file - " + e.Message + " retrying in 2 seconds");
                source.ReportUnreadable(e.Message);
                continue;
            }
            if (fresh is null) continue;
            categories = fresh;
            FillLists(clearExisting: true);
            IsOffline = false;
            setOfflineLine?.Invoke(false);
            Trace("fresh catalogue swapped in");
            CatalogueRefreshed?.Invoke();
            yield break;
        }
    }

    private void ShowManifestProblem(string reason)
    {
        var text = LanguageManager.GetText("message_downloadManifest") + "\n" + LanguageManager.GetText("message_manifest_retry") + " (" + reason + ")";
        manifestDownloadPanel?.Open(text);
    }

    /// <summary>The AR layer reports the end of its own initialisation; 0 is success.</summary>
    public void ArEngineInitialized(int initError, string? errorName = null)
    {
        if (initError != 0) Log.Error("AR initialisation failed: " + (errorName ?? initError.ToString()));
        else Log.Info("AR layer initialised correctly");
        Trace("ar initialised");
        StartRoutine(AfterInitRoutine());
    }

    private IEnumerator AfterInitRoutine()
    {
        if (arCameraDelayedInit is not null) yield return arCameraDelayedInit();
        disableArBehaviour?.Invoke();
        StartRoutine(CloseFirstLoadingScreen());
    }

    private IEnumerator CloseFirstLoadingScreen()
    {
        yield return new WaitForSecondsRealtime(0.25f);
        while (SplashAlpha > 0)
        {
            // A slow frame (the first ones) must not swallow the fade: at most a thirtieth per frame.
            SetSplashAlpha(Math.Max(0, SplashAlpha - Math.Min(Time.UnscaledDeltaTime, 1f / 30f)));
            yield return null;
        }
        appStartCanvas?.SetActive(false);
        Trace("splash closed");
        disclaimerPanel?.Open();
        if (disclaimerPanel?.IsOpen == true) Trace("terms dialog opened");
        while (disclaimerPanel is { IsOpen: true }) yield return null;
        DisclaimerClosed?.Invoke();
    }

    /// <summary>Raised once the splash is gone and the terms dialog (if it showed) was accepted.</summary>
    public event Action? DisclaimerClosed;

    private void SetSplashAlpha(float alpha)
    {
        SplashAlpha = alpha;
        applySplashAlpha?.Invoke(alpha);
    }

    public void OpenCategory(string categoryName)
    {
        var category = categories?.FirstOrDefault(c => string.Equals(c.Name, categoryName, StringComparison.Ordinal));
        if (category is null)
        {
            Log.Error("Category: " + categoryName + " NOT FOUND!");
            return;
        }
        if (category.items.Length == 1)
        {
            OpenCategoryItemStorePage(category.items[0]);
            return;
        }
        defaultCategoryItemList?.SetupList(category, this, clearExisting: true);
        pageHandler?.OpenPage(defaultCategoryItemListPage, PageHandler.PageAnimationDirection.Left, setReturnPage: true, animate: true);
    }

    public void OpenCategoryItemStorePage(ArCategoryItem item)
    {
        if (ItemUnlocks.IsUnlocked(item))
        {
            storePage?.SetItemStore(item);
            return;
        }
        if (passwordPanel is not null) passwordPanel.confirmButtonClicked = PasswordCategoryConfirmed;
        categoryToOpenOnPassConfirm = item;
        clearPasswordField?.Invoke();
        passwordPanel?.Open(LanguageManager.GetText("message_private_category"));
    }

    public void PasswordCategoryConfirmed()
    {
        var item = categoryToOpenOnPassConfirm;
        if (item is null) return;
        if (!ItemUnlocks.PasswordMatches(item, readPasswordField?.Invoke()))
        {
            passwordPanel?.Open(LanguageManager.GetText("message_private_wrongpass"));
            return;
        }
        ItemUnlocks.RememberUnlock(item);
        if (passwordPanel is not null)
        {
            passwordPanel.confirmButtonClicked = null;
            passwordPanel.Close();
        }
        clearPasswordField?.Invoke();
        categoryToOpenOnPassConfirm = null;
        storePage?.SetItemStore(item);
    }

    /// <summary>Opens the store page of the item with that record name, once the catalogue is in.</summary>
    public bool OpenItemByName(string name)
    {
        var item = categories?.SelectMany(c => c.items).FirstOrDefault(i => string.Equals(i.Name, name, StringComparison.Ordinal));
        if (item is null)
        {
            var message = string.Format(LanguageManager.GetText("message_item_not_found"), name);
            Log.Warning($"no item named '{name}' in the catalogue");
            messagePanel?.Open(message);
            userMessage?.Invoke(message);
            return false;
        }
        OpenCategoryItemStorePage(item);
        return true;
    }

    public void OpenAppInfoPage()
    {
        if (pageHandler is null) return;
        if (pageHandler.LastOpenedPage is not null && ReferenceEquals(pageHandler.LastOpenedPage, appInfoPage))
        {
            GoBackBehaviour();
            return;
        }
        pageHandler.OpenPage(appInfoPage, PageHandler.PageAnimationDirection.Left, setReturnPage: true, animate: true);
    }

    public void ClearCacheMessage()
    {
        if (clearCachePanel is null) return;
        clearCachePanel.confirmButtonClicked = () =>
        {
            ClearCache();
            clearCachePanel.Close();
            // Deleting leaves nothing to see: say that it worked.
            messagePanel?.Open(LanguageManager.GetText("message_clearcache_done"));
        };
        clearCachePanel.Open(LanguageManager.GetText("message_clearcachewarning"));
    }

    public void ClearCache()
    {
        foreach (var (path, clear) in engineCaches)
        {
            Log.Info("clearing cache " + path);
            bool result;
            try { result = clear(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("could not clear " + path + ": " + e.Message);
                result = false;
            }
            Log.Info("cache cleared: " + (result ? "true" : "false"));
        }
        clearVideoCache?.Invoke();
        clearBundleCache?.Invoke();
        Trace("caches cleared");
    }

    public void AcceptDisclaimer()
    {
        Preferences.SetInt("disclaimerread", 1);
    }

    public void WatchTutorial()
    {
        Preferences.SetInt("tutorialwatched", 1);
        SystemBrowser.Open(LanguageManager.CurrentLanguage == SystemLanguage.Italian ? youtubeItalianTutorialLink : youtubeEnglishTutorialLink);
    }

    public void OverrideLocale(string? locale)
    {
        var language = locale == "IT" ? SystemLanguage.Italian : SystemLanguage.English;
        if (LanguageSelection.Instance is { } selection) selection.Choose(language);
        else LanguageManager.SetLanguage(language);
    }

    public void CloseApp() => Application.Quit();

    protected override void Update()
    {
        if (backKeyPressed?.Invoke() == true) GoBackBehaviour();
    }

    /// <summary>One step back: a dismissable dialog first, then the AR view, then the page stack.</summary>
    public void GoBackBehaviour()
    {
        if (pageHandler is { IsOpeningPage: true } || ArStarting) return;
        foreach (var panel in new[] { passwordPanel, clearCachePanel, messagePanel }.Concat(dismissablePanels))
        {
            if (panel is { IsOpen: true })
            {
                panel.CancelClicked();
                return;
            }
        }
        // A hint on screen waits for its own buttons.
        if (Tutorial.TutorialManager.Instance?.HasActiveStep() == true) return;
        if (IsArEnabled)
        {
            foreach (var handler in backHandlers.ToArray())
                if (handler()) return;
            if (!arStopping) GoBackInAr();
            return;
        }
        if (storePage is not null && pageHandler is not null && storePage.storePage is not null &&
            ReferenceEquals(pageHandler.LastOpenedPage, storePage.storePage))
        {
            storePage.CloseStoreItem();
            DestroyArObject();
        }
        pageHandler?.GoBack();
    }

    /// <summary>The bottom-bar buttons leave any open item.</summary>
    public void PageButtonClicked()
    {
        if (storePage?.OpenItem is not null) storePage.CloseStoreItem();
        DestroyArObject();
    }

    public void DestroyArObject()
    {
        BeforeDestroyArObject();
        if (CurrentArItem is not null && !CurrentArItem.IsDestroyed) GameObject.Destroy(CurrentArItem);
        CurrentArItem = null;
        handlerSearch = null;
    }

    partial void BeforeDestroyArObject();

    /// <summary>Back while the AR view is on; the AR part of this class switches it off.</summary>
    partial void GoBackInAr();

    private void Trace(string step)
    {
        StartupTrace.Add(step);
        Log.Debug("start-up: " + step);
    }
}
