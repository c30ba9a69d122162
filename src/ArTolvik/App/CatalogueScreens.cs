/*
 * Builds the catalogue's pages as interface trees and connects them to the components that run
 * them. NewPage supplies the shell of each page, and NewList supplies the list used by both the
 * home page's search view and the item list pages. The store page comes before the mode selection
 * page, because the latter takes the store and records itself in it. FillCategoryTiles fills a
 * grid such as the one BuildHome hands out and clears it first, so it can run again. The lists and
 * the store page share the page handler given to the constructor.
 */
using System.Numerics;
using ArTolvik.Catalogue;
using ArTolvik.Download;
using ArTolvik.Localisation;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>The catalogue's pages made in code: the category grid with the search view, the item lists and the store page.</summary>
public sealed class CatalogueScreens
{
    private readonly MainSceneBuilder builder;
    /// <summary>
    /// Receives the category clicks from the tiles and is handed to the store page as its
    /// controller.
    /// </summary>
    private readonly MainAppHandler main;
    private readonly PageHandler pages;
    private readonly MessagePanel messagePanel;
    /// <summary>
    /// One instance serves the lists made here: their distance chips open it and are bound to it.
    /// </summary>
    private readonly GpsOptions gpsOptions;

    public CatalogueScreens(MainSceneBuilder builder, MainAppHandler main, PageHandler pages, MessagePanel messagePanel, GpsOptions gpsOptions)
    {
        this.builder = builder;
        this.main = main;
        this.pages = pages;
        this.messagePanel = messagePanel;
        this.gpsOptions = gpsOptions;
    }

    /// <summary>A page: a stretched rectangle in the page root and its content layer.</summary>
    public static (Page Page, RectTransform Content) NewPage(RectTransform pageRoot, string name, Action<Page> flags)
    {
        var rt = UiKit.Stretched(pageRoot, name);
        var page = new Page { pageRect = rt };
        // The flags are set before the page component is added below, so the page never joins its
        // object half configured.
        flags(page);
        var content = UiKit.Stretched(rt, "Content");
        // The page's canvas is the inner Content layer, not the outer rectangle. Components placed
        // on the page object itself therefore stay active when only the content is hidden.
        page.pageCanvas = content.GameObject;
        page.pageCanvasGroup = content.GameObject.AddComponent<CanvasGroup>();
        // Callers use page.GameObject to attach more components, which works only once the page
        // has been added here.
        rt.GameObject.AddComponent(page);
        return (page, content);
    }

    /// <summary>
    /// Puts two sibling views in one page, the categories and the search results, and shows one at
    /// a time. The tile grid is handed back empty, to be filled by FillCategoryTiles.
    /// </summary>
    public Page BuildHome(RectTransform pageRoot, out ArCategoryItemList searchList, out RectTransform tileGrid)
    {
        var (page, content) = NewPage(pageRoot, "HomePage", p =>
        {
            p.hasSearchField = true;
            p.titleKey = string.Empty;
        });

        // The category view: a greeting and the grid of category tiles.
        var categoriesRoot = UiKit.Stretched(content, "CategoryListRoot");
        var (_, gridContent) = UiKit.VerticalScroll(categoriesRoot, 14, new RectOffset(UiTheme.Margin, UiTheme.Margin, 8, 24));
        var hello = UiKit.KeyLabel(gridContent, "Hello", "ui_hello", 22, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true);
        UiKit.Size(hello, preferredHeight: 36);
        tileGrid = UiKit.Rect(gridContent, "Categories");
        // Two tiles to a line in the narrow column, more as the window widens.
        var grid = tileGrid.GameObject.AddComponent<ResponsiveCardGrid>();
        grid.MinCellWidth = UiTheme.TileMinWidth;
        grid.Spacing = 14;
        grid.MaxColumns = 8;

        // The search view: every item, filtered by the field.
        var searchRoot = UiKit.Stretched(content, "CategorySearchListRoot");
        // The Default type with a title key gives this list a large title and a "no match" text,
        // and no distance controls.
        searchList = NewList(page, searchRoot, ArCategoryItemList.CategoryItemListType.Default, withGpsSwitch: false, titleKey: "ui_search_results");
        searchList.deleteOnClose = false;
        // The search view starts hidden, so the page opens on the categories.
        searchRoot.GameObject.SetActive(false);

        var handler = new ArCategorySearchListHandler { categoryListRoot = categoriesRoot.GameObject, categorySearchListRoot = searchRoot.GameObject };
        // The handler sits on the page object above both roots, so it keeps running whichever of
        // them is switched off.
        page.GameObject.AddComponent(handler);
        return page;
    }

