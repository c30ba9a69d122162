using System.Numerics;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Localisation;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>
/// Builds the main scene in code: a portrait app column centred in the window (phone proportions,
/// full window height) over a soft backdrop, with its top bar, search field, pages, bottom bar, and
/// the dialog, curtain and splash layers above it.
/// </summary>
public sealed class MainSceneBuilder
{
    private readonly AppStartOptions options;
    private CanvasScaler mainScaler = null!;
    private RectTransform phone = null!;
    private RectTransform pageRoot = null!;
    private MainAppHandler main = null!;
    private PageHandler pages = null!;
    private Text title = null!;
    private InputField search = null!;
    private ArCategoryItemList searchList = null!;
    private RectTransform tileGrid = null!;

    public MainSceneBuilder(AppStartOptions options) => this.options = options;

    /// <summary>What the scene holds, for the host and for tests.</summary>
    public sealed class Result
    {
        public required MainAppHandler Main { get; init; }
        public required PageHandler Pages { get; init; }
        public required AppManifestHandler Manifest { get; init; }
        public required Page Home { get; init; }
        public required Page CategoryPage { get; init; }
        public required Page NearbyPage { get; init; }
        public required Page FavouritesPage { get; init; }
        public required Page StorePage { get; init; }
        public required Page ModeSelectionPage { get; init; }
        public required Page SettingsPage { get; init; }
        public required InputField Search { get; init; }
        public required AppInfo AppInfo { get; init; }
        public required ResponsiveLayout Layout { get; init; }
        public Page? LoginPage { get; init; }
    }

    public Result Build()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // Development pictures on request: ARTOLVIK_DEV_GRADIENTS=1 writes them into the data folder.
        if (Environment.GetEnvironmentVariable("ARTOLVIK_DEV_GRADIENTS") == "1")
            new GameObject("GradientCircle").AddComponent(new Screens.GradientCircle { saveCircleTest = true, saveGradientTest = true });
        if (ObjectDownloader.Instance is null || ObjectDownloader.Instance.IsDestroyed)
            new GameObject("ObjectDownloader").AddComponent<ObjectDownloader>();

        // Main layer: backdrop and the app column.
        var mainRoot = new RectTransform();
        var mainGo = new GameObject("MainCanvas", mainRoot);
        var mainCanvas = mainGo.AddComponent<Canvas>();
        mainScaler = mainGo.AddComponent<CanvasScaler>();
        mainScaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        mainScaler.ReferenceResolution = new Vector2(UiTheme.PhoneWidth, UiTheme.PhoneHeight);
        mainScaler.MatchWidthOrHeight = 1;
        BuildBackdrop(mainRoot);

        phone = UiKit.Anchored(mainRoot, "App", new Vector2(0.5f, 0.5f), new Vector2(UiTheme.PhoneWidth, UiTheme.PhoneHeight), Vector2.Zero);
        var phoneImage = UiKit.Panel(phone, UiTheme.Surface, 0);
        phoneImage.ShadowColor = new Color(0, 0, 0, 0.35f);
        phoneImage.ShadowBlur = 40;
        phoneImage.ShadowOffset = new Vector2(0, 0);
        phone.GameObject.AddComponent<RectMask2D>();

        var mainGoHandler = new GameObject("MainAppHandler");
        main = new MainAppHandler();
        pages = new PageHandler
        {
            searchFieldHeight = UiTheme.SearchBarHeight,
            topBannerHeight = UiTheme.SearchBarHeight + UiTheme.TopBarHeight,
            bottomBarHeight = UiTheme.BottomBarHeight,
            pageAnimationTime = 0.32f,
            pageAnimationType = Easing.EasingFunctions.EaseType.CubicEaseOut,
        };

        pageRoot = UiKit.Stretched(phone, "Pages", 0, UiTheme.BottomBarHeight, 0, UiTheme.TopBarHeight + UiTheme.SearchBarHeight);
        var topBar = BuildTopBar();
        var searchBar = BuildSearchBar();
        var bottomBar = UiKit.BottomStrip(phone, "BottomBar", UiTheme.BottomBarHeight);
        var offlineLine = BuildOfflineLine();