    /// <summary>
    /// Makes a page holding a single list. The list type also decides the back button: a Default
    /// list gets one, while a GPS or Favourite list does not.
    /// </summary>
    public Page BuildItemListPage(RectTransform pageRoot, string name, ArCategoryItemList.CategoryItemListType type, bool withGpsSwitch, string titleKey, out ArCategoryItemList list)
    {
        var (page, content) = NewPage(pageRoot, name, p =>
        {
            p.hasSearchField = false;
            p.hasBackButton = type == ArCategoryItemList.CategoryItemListType.Default;
            p.titleKey = titleKey;
        });
        list = NewList(page, content, type, withGpsSwitch, titleKey);
        return page;
    }

    /// <summary>
    /// Builds the scrolling rows, their header and the list component, then adds only the extras
    /// this kind of list needs. The cards go into the rows, while the texts for an empty list go
    /// into the surrounding area, outside the scrolled content.
    /// </summary>
    private ArCategoryItemList NewList(Page page, RectTransform area, ArCategoryItemList.CategoryItemListType type, bool withGpsSwitch, string titleKey)
    {
        var (_, rows, _) = UiKit.GridScroll(area, 12, new RectOffset(UiTheme.Margin, UiTheme.Margin, 10, 24), UiTheme.CardMinWidth);

        // The fixed header: the search results' title, or (where the top bar already names the page) the
        // label of the distance controls.
        var header = UiKit.Rect(rows, "Header");
        UiKit.Size(header, preferredHeight: 44);
        // The header is a child of the same grid as the cards, so it is marked to take a whole row
        // and not a single cell.
        header.GameObject.AddComponent<GridFullRow>();
        var hasDistance = withGpsSwitch || type == ArCategoryItemList.CategoryItemListType.GPS;
        // A title on a Default list wins over the distance labels. For example, Default with
        // "ui_search_results" shows that title, GPS without the switch shows "ui_max_distance",
        // Favourite with the switch shows "ui_sort_distance", and Favourite without it has no
        // header text.
        var headerKey = type == ArCategoryItemList.CategoryItemListType.Default && titleKey.Length > 0 ? titleKey
            : hasDistance ? (withGpsSwitch ? "ui_sort_distance" : "ui_max_distance") : string.Empty;
        // This chooses only size and colour, 20 in dark ink for a page title or 14 in soft ink for
        // a distance label. The font is bold either way.
        var bold = headerKey == titleKey;
        var title = UiKit.Label(header, "Title", headerKey.Length > 0 ? LanguageManager.GetText(headerKey) : string.Empty, bold ? 20 : 14, bold ? UiTheme.Ink : UiTheme.InkSoft, TextAnchor.MiddleLeft, bold: true);
        // The right inset leaves room for the controls. With the switch, the chip starts 62 from
        // the right edge and is 80 wide, so it ends at 142, inside the 170. Without it the chip
        // ends at 80, inside the 100.
        title.RectTransform.Stretch(2, 0, withGpsSwitch ? 170 : 100, 0);
        if (headerKey.Length > 0) UiKit.Localised(title, headerKey);
        // With no text the header shrinks from 44 to 4. It is not removed, because the list still
        // refers to it as categoryNameItem.
        if (headerKey.Length == 0) UiKit.Size(header, preferredHeight: 4);

        // The list is created here but added to the page only at the end, so the optional parts
        // below can be filled in first.
        var list = new ArCategoryItemList
        {
            listType = type,
            listRoot = rows,
            categoryNameItem = header,
            pageHandler = pages,
            parentPage = page,
            messagePanel = messagePanel,
            gpsOptions = gpsOptions,
            myCanvas = page.pageCanvas,
            deleteOnClose = false,
            categoryItemUIPrefab = ArCategoryItemUI.CreateCard,
            gpsOnColor = UiTheme.Primary,
            gpsOffColor = UiTheme.InkFaint,
        };
        if (hasDistance)
        {
            var chip = UiKit.Button(header, "DistanceButton", string.Empty, gpsOptions.Open, UiTheme.Lighter(UiTheme.Primary, 0.85f), UiTheme.PrimaryDark, 13, 14);
            UiKit.Place(chip, new Vector2(1, 0.5f), new Vector2(80, 34), new Vector2(withGpsSwitch ? -62 : 0, 0));
            var chipLabel = chip.GetComponentInChildren<Text>()!;
            // The chip's button was made with an empty label, which this binding fills from the
            // GPS options.
            chip.GameObject.AddComponent<DistanceChip>().Bind(gpsOptions, chipLabel);
            var icon = UiKit.Anchored(header, "GpsIcon", new Vector2(1, 0.5f), new Vector2(10, 10), new Vector2(withGpsSwitch ? -150 : -88, 0), new Vector2(1, 0.5f));
            // The icon starts in the same colour as gpsOffColor, so it reads as off until the list
            // recolours it.
            list.gpsSettingsImage = UiKit.Panel(icon, UiTheme.InkFaint, 5);
            var spinner = UiKit.Anchored(header, "Locating", new Vector2(1, 0.5f), new Vector2(16, 16), new Vector2(withGpsSwitch ? -172 : -114, 0), new Vector2(0.5f, 0.5f));
            var spinImage = UiKit.Panel(spinner, UiTheme.Primary, 3);
            spinImage.Type = ImageType.Filled;
            spinImage.FillMethod = FillMethod.Radial360;
            // Filling 70 percent of the circle leaves a gap of 108 degrees.
            spinImage.FillAmount = 0.7f;
            // Hidden until the list switches it on through gpsInitializingIndicator.
            spinner.GameObject.SetActive(false);
            list.gpsInitializingIndicator = spinner.GameObject;
        }
        if (withGpsSwitch)
        {
            // The link goes both ways: the toggle calls the list, and the list keeps the toggle.
            // Lists without the switch leave gpsToggle unset.
            var toggle = CustomToggle.Create(header, list.ToggleGpsMode);
            UiKit.Place(toggle, new Vector2(1, 0.5f), new Vector2(56, 34), Vector2.Zero);
            list.gpsToggle = toggle;
        }

        if (type == ArCategoryItemList.CategoryItemListType.Default && titleKey.Length > 0)
        {
            // The search results say when nothing matched, naming what was typed.
            var none = UiKit.Label(area, "NoMatch", string.Empty, 15, UiTheme.InkFaint, TextAnchor.MiddleCenter);
            none.RectTransform.Stretch(40, 0, 40, 0);
            none.HorizontalOverflow = HorizontalWrapMode.Wrap;
            // The list gets the object to show or hide, the label to write into and the key of the
            // text, since the message depends on what was typed.
            list.emptyState = none.GameObject;
            list.emptyText = none;
            list.emptyTextKey = "message_search_nomatch";
        }
        if (type == ArCategoryItemList.CategoryItemListType.Favourite)
        {
            var empty = UiKit.KeyLabel(area, "Empty", "message_favourites_empty", 15, UiTheme.InkFaint, TextAnchor.MiddleCenter);
            empty.RectTransform.Stretch(40, 0, 40, 0);
            empty.HorizontalOverflow = HorizontalWrapMode.Wrap;
            // This message is fixed, so only the object is handed over and emptyText stays unset.
            // It cannot clash with the block above, as a list has just one type.
            list.emptyState = empty.GameObject;
        }
        // The list sits on the page object and not in its own area, so on the home page it remains
        // active while the search view is hidden.
        page.GameObject.AddComponent(list);
        return list;
    }