        // Dialog layers first: the pages wire their buttons to them.
        var messagePanel = DialogBuilder.Create<MessagePanel>("MessagePanel", 20, mainScaler, false, 360,
            p => new[] { new DialogBuilder.DialogButton("ui_ok", p.Close, true) });
        var manifestPanel = BuildManifestPanel(out var stats, out var slowLine);
        InputField? passwordField = null;
        var passwordPanel = DialogBuilder.Create<MessagePanel>("PasswordPanel", 22, mainScaler, false, 360,
            p => new[] { new DialogBuilder.DialogButton("ui_cancel", p.Close, false), new DialogBuilder.DialogButton("ui_confirm", p.ConfirmClicked, true) },
            (card, p) =>
            {
                passwordField = UiKit.Field(card, "PasswordField", LanguageManager.GetText("ui_password_placeholder"), password: true);
                UiKit.Size(passwordField, preferredHeight: 48);
                UiKit.Localised(passwordField.Placeholder!, "ui_password_placeholder");
                passwordField.OnSubmit.AddListener(_ => p.ConfirmClicked());
            });
        passwordPanel.StateChanged += p => { if (p.IsOpen) passwordField!.ActivateInputField(); };
        var clearCachePanel = DialogBuilder.Create<MessagePanel>("ClearCachePanel", 23, mainScaler, false, 360,
            p => new[] { new DialogBuilder.DialogButton("ui_cancel", p.Close, false), new DialogBuilder.DialogButton("ui_delete", p.ConfirmClicked, false, Danger: true) });
        Button? declineButton = null;
        var disclaimer = DialogBuilder.Create<DisclaimerMessagePanel>("DisclaimerPanel", 30, mainScaler, true, 380,
            p => new[] { new DialogBuilder.DialogButton("ui_decline", p.CloseApp, false), new DialogBuilder.DialogButton("ui_accept", p.Accept, true) });
        declineButton = disclaimer.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.GameObject.Name == "ui_decline");
        disclaimer.closeAppButton = declineButton?.GameObject;
        var ratePanel = DialogBuilder.Create<MessagePanel>("RatePanel", 24, mainScaler, false, 340,
            p => new[]
            {
                new DialogBuilder.DialogButton("ui_later", () => { main.ratePrompt?.Postpone(DateTimeOffset.UtcNow); p.Close(); }, false),
                new DialogBuilder.DialogButton("ui_rate_now", () => { main.ratePrompt?.Rate(); p.Close(); }, true),
            });
        var gpsOptions = BuildGpsOptions();
        var curtain = BuildCurtain();
        var splash = SplashScreen.Build(mainScaler, options.IsKids, out var splashGroup);

        // Pages.
        var screens = new CatalogueScreens(this, main, pages, messagePanel, gpsOptions);
        var home = screens.BuildHome(pageRoot, out searchList, out tileGrid);
        var categoryPage = screens.BuildItemListPage(pageRoot, "CategoryPage", ArCategoryItemList.CategoryItemListType.Default, withGpsSwitch: true, "", out var categoryList);
        var nearbyPage = screens.BuildItemListPage(pageRoot, "NearbyPage", ArCategoryItemList.CategoryItemListType.GPS, withGpsSwitch: false, "ui_nearby", out var nearbyList);
        var favouritesPage = screens.BuildItemListPage(pageRoot, "FavouritesPage", ArCategoryItemList.CategoryItemListType.Favourite, withGpsSwitch: false, "ui_favourites", out var favouritesList);
        var store = screens.BuildStorePage(pageRoot, out var storePage);
        var modePage = screens.BuildModeSelectionPage(pageRoot, store);
        BuildOnTrackPanel(store);
        var (loginPage, _) = LoginPage.Build(pageRoot, pages, messagePanel, home);
        var settingsScreen = new SettingsScreen(main, pages, clearCachePanel, mainScaler) { AccountPage = loginPage };
        var (settingsPage, appInfo) = settingsScreen.Build(pageRoot, store);

        var homeButton = BuildPageButton(bottomBar, 0, "ui_categories", home, TabIconArt.Kind.Categories);
        var nearbyButton = BuildPageButton(bottomBar, 1, "ui_nearby", nearbyPage, TabIconArt.Kind.Nearby);
        var favouritesButton = BuildPageButton(bottomBar, 2, "ui_favourites", favouritesPage, TabIconArt.Kind.Favourites);
        var settingsButton = BuildPageButton(bottomBar, 3, "ui_settings", settingsPage, TabIconArt.Kind.Settings);
        var barLine = UiKit.TopStrip(bottomBar, "Line", 1);
        UiKit.Panel(barLine, UiTheme.Line);

        // The manifest download and the edition.
        var manifestGo = new GameObject("AppManifestHandler");
        var manifest = new AppManifestHandler
        {
            appManifest = new AppManifestInfo { manifestUrl = ManifestAddress(options.Edition) },
            downloadStats = stats,
            slowDownloadMessage = new StatsTextPart(slowLine),
        };
        manifestGo.AddComponent(manifest);
        var edition = new AppVersionImplementation
        {
            version = options.IsKids ? AppVersionImplementation.CurrentVersion.ARTolvikKids : AppVersionImplementation.CurrentVersion.ARTolvik,
            arTolvikObjects = EditionObjects("general"),
            arTolvikKidsObjects = EditionObjects("kids"),
            arTolvikManifest = new AppManifestInfo { manifestUrl = ManifestAddress(ContentAddress.GeneralEdition) },
            arTolvikKidsManifest = new AppManifestInfo { manifestUrl = ManifestAddress(ContentAddress.KidsEdition) },
            manifestHandler = manifest,
        };
        manifestGo.AddComponent(edition);
        manifestGo.AddComponent(new ContentTextsLoader { textsUrl = options.Content?.Texts });

        // Wiring of the controller and the page handler.
        var dataPath = Engine.Current!.DataPath;
        pages.startPage = home;
        pages.pageButtons = new[] { homeButton, nearbyButton, favouritesButton, settingsButton };
        pages.favouritePageButton = favouritesButton;
        pages.searchFieldCanvas = searchBar.GameObject;
        pages.bottomBarCanvas = bottomBar.GameObject;
        pages.backButton = topBar.Back.GameObject;
        pages.pageRoot = pageRoot;
        pages.mainAppHandler = main;
        pages.clearSearchField = () => search.Text = string.Empty;
        foreach (var b in pages.pageButtons) b.pageHandler = pages;

        main.manifestHandler = new ManifestHandlerSource(manifest);
        main.pageHandler = pages;
        main.manifestDownloadPanel = manifestPanel;
        main.clearCachePanel = clearCachePanel;
        main.messagePanel = messagePanel;
        main.disclaimerPanel = disclaimer;
        main.passwordPanel = passwordPanel;
        main.readPasswordField = () => passwordField!.Text;
        main.clearPasswordField = () => passwordField!.Text = string.Empty;
        main.appInfoPage = settingsPage;
        main.defaultCategoryItemListPage = categoryPage;
        main.defaultCategoryItemList = categoryList;
        main.gpsItemList = nearbyList;
        main.categorySearchItemLists.Add(searchList);
        main.storePage = store;
        main.settingsButton = topBar.Settings.GameObject;
        main.goBackButton = topBar.Back.GameObject;
        main.appStartCanvas = splash;
        main.applySplashAlpha = a => splashGroup.Alpha = a;
        main.setCanvasMatch = m => mainScaler.MatchWidthOrHeight = m;
        main.backKeyPressed = () => Input.BackPressed && !InputField.AnyFocused(Engine.Current!);
        main.cacheIndex = CustomCache.Index;
        main.clearBundleCache = CustomCache.ClearCache;
        main.clearVideoCache = () => ClearFolder(Path.Combine(dataPath, "ARTolvikVideos"));
        main.userMessage = options.UserMessage;
        main.setOfflineLine = shown => offlineLine.SetActive(shown);
        main.gameSeed = options.GameSeed;
        mainGoHandler.AddComponent(main);
        var layout = new ResponsiveLayout
        {
            mainScaler = mainScaler,
            app = phone,
            pageRoot = pageRoot,
            topBar = topBar.Bar,
            searchBar = searchBar,
            bottomBar = bottomBar,
            tabs = pages.pageButtons.Select(b => (RectTransform)b.Transform).ToArray(),
            bottomBarLine = barLine,
            settingsForm = settingsScreen.Form,
        };
        if (screens.CoverFrame is { } cover) layout.aspectFrames.Add((cover, 0.55f, 200f, 460f));
        mainGoHandler.AddComponent(layout);
        layout.Apply(true);
        var focus = BuildFocusNavigator(home);
        mainGoHandler.AddComponent(focus);
        // Whoever waits on the store page with the keyboard lands on Start as soon as the content is ready.
        var startButton = storePage.GameObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == "StartButton");
        store.ContentReady += _ =>
        {
            if (ReferenceEquals(pages.LastOpenedPage, storePage) && !MainAppHandler.IsArEnabled) focus.OfferFocus(startButton);
        };

        var tools = new ArUiTools
        {
            mainAppHandler = main,
            mainCanvas = mainCanvas,
            mainScaler = mainScaler,
            searchBar = search,
            topBarRectTransform = topBar.Bar,
            searchBarRectTransform = searchBar,
            bottomBarRectTransform = bottomBar,
        };
        mainGoHandler.AddComponent(tools);

        topBar.Back.OnClick.AddListener(main.GoBackBehaviour);
        topBar.Settings.OnClick.AddListener(main.OpenAppInfoPage);
        search.OnValueChanged.AddListener(text =>
        {
            searchList.SearchPatternChanged(text);
            home.GetComponent<ArCategorySearchListHandler>()?.SearchTextChanged(text);
        });
        // Leaving the open item comes first, so the page that opens sees no item open.
        foreach (var b in pages.pageButtons)
        {
            var button = b.GameObject.GetComponent<Button>()!;
            var target = b;
            button.OnClick.AddListener(() => { if (!ReferenceEquals(target.page, pages.LastOpenedPage)) main.PageButtonClicked(); });
            button.OnClick.AddListener(target.ButtonClicked);
        }
        pages.pageStartOpen += page => UpdateTitle(page, categoryList, store);
        pages.pageOpened += page => { if (ReferenceEquals(page, home)) search.Placeholder!.GameObject.SetActive(search.Text.Length == 0); };
        gpsOptions.onNewDistanceThresholdConfirm += distance =>
        {
            categoryList.GpsDistanceThresholdChanged(distance);
            nearbyList.GpsDistanceThresholdChanged(distance);
        };
        main.CatalogueLoaded += () => screens.FillCategoryTiles(tileGrid, main.categories!);
        main.CatalogueRefreshed += () => screens.FillCategoryTiles(tileGrid, main.categories!);
        void LanguageChanged()
        {
            if (main.IsDestroyed) return;
            foreach (var list in new[] { categoryList, nearbyList, favouritesList, searchList }) list.RefreshTexts();
            if (main.categories is not null) screens.FillCategoryTiles(tileGrid, main.categories);
            UpdateTitle(pages.CurrentPage, categoryList, store);
        }
        LanguageManager.onRefresh += LanguageChanged;
        // The contact form: its items open it with their store page; it posts to the relay beside the content.
        var contactForm = Forms.BrenloForm.Create(mainScaler, options.Content?.Base.AbsoluteUri);
        main.adoptCatalogueRecords = read => Forms.ArCategoryItemBrenlo.Adopt(read, contactForm.formItems);