    /// <summary>
    /// Builds the whole store page around one ArCategoryItemStore. The store object is made early,
    /// because buttons refer to its methods, and joins the page only after its fields are filled.
    /// </summary>
    public ArCategoryItemStore BuildStorePage(RectTransform pageRoot, out Page page)
    {
        var (storePage, content) = NewPage(pageRoot, "StorePage", p =>
        {
            p.hasSearchField = false;
            p.hasBackButton = true;
        });
        page = storePage;
        // Two columns where the window is wide enough (the cover and the downloads beside the text and
        // Start), one below the other in the narrow column.
        var (_, columns, _) = UiKit.GridScroll(content, 24, new RectOffset(UiTheme.Margin, UiTheme.Margin, 8, 24), UiTheme.StoreColumnMinWidth);
        columns.GameObject.GetComponent<ResponsiveCardGrid>()!.MaxColumns = 2;
        var left = UiKit.Rect(columns, "StoreLeft");
        UiKit.FittedColumn(left, 12, new RectOffset(0, 0, 0, 0));
        // The surrounding grid sizes its columns, so the fitter that came with FittedColumn is
        // switched off; otherwise two components would set the same rectangle's size. The right
        // column is treated the same way.
        left.GameObject.GetComponent<ContentSizeFitter>()!.Enabled = false;
        var body = UiKit.Rect(columns, "StoreRight");
        UiKit.FittedColumn(body, 12, new RectOffset(0, 0, 0, 0));
        body.GameObject.GetComponent<ContentSizeFitter>()!.Enabled = false;

        var coverFrame = UiKit.Rect(left, "CoverFrame");
        // Kept in a property so that other code can adjust the height, for which 230 is only the
        // starting value.
        CoverFrame = coverFrame;
        UiKit.Size(coverFrame, preferredHeight: 230);
        UiKit.Panel(coverFrame, UiTheme.Field, 22, shadow: true);
        var coverImage = UiKit.Stretched(coverFrame, "Cover").GameObject.AddComponent<RawImage>();
        coverImage.CornerRadius = 22;
        coverImage.RaycastTarget = false;
        // White with zero alpha keeps the empty image invisible, so the frame's own colour shows
        // until the alpha is raised.
        coverImage.Color = new Color(1, 1, 1, 0);

        // The column stacks its children in order of creation, so moving one of these blocks also
        // moves it on screen: name, favourite, address, tags, links, Start, description, pictures.
        var name = UiKit.Wrapped(UiKit.Label(body, "Name", string.Empty, 22, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true));

        var store = new ArCategoryItemStore { pageHandler = pages, storePage = storePage, coverImage = coverImage, nameText = name };
        var favouriteRow = UiKit.Rect(body, "FavouriteRow");
        UiKit.Size(favouriteRow, preferredHeight: 36);
        var heart = UiKit.Button(favouriteRow, "Favourite", LanguageManager.GetText("ui_add_favourite"), store.ToggleFavourite, UiTheme.Field, UiTheme.InkSoft, 13, 18);
        UiKit.Place(heart, new Vector2(0, 0.5f), new Vector2(170, 36), Vector2.Zero);
        // The label was written with the "add" text. The store needs the label and the background
        // to show a changed state.
        store.favouriteText = heart.GetComponentInChildren<Text>();
        store.favouriteBackground = heart.TargetGraphic as Image;

        var address = UiKit.Label(body, "Address", string.Empty, 14, UiTheme.InkSoft);
        UiKit.Size(address, preferredHeight: 20);
        var tags = UiKit.Label(body, "Tags", string.Empty, 13, UiTheme.Primary, TextAnchor.MiddleLeft, bold: true);
        UiKit.Size(tags, preferredHeight: 20);
        StoreLinkButtons.Build(body, store, messagePanel);
        // The downloads of the item: what is being fetched, a bar, megabytes, speed and percentage.
        var downloads = UiKit.Rect(left, "Downloads");
        UiKit.Panel(downloads, UiTheme.Card, UiTheme.CardRadius, shadow: true);
        UiKit.FittedColumn(downloads, 8, new RectOffset(16, 16, 14, 14));
        var phase = UiKit.Wrapped(UiKit.Label(downloads, "Phase", string.Empty, 14, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true));
        var fill = ProgressBar.Add(downloads, 10, 5);
        var numbers = UiKit.Rect(downloads, "Numbers");
        UiKit.Size(numbers, preferredHeight: 18);
        var megabytes = UiKit.Label(numbers, "Megabytes", string.Empty, 13, UiTheme.InkSoft, TextAnchor.MiddleLeft);
        // The three labels each fill the same row and stay apart only by alignment: left, centre
        // and right.
        megabytes.RectTransform.Stretch();
        var speed = UiKit.Label(numbers, "Speed", string.Empty, 13, UiTheme.InkSoft, TextAnchor.MiddleCenter);
        speed.RectTransform.Stretch();
        var percentage = UiKit.Label(numbers, "Percentage", string.Empty, 13, UiTheme.PrimaryDark, TextAnchor.MiddleRight, bold: true);
        percentage.RectTransform.Stretch();
        var stats = downloads.GameObject.AddComponent<DownloadStats>();
        stats.fillImage = new StatsFillPart(fill);
        stats.totalDownloadText = new StatsTextPart(megabytes);
        stats.downloadSpeedText = new StatsTextPart(speed);
        stats.percentageText = new StatsTextPart(percentage);
        // Despite its name this wraps the phase text and becomes the store's
        // downloadingDescription. The panel object itself is passed as downloadsPanel.
        var downloadsPanel = new StatsTextPart(phase);
        // Both this card and the error text below start hidden and take up room only when shown.
        downloads.GameObject.SetActive(false);

        var error = UiKit.Wrapped(UiKit.Label(left, "DownloadError", string.Empty, 14, UiTheme.Danger, TextAnchor.MiddleLeft, bold: true));
        error.GameObject.SetActive(false);

        // A spinning ring at the card's corner while the content is still coming.
        var spinner = UiKit.Anchored(downloads, "LoadingCircle", new Vector2(1, 1), new Vector2(30, 30), new Vector2(-12, -10), new Vector2(1, 1));
        // The ring is a child of a stacked column, so it must be left out of the layout to keep
        // its place in the corner. Being inside the card, it is visible only while the card is.
        UiKit.Size(spinner).IgnoreLayout = true;
        var ring = spinner.GameObject.AddComponent<RawImage>();
        ring.RaycastTarget = false;
        spinner.GameObject.AddComponent(new TrippyLoadingCircle { tripImage = ring });
        spinner.GameObject.SetActive(false);

        var start = UiKit.KeyButton(body, "StartButton", "ui_start_ar", () =>
        {
            // The store acts first and the event follows, so subscribers run after the mode
            // selection has begun. The event is raised on the engine that owns the store's object,
            // whichever engine is current at the click.
            store.StartArModeSelection();
            ArTolvikContext.Of(store.GameObject.Engine).RaiseStartPressed(store);
        }, UiTheme.Primary, UiTheme.OnPrimary, 16);
        UiKit.Size(start, preferredHeight: 52);
        var startLabel = start.GetComponentInChildren<Text>()!;
        // Start cannot be pressed until the store enables it through startArButton.
        start.Interactable = false;

        var description = UiKit.Wrapped(UiKit.Label(body, "Description", string.Empty, 15, UiTheme.Ink, TextAnchor.UpperLeft));
        description.LineSpacing = 1.2f;
        // Below the text, so Start stays where the eye finds it in a narrow window.
        BuildPictureStrip(body, store);

        store.addressText = address;
        store.tagsText = tags;
        store.descriptionText = description;
        store.defaultDownloadStats = stats;
        store.downloadsPanel = downloads.GameObject;
        store.downloadingDescription = downloadsPanel;
        // The store works with texts and buttons through these wrapper parts, not with the widgets
        // directly.
        store.errorDescription = new StoreTextPart(error);
        store.startArButton = new StoreButton(start);
        store.startArText = new StoreTextPart(startLabel);
        store.startArLabelKey = "ui_start_ar";
        store.hideStartLabelsWhileLoading = false;
        store.mainAppHandler = main;
        // The store is added before the loading indicator, which holds a reference to it.
        storePage.GameObject.AddComponent(store);
        storePage.GameObject.AddComponent(new StoreLoadingIndicator { store = store, circle = spinner.GameObject, error = error.GameObject });
        return store;
    }

    /// <summary>The item's pictures in a strip that snaps page by page, dots below; hidden until they arrive.</summary>
    private static void BuildPictureStrip(RectTransform column, ArCategoryItemStore store)
    {
        var frame = UiKit.Rect(column, "Pictures");
        UiKit.Panel(frame, UiTheme.Card, UiTheme.CardRadius, shadow: true);
        UiKit.FittedColumn(frame, 6, new RectOffset(10, 10, 10, 8));
        var view = UiKit.Rect(frame, "PictureStrip");
        var viewImage = UiKit.Panel(view, UiTheme.Field, 12);
        // The background takes pointer hits, so a drag that starts between pictures still lands on
        // the strip.
        viewImage.RaycastTarget = true;
        view.GameObject.AddComponent<RectMask2D>();
        var heightFitter = view.GameObject.AddComponent<ContentFitter>();
        heightFitter.ratio = StorePictureStrip.HeightRatio;
        // The starting height uses the same ratio as the fitter, applied to the design width. The
        // fitter holds this layout element so it can correct the height for the real width.
        heightFitter.layoutElement = UiKit.Size(view, preferredHeight: StorePictureStrip.DesignWidth * StorePictureStrip.HeightRatio);
        var content = UiKit.Rect(view, "Pages");
        var snap = view.GameObject.AddComponent<ScrollViewSnap>();
        snap.Content = content;

        var dotsRow = UiKit.Rect(frame, "PageDots");
        dotsRow.SizeDelta = new Vector2(0, 14);
        var dotsLayout = UiKit.Size(dotsRow, preferredHeight: 14);
        var lift = dotsRow.GameObject.AddComponent<LayoutElementShenanigan>();
        lift.rectTransform = dotsRow;
        lift.layoutElement = dotsLayout;
        // The holder is centred in the row and contains only dots, so the row's own size does not
        // depend on their number.
        var dotsHolder = UiKit.Anchored(dotsRow, "Dots", new Vector2(0.5f, 0.5f), new Vector2(14, 14), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var row = UiFactory.AddLayout<HorizontalLayoutGroup>(dotsHolder, 7, alignment: TextAnchor.MiddleCenter);
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var dotsFitter = dotsHolder.GameObject.AddComponent<AspectRatioListFitter>();
        dotsFitter.fitOnAxis = FitAxis.Horizontal;
        dotsFitter.ratio = 1.5f;
        var template = UiKit.Rect(frame, "DotTemplate");
        UiKit.Panel(template, UiTheme.Primary, 7);
        UiKit.Size(template, preferredHeight: 14, preferredWidth: 14);
        template.SizeDelta = new Vector2(14, 14);
        // The template stays inactive and outside the dots holder, so it is neither drawn nor
        // counted among the dots.
        template.GameObject.SetActive(false);
        var bar = dotsRow.GameObject.AddComponent<HorizontalSnapScrollBar>();
        bar.Snap = snap;
        bar.BlobTemplate = template.GameObject;
        bar.Content = dotsHolder;
        // Bind comes after the strip, the template and the holder are set, as those are what it
        // connects.
        bar.Bind();
        // The dots are fitted again whenever the set of pages changes.
        snap.OnPagesChanged.AddListener(dotsFitter.Fit);

        // The strip watches from the column, so it still runs while its hidden frame waits for pictures.
        var strip = column.GameObject.AddComponent<StorePictureStrip>();
        strip.store = store;
        strip.snap = snap;
        strip.dots = bar;
        strip.heightFitter = heightFitter;
        strip.dotsFitter = dotsFitter;
        strip.frame = frame.GameObject;
        // Hidden last. The strip component has a reference to the frame and shows it once there
        // are pictures.
        frame.GameObject.SetActive(false);
    }

    /// <summary>The page that asks how to start an item that can be used both ways: on its printed pages or on a table.</summary>
    public Page BuildModeSelectionPage(RectTransform pageRoot, ArCategoryItemStore store)
    {
        var (page, content) = NewPage(pageRoot, "ArModeSelectionPage", p =>
        {
            p.hasSearchField = false;
            p.hasBackButton = true;
            p.titleKey = "ui_mode_title";
        });
        // Added before the scroll view, so it lies behind the cards.
        Backdrop.Add(content, UiTheme.Primary with { a = 0.16f });
        var (_, body) = UiKit.VerticalScroll(content, 16, new RectOffset(UiTheme.Margin, UiTheme.Margin, 16, 24));
        var question = UiKit.Wrapped(UiKit.KeyLabel(body, "Question", "ui_mode_question", 18, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true));
        question.LineSpacing = 1.15f;
        // The number passed on is the chosen mode: 0 for the printed pages here and 1 for the
        // table below.
        ModeCard(body, "TrackerModeButton", "ui_mode_tracker", "ui_mode_tracker_hint", UiTheme.Primary, () => store.StartArClicked(0));
        // Takes the second tile colour, or the first if the palette has only one. An empty palette
        // would fail on the division.
        ModeCard(body, "TrackerlessModeButton", "ui_mode_trackerless", "ui_mode_trackerless_hint", UiTheme.TileColours[1 % UiTheme.TileColours.Length], () => store.StartArClicked(1));
        // Gives the store the page it has to open when an item can be used both ways.
        store.arModeSelectionPage = page;
        return page;
    }

    /// <summary>
    /// Lays out one large button with a badge at the left, the title in the upper half and the hint
    /// in the lower half. The whole card is clickable, not just the text.
    /// </summary>
    private static void ModeCard(RectTransform body, string name, string titleKey, string hintKey, Color colour, Action onClick)
    {
        var rt = UiKit.Rect(body, name);
        UiKit.Size(rt, preferredHeight: 132);
        var card = UiKit.Panel(rt, UiTheme.Card, UiTheme.CardRadius, shadow: true);
        UiKit.Clickable(card, onClick);
        // The badge spans 18 to 90 from the left edge, so text starting at 106 leaves a gap of 16.
        var badge = UiKit.Anchored(rt, "Badge", new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(18, 0), new Vector2(0, 0.5f));
        UiKit.Panel(badge, colour, 20);
        var title = UiKit.KeyLabel(rt, "Title", titleKey, 18, UiTheme.Ink, TextAnchor.LowerLeft, bold: true);
        // The anchors split the card at half its height. At 132 high, the title runs from 70 to
        // 116 and the hint from 12 to 62, measured from the bottom, which leaves 8 between them.
        title.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.OffsetMin = new Vector2(106, 4);
        title.RectTransform.OffsetMax = new Vector2(-16, -16);
        var hint = UiKit.Wrapped(UiKit.KeyLabel(rt, "Hint", hintKey, 14, UiTheme.InkSoft, TextAnchor.UpperLeft));
        hint.RectTransform.AnchorMin = new Vector2(0, 0);
        hint.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        hint.RectTransform.OffsetMin = new Vector2(106, 12);
        hint.RectTransform.OffsetMax = new Vector2(-16, -4);
    }

    /// <summary>The store page's cover frame, whose height follows its column's width.</summary>
    public RectTransform? CoverFrame { get; private set; }

    /// <summary>
    /// The start button of the store page; the AR start hangs off it. A view of the current engine's
    /// <see cref="ArTolvikContext.StartPressed"/>: subscribe on the engine whose store page it is.
    /// </summary>
    public static event Action<ArCategoryItemStore>? StartPressed
    {
        // Adding and removing both look up the engine that is current at that moment, so a handler
        // has to be removed under the same engine it was added on.
        add => ArTolvikContext.Current.StartPressed += value;
        remove => ArTolvikContext.Current.StartPressed -= value;
    }

    /// <summary>One tile per category, coloured in turn; opening it goes through the controller.</summary>
    public void FillCategoryTiles(RectTransform grid, ArCategory[] categories)
    {
        // Each tile is detached before it is destroyed. Detaching is what lowers ChildCount, so
        // the loop ends even if Destroy takes effect later.
        while (grid.ChildCount > 0)
        {
            var child = grid.GetChild(0);
            child.SetParent(null, false);
            GameObject.Destroy(child.GameObject);
        }
        for (var i = 0; i < categories.Length; i++)
        {
            // A local for each pass, so every click handler keeps its own category.
            var category = categories[i];
            // The colours repeat when they run out: with a palette of six, the eighth tile (i = 7)
            // gets the second colour.
            var colour = UiTheme.TileColours[i % UiTheme.TileColours.Length];
            var tile = UiKit.Rect(grid, "Category_" + category.Name);
            UiKit.Size(tile, preferredHeight: 150);
            var card = UiKit.Panel(tile, colour, 22);
            card.ShadowColor = colour with { a = 0.35f };
            card.ShadowOffset = new Vector2(0, 6);
            card.ShadowBlur = 16;
            // The click passes the category's raw name, not the translated title, so opening works
            // the same in every language.
            UiKit.Clickable(card, () => main.OpenCategory(category.Name));
            var blob = UiKit.Anchored(tile, "Blob", new Vector2(1, 1), new Vector2(76, 76), new Vector2(-12, -12), new Vector2(1, 1));
            // A corner radius of half the side turns the square into a circle: 38 for 76 here, and
            // 17 for 34 below.
            UiKit.Panel(blob, new Color(1, 1, 1, 0.16f), 38);
            var blob2 = UiKit.Anchored(tile, "Blob2", new Vector2(1, 1), new Vector2(34, 34), new Vector2(-78, -44), new Vector2(1, 1));
            UiKit.Panel(blob2, new Color(1, 1, 1, 0.12f), 17);
            // Falls back to the raw name when the translation is null or empty. The texts are read
            // once here, so the tiles must be filled again to follow a change of language.
            var title = UiKit.Label(tile, "Name", category.GetLocalizedName(LanguageManager.GetText) is { Length: > 0 } n ? n : category.Name, 18, UiTheme.OnPrimary, TextAnchor.LowerLeft, bold: true);
            title.RectTransform.Stretch(16, 38, 12, 16);
            title.HorizontalOverflow = HorizontalWrapMode.Wrap;
            // The translated text is a format string that receives the number of items.
            var count = UiKit.Label(tile, "Count", string.Format(LanguageManager.GetText("ui_items_count"), category.items.Length), 13, new Color(1, 1, 1, 0.85f), TextAnchor.LowerLeft);
            var countRt = count.RectTransform;
            countRt.AnchorMin = new Vector2(0, 0);
            countRt.AnchorMax = new Vector2(1, 0);
            countRt.Pivot = new Vector2(0, 0);
            // The width is relative to the tile: 28 narrower and shifted right by 16, which leaves
            // 12 on the right and matches the title's side insets. The text occupies 16 to 36 from
            // the bottom.
            countRt.SizeDelta = new Vector2(-28, 20);
            countRt.AnchoredPosition = new Vector2(16, 16);
        }
    }
}