#if DEBUG
        contactForm.GameObject.AddComponent(new Forms.MailHelper { form = contactForm });
#endif
        // The first-use hints come after the tiles and the language refresh, so they follow the tiles that those make.
        Tutorial.TutorialBuilder.Build(new Tutorial.TutorialBuilder.Screens
        {
            Main = main, Pages = pages, Home = home, CategoryTiles = tileGrid, CategoryPage = categoryPage, CategoryList = categoryList,
            StorePage = storePage, StartButton = storePage.GameObject.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.GameObject.Name == "StartButton"),
            Scaler = mainScaler,
            OfferRestart = settingsScreen.OfferHintsRestart,
            OpeningDialogs = new[] { ratePanel },
        });
        main.Destroyed += () => LanguageManager.onRefresh -= LanguageChanged;
        void ShowDownloadMessage(string key, string detail)
        {
            // The event is shared by every engine of the process; only this app's downloads speak here.
            if (messagePanel.IsDestroyed || !ReferenceEquals(Engine.Current, messagePanel.GameObject.Engine)) return;
            var text = LanguageManager.GetText(key);
            messagePanel.Open(string.IsNullOrEmpty(text) ? detail : text);
        }
        ObjectDownloader.UserMessage += ShowDownloadMessage;
        main.Destroyed += () => ObjectDownloader.UserMessage -= ShowDownloadMessage;
        main.CatalogueLoaded += () =>
        {
            if (options.OpenItemName is { } name) main.OpenItemByName(name);
        };
        main.DisclaimerClosed += () =>
        {
            if (main.ratePrompt?.ShouldShow(DateTimeOffset.UtcNow, connected: true) == true)
                ratePanel.Open(LanguageManager.GetText("message_rateapp"));
        };

        // The page handler lives on the page root so that it finds every page under it.
        pageRoot.GameObject.AddComponent(pages);
        return new Result
        {
            Main = main,
            Pages = pages,
            Manifest = manifest,
            Home = home,
            CategoryPage = categoryPage,
            NearbyPage = nearbyPage,
            FavouritesPage = favouritesPage,
            StorePage = storePage,
            ModeSelectionPage = modePage,
            SettingsPage = settingsPage,
            Search = search,
            AppInfo = appInfo,
            Layout = layout,
            LoginPage = loginPage,
        };
    }

    internal CanvasScaler MainScaler => mainScaler;

    /// <summary>An edition's manifest address on this start's content server; empty without a server.</summary>
    private string ManifestAddress(string edition) => options.Content?.WithEdition(edition).Manifest.AbsoluteUri ?? string.Empty;

    private static GameObject[] EditionObjects(string edition) =>
        Engine.Current!.Scenes.AllObjects().Where(g => g.Tag == "edition-" + edition).ToArray();

    private void UpdateTitle(Page? page, ArCategoryItemList categoryList, ArCategoryItemStore store)
    {
        if (page is null) return;
        string text;
        if (ReferenceEquals(page.GameObject.Name, "CategoryPage") || page.GameObject.Name == "CategoryPage") text = categoryList.CategoryTitle;
        else if (page.GameObject.Name == "StorePage" && store.OpenItem is { } item) text = item.GetLocalizedCategoryItemName(LanguageManager.GetText);
        else if (page.titleKey.Length > 0) text = LanguageManager.GetText(page.titleKey);
        else text = options.IsKids ? "ARTolvik Kids" : "ARTolvik";
        title.Value = text;
    }

    private static void ClearFolder(string folder)
    {
        // Only ever below the data folder, and only this one folder's contents.
        var full = Path.GetFullPath(folder);
        var root = Path.GetFullPath(Engine.Current!.DataPath);
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !Directory.Exists(full)) return;
        foreach (var f in Directory.EnumerateFiles(full)) File.Delete(f);
        foreach (var d in Directory.EnumerateDirectories(full)) Directory.Delete(d, recursive: true);
    }

    private static void BuildBackdrop(RectTransform root)
    {
        UiKit.Panel(UiKit.Stretched(root, "Backdrop"), UiTheme.Backdrop);
        UiKit.Panel(UiKit.Anchored(root, "GlowA", new Vector2(0.2f, 0.8f), new Vector2(520, 520), Vector2.Zero, new Vector2(0.5f, 0.5f)), UiTheme.BackdropGlowA, 260);
        UiKit.Panel(UiKit.Anchored(root, "GlowB", new Vector2(0.82f, 0.2f), new Vector2(460, 460), Vector2.Zero, new Vector2(0.5f, 0.5f)), UiTheme.BackdropGlowB, 230);
    }

    private sealed record TopBarParts(RectTransform Bar, Button Back, Button Settings);

    private TopBarParts BuildTopBar()
    {
        var bar = UiKit.TopStrip(phone, "TopBar", UiTheme.TopBarHeight);
        UiKit.Panel(bar, UiTheme.Surface);
        title = UiKit.Label(bar, "Title", options.IsKids ? "ARTolvik Kids" : "ARTolvik", 20, UiTheme.Ink, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Stretch(64, 0, 64, 0);
        var back = UiKit.Button(bar, "BackButton", "‹", () => { }, UiTheme.Card, UiTheme.Ink, 26, 20);
        UiKit.Place(back, new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(UiTheme.Margin, 0));
        ((Image)back.TargetGraphic!).ShadowColor = UiTheme.CardShadow;
        var settings = UiKit.Button(bar, "SettingsButton", string.Empty, () => { }, UiTheme.Card, UiTheme.Ink, 22, 20);
        UiKit.Place(settings, new Vector2(1, 0.5f), new Vector2(40, 40), new Vector2(-UiTheme.Margin, 0));
        ((Image)settings.TargetGraphic!).ShadowColor = UiTheme.CardShadow;
        for (var i = -1; i <= 1; i++)
            UiKit.Panel(UiKit.Anchored(settings.Transform, "Dot" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(5, 5), new Vector2(i * 8, 0)), UiTheme.Ink, 2.5f);
        back.GameObject.SetActive(false);
        return new TopBarParts(bar, back, settings);
    }

    private RectTransform BuildSearchBar()
    {
        var bar = UiKit.TopStrip(phone, "SearchBar", UiTheme.SearchBarHeight, UiTheme.TopBarHeight);
        search = UiKit.Field(bar, "SearchField", LanguageManager.GetText("ui_search_placeholder"));
        ((RectTransform)search.Transform).Stretch(UiTheme.Margin, 8, UiTheme.Margin, 4);
        UiKit.Localised(search.Placeholder!, "ui_search_placeholder");
        // The clear button shows while there is something to clear.
        var clear = UiKit.Button(search.Transform, "ClearSearch", "×", () =>
        {
            search.Text = string.Empty;
            search.ActivateInputField();
        }, UiTheme.Lighter(UiTheme.InkFaint, 0.5f), UiTheme.Surface, 18, 14);
        UiKit.Place(clear, new Vector2(1, 0.5f), new Vector2(28, 28), new Vector2(-10, 0), new Vector2(1, 0.5f));
        search.TextComponent!.RectTransform.Stretch(16, 0, 46, 0);
        clear.GameObject.SetActive(false);
        search.OnValueChanged.AddListener(text => clear.GameObject.SetActive(text.Length > 0));
        return bar;
    }

    private PageButton BuildPageButton(RectTransform bar, int index, string labelKey, Page page, TabIconArt.Kind icon)
    {
        const int count = 4;
        var rt = UiKit.Rect(bar, "Tab" + index);
        rt.AnchorMin = new Vector2((float)index / count, 0);
        rt.AnchorMax = new Vector2((float)(index + 1) / count, 1);
        rt.OffsetMin = new Vector2(6, 8);
        rt.OffsetMax = new Vector2(-6, -8);
        var background = UiKit.Panel(rt, new Color(0, 0, 0, 0), 16);
        background.RaycastTarget = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Colors = UiKit.HoverTints();
        var iconRt = UiKit.Anchored(rt, "Icon", new Vector2(0.5f, 1), new Vector2(22, 22), new Vector2(0, -7), new Vector2(0.5f, 1));
        var dotImage = iconRt.GameObject.AddComponent<Image>();
        dotImage.Sprite = TabIconArt.Sprite(icon);
        dotImage.Color = UiTheme.InkFaint;
        dotImage.RaycastTarget = false;
        var label = UiKit.KeyLabel(rt, "Label", labelKey, 12, UiTheme.InkSoft, TextAnchor.LowerCenter, bold: true);
        label.RectTransform.Stretch(0, 6, 0, 0);
        var pageButton = new PageButton
        {
            page = page,
            buttonBackgroundImage = background,
            buttonLabel = label,
            buttonImage = dotImage,
            backgroundColorSelected = UiTheme.Lighter(UiTheme.Primary, 0.88f),
            backgroundColorNotSelected = new Color(1, 1, 1, 0),
            labelColorSelected = UiTheme.PrimaryDark,
            labelColorNotSelected = UiTheme.InkSoft,
        };
        rt.GameObject.AddComponent(pageButton);
        pageButton.Deselect();
        return pageButton;
    }

    /// <summary>
    /// The line that says the catalogue shown is the copy saved on this device, just above the bottom bar, over
    /// every page; hidden until a start opens offline, hidden again when the fresh catalogue arrives.
    /// </summary>
    private GameObject BuildOfflineLine()
    {
        var strip = UiKit.BottomStrip(phone, "OfflineLine", 34, fromBottom: UiTheme.BottomBarHeight);
        UiKit.Panel(strip, UiTheme.FromHex(0xFFE8A3), 0);
        var text = UiKit.KeyLabel(strip, "OfflineText", "message_offline", 12, UiTheme.Ink, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(10, 0, 10, 0);
        strip.GameObject.SetActive(false);
        return strip.GameObject;
    }

    private MessagePanel BuildManifestPanel(out DownloadStats stats, out Text slowLine)
    {
        DownloadStats? made = null;
        Text? slow = null;
        RectTransform? ring = null;
        var panel = DialogBuilder.Create<MessagePanel>("ManifestPanel", 21, mainScaler, false, 340, _ => Array.Empty<DialogBuilder.DialogButton>(), (card, _) =>
        {
            var fill = ProgressBar.Add(card, 8, 4);
            var numbers = UiKit.Label(card, "Numbers", string.Empty, 12, UiTheme.InkFaint);
            UiKit.Size(numbers, preferredHeight: 16);
            slow = UiKit.Label(card, "SlowLine", string.Empty, 12, UiTheme.Danger);
            UiKit.Wrapped(slow);
            slow.GameObject.SetActive(false);
            made = card.GameObject.AddComponent<DownloadStats>();
            made.fillImage = new StatsFillPart(fill);
            made.totalDownloadText = new StatsTextPart(numbers);
            ring = UiKit.Anchored(card, "LoadingCircle", new Vector2(1, 1), new Vector2(28, 28), new Vector2(-14, -14), new Vector2(1, 1));
            UiKit.Size(ring).IgnoreLayout = true;
            var image = ring.GameObject.AddComponent<RawImage>();
            image.RaycastTarget = false;
            ring.GameObject.AddComponent(new Screens.TrippyLoadingCircle { tripImage = image });
            ring.GameObject.SetActive(false);
        });
        stats = made!;
        slowLine = slow!;
        // The ring turns only while the catalogue is being fetched: a closed panel keeps nothing moving.
        panel.GameObject.AddComponent(new Screens.ShowWhile { target = ring!.GameObject, condition = () => panel.IsOpen });
        return panel;
    }

    /// <summary>
    /// The panel of downloads that start in the AR view when a page is first seen: a small card at the
    /// bottom that leaves the view usable, with the percentage as its message, a bar and a cancel button.
    /// </summary>
    private void BuildOnTrackPanel(ArCategoryItemStore store)
    {
        var (canvas, group, root) = UiKit.Layer("DownloadOnTrackPanel", 19, mainScaler);
        var card = UiKit.Anchored(root, "Card", new Vector2(0.5f, 0), new Vector2(340, 10), new Vector2(0, UiTheme.BottomBarHeight + 96), new Vector2(0.5f, 0));
        UiKit.Panel(card, UiTheme.Card, 20, shadow: true);
        UiKit.FittedColumn(card, 8, new RectOffset(18, 18, 14, 14));
        var heading = UiKit.Wrapped(UiKit.KeyLabel(card, "Heading", "message_download_ontrack", 14, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true));
        var fill = ProgressBar.Add(card, 8, 4);
        var row = UiKit.Rect(card, "Row");
        UiKit.Size(row, preferredHeight: 34);
        var percentage = UiKit.Label(row, "Message", "0.0 %", 14, UiTheme.PrimaryDark, TextAnchor.MiddleLeft, bold: true);
        percentage.RectTransform.Stretch(0, 0, 110, 0);
        var megabytes = UiKit.Label(row, "Megabytes", string.Empty, 12, UiTheme.InkSoft, TextAnchor.MiddleLeft);
        megabytes.RectTransform.Stretch(64, 0, 110, 0);
        var cancel = UiKit.KeyButton(row, "CancelOnTrack", "ui_cancel", store.CancelDownloadOnTrack, UiTheme.Field, UiTheme.Ink, 13);
        UiKit.Place(cancel, new Vector2(1, 0.5f), new Vector2(100, 34), Vector2.Zero, new Vector2(1, 0.5f));
        _ = heading;

        var panel = new MessagePanel();
        root.GameObject.AddComponent(panel);
        panel.canvas = canvas;
        panel.canvasGroup = group;
        panel.messageText = percentage;
        panel.card = card;
        var stats = card.GameObject.AddComponent<DownloadStats>();
        stats.percentageText = new StatsTextPart(percentage);
        stats.totalDownloadText = new StatsTextPart(megabytes);
        stats.fillImage = new StatsFillPart(fill);
        canvas.Enabled = false;
        group.Alpha = 0;
        store.downloadOnTrackPanel = panel;
        store.onTrackDownloadStats = stats;
    }

    /// <summary>The keyboard focus and its ring, drawn above every dialog and never in the way of a click.</summary>
    private FocusNavigator BuildFocusNavigator(Page home)
    {
        var (canvas, group, root) = UiKit.Layer("FocusRing", 90, mainScaler);
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var ring = UiKit.Anchored(root, "Ring", Vector2.Zero, new Vector2(10, 10), Vector2.Zero, Vector2.Zero);
        var image = UiKit.Panel(ring, new Color(0, 0, 0, 0), UiTheme.ButtonRadius + 3);
        image.BorderWidth = 3;
        image.BorderColor = UiTheme.Primary;
        image.RaycastTarget = false;
        ring.GameObject.SetActive(false);
        return new FocusNavigator
        {
            ring = ring,
            ringCanvas = canvas,
            searchField = search,
            showSearch = () => pages.OpenPage(home, PageHandler.PageAnimationDirection.Right, setReturnPage: false, animate: false),
        };
    }

    private GpsOptions BuildGpsOptions()
    {
        var (canvas, group, root) = UiKit.Layer("GpsOptions", 25, mainScaler);
        var card = DialogBuilder.ModalCard(root, new Vector2(340, 200));
        var options = new GpsOptions();
        var heading = UiKit.KeyLabel(card, "Title", "ui_max_distance", 18, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true);
        UiKit.Place(heading, new Vector2(0.5f, 1), new Vector2(292, 30), new Vector2(0, -22));
        var value = UiKit.Label(card, "Value", string.Empty, 28, UiTheme.PrimaryDark, TextAnchor.MiddleCenter, bold: true);
        UiKit.Place(value, new Vector2(0.5f, 1), new Vector2(292, 36), new Vector2(0, -58));
        var sliderRt = UiKit.Anchored(card, "Slider", new Vector2(0.5f, 1), new Vector2(292, 24), new Vector2(0, -104));
        var track = UiKit.Panel(sliderRt, UiTheme.Field, 6);
        track.RaycastTarget = true;
        var fillArea = UiKit.Stretched(sliderRt, "FillArea", 0, 8, 0, 8);
        var fill = UiKit.Stretched(fillArea, "Fill");
        UiKit.Panel(fill, UiTheme.Primary, 4);
        var handleArea = UiKit.Stretched(sliderRt, "HandleArea", 10, 0, 10, 0);
        var handle = UiKit.Anchored(handleArea, "Handle", new Vector2(0, 0.5f), new Vector2(22, 22), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var handleImage = UiKit.Panel(handle, UiTheme.Card, 11, shadow: true);
        handleImage.BorderWidth = 2;
        handleImage.BorderColor = UiTheme.Primary;
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.SetValueWithoutNotify(1);
        var confirm = UiKit.KeyButton(card, "Confirm", "ui_confirm", options.ConfirmDistance, UiTheme.Primary, UiTheme.OnPrimary, 15);
        UiKit.Place(confirm, new Vector2(0.5f, 0), new Vector2(292, 42), new Vector2(0, 18));
        options.distanceText = value;
        options.canvas = canvas;
        options.canvasGroup = group;
        options.slider = slider;
        root.GameObject.AddComponent(options);
        slider.OnValueChanged.AddListener(options.OnSliderChanged);
        canvas.Enabled = false;
        group.Alpha = 0;
        return options;
    }

    private PageCurtain BuildCurtain()
    {
        var (canvas, group, root) = UiKit.Layer("Curtain", 50, mainScaler);
        var curtainRt = UiKit.TopStrip(root, "CurtainBody", 0);
        UiKit.Panel(curtainRt, UiTheme.Backdrop);
        var loading = UiKit.Label(curtainRt, "Loading", string.Empty, 18, UiTheme.OnPrimary, TextAnchor.MiddleCenter, bold: true);
        loading.RectTransform.Stretch();
        var curtain = new PageCurtain { curtainCanvas = canvas, curtainCanvasGroup = group, thisRectTransform = root, curtainTransform = curtainRt, loadingText = loading };
        root.GameObject.AddComponent(curtain);
        canvas.Enabled = false;
        return curtain;
    }
}
