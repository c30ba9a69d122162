/*
 * Builds the settings page in code and wires its controls to the rest of the app. Build stacks
 * cards and rows in one scrolling column and returns the page with its AppInfo, which opens and
 * closes the list of cached downloads. A language pill chooses through LanguageSelection, and the
 * refresh event of LanguageManager leads back to ShowLanguage, which recolours the pills. The
 * location field goes through ApplyLocation, which replaces the current location service and
 * stores the position. Languages and Form are null until Build has run, and AccountPage has to be
 * set when the object is created.
 */
using System.Globalization;
using System.Numerics;
using ArTolvik.Localisation;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>The settings page (app information): language, location, tutorial, downloads and caches, quitting.</summary>
public sealed class SettingsScreen
{
    private readonly MainAppHandler main;
    private readonly PageHandler pages;
    private readonly MessagePanel clearCacheConfirm;
    private readonly CanvasScaler scaler;
    /// <summary>
    /// Filled by Build and read by ShowLanguage on each language refresh, so recolouring needs no
    /// search through the page. Build adds to it without clearing it.
    /// </summary>
    private readonly List<(SystemLanguage Language, Image Pill, Text Label)> languagePills = new();

    public SettingsScreen(MainAppHandler main, PageHandler pages, MessagePanel clearCacheConfirm, CanvasScaler scaler)
    {
        this.main = main;
        this.pages = pages;
        this.clearCacheConfirm = clearCacheConfirm;
        this.scaler = scaler;
    }

    /// <summary>The account page the "Account" row opens; no row without one.</summary>
    public Page? AccountPage { get; init; }

    /// <summary>
    /// Creates the controls from top to bottom, since the order of creation is their order in the
    /// column. The AppInfo it returns is also a component of the page.
    /// </summary>
    public (Page Page, AppInfo Info) Build(RectTransform pageRoot, ArCategoryItemStore store)
    {
        var (page, content) = CatalogueScreens.NewPage(pageRoot, "SettingsPage", p =>
        {
            p.hasSearchField = false;
            p.hasBackButton = true;
            p.titleKey = "ui_settings";
        });
        var (_, body) = UiKit.VerticalScroll(content, 12, new RectOffset(UiTheme.Margin, UiTheme.Margin, 10, 24));
        Form = body.GameObject.GetComponent<VerticalLayoutGroup>();

        var languageCard = Card(body, "LanguageCard", 104);
        SectionTitle(languageCard, "ui_language");
        var pills = UiKit.Rect(languageCard, "Pills");
        pills.AnchorMin = new Vector2(0, 0);
        pills.AnchorMax = new Vector2(1, 0);
        pills.Pivot = new Vector2(0.5f, 0);
        // The width is relative to the card: -32 leaves 16 free on each side, so a card 400 wide
        // gets a pill row of 368.
        pills.SizeDelta = new Vector2(-32, 40);
        pills.AnchoredPosition = new Vector2(0, 16);
        UiKit.FilledRow(pills, 8);
        Languages = BuildLanguageSelection();
        foreach (var code in new[] { LanguageCodes.Italian, LanguageCodes.English, LanguageCodes.French, LanguageCodes.German, LanguageCodes.Spanish })
        {
            // Declared inside the loop, so each pill's click handler captures its own language and
            // not the last one.
            LanguageCodes.TryFromCode(code, out var language);
            var pill = UiKit.Button(pills, "Language_" + code, code, () => Languages.Choose(language), UiTheme.Field, UiTheme.Ink, 14, 12);
            languagePills.Add((language, (Image)pill.TargetGraphic!, pill.GetComponentInChildren<Text>()!));
        }
        LanguageManager.onRefresh += ShowLanguage;
        // The event reports only later changes, so the first colouring needs a direct call.
        ShowLanguage();

        // The camera card is filled by the AR view once it knows its cameras; without one it stays hidden.
        var cameraCard = UiKit.Rect(body, "CameraCard");
        UiKit.Panel(cameraCard, UiTheme.Card, UiTheme.CardRadius, shadow: true);
        UiKit.FittedColumn(cameraCard, 10, new RectOffset(16, 16, 14, 16));
        var cameraTitle = UiKit.KeyLabel(cameraCard, "Title", "ui_camera", 15, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true);
        UiKit.Size(cameraTitle, preferredHeight: 24);
        cameraCard.GameObject.SetActive(false);
        main.cameraSettingsCard = cameraCard;

        // The height has to hold what is placed by hand inside: the title from 14 to 38 below the
        // top edge, the hint from 42 to 60 and the field from 70 to 112, with 16 left at the
        // bottom. Change these numbers together.
        var locationCard = Card(body, "LocationCard", 128);
        SectionTitle(locationCard, "ui_location");
        var hint = UiKit.KeyLabel(locationCard, "Hint", "message_location_setting", 12, UiTheme.InkSoft);
        UiKit.Place(hint, new Vector2(0, 1), new Vector2(380, 18), new Vector2(16, -42));
        var field = UiKit.Field(locationCard, "LocationField", "41.90, 12.50", fontSize: 15);
        UiKit.Place(field, new Vector2(0, 0), new Vector2(260, 42), new Vector2(16, 16));
        var stored = SimulatedLocationService.StoredPosition();
        // The position in use wins over the stored one; with neither, the field stays empty and
        // shows its example. The invariant culture keeps the decimal point, since a decimal comma
        // would clash with the comma between the two numbers. Four decimals at most are shown, so
        // 41.90278 appears as 41.9028, and applying the untouched field takes over that rounded
        // value.
        if (LocationProvider.Current is SimulatedLocationService sim && sim.Position is { } at)
            field.SetTextWithoutNotify(string.Create(CultureInfo.InvariantCulture, $"{at.Lat:0.####}, {at.Lon:0.####}"));
        else if (stored is { } s)
            field.SetTextWithoutNotify(string.Create(CultureInfo.InvariantCulture, $"{s.Lat:0.####}, {s.Lon:0.####}"));
        var apply = UiKit.KeyButton(locationCard, "ApplyLocation", "ui_apply", () => ApplyLocation(field), UiTheme.Primary, UiTheme.OnPrimary, 14);
        UiKit.Place(apply, new Vector2(1, 0), new Vector2(100, 42), new Vector2(-16, 16));

        if (AccountPage is { } account)
            ActionRow(body, "AccountRow", "ui_account", () => pages.OpenPage(account, PageHandler.PageAnimationDirection.Left, setReturnPage: true, animate: true), UiTheme.Ink);
        ActionRow(body, "TutorialRow", "ui_tutorial", main.WatchTutorial, UiTheme.Ink);
        // Created before the rows because their handlers are bound to it. Its panel, list root and
        // row factory follow below, before the page can be used.
        var appInfo = new AppInfo { pageHandler = pages, storeHandler = store, thisPage = page };
        ActionRow(body, "ManageDownloadsRow", "ui_manage_downloads", appInfo.OpenClearCacheMenu, UiTheme.Ink);
        var clearRow = ActionRow(body, "ClearCacheRow", "ui_clear_cache", main.ClearCacheMessage, UiTheme.Danger);
        ActionRow(body, "CloseAppRow", "ui_close_app", main.CloseApp, UiTheme.InkSoft);
        var version = UiKit.Label(body, "Version", "ARTolvik " + AppVersion, 12, UiTheme.InkFaint, TextAnchor.MiddleCenter);
        UiKit.Size(version, preferredHeight: 28);

        appInfo.clearCacheButton = clearRow.GameObject;
        appInfo.clearCachePanel = BuildCacheListPanel(appInfo, out var listRoot);
        appInfo.clearCachePanelListRoot = listRoot;
        appInfo.cachedItemPrefab = ArCachedCategoryItemUi.CreateRow;
        // Added only after its fields are filled, so that the component is complete when it joins
        // the page.
        page.GameObject.AddComponent(appInfo);
        return (page, appInfo);
    }

    /// <summary>The scene's language selection: the pills choose through it, so language-bound content follows.</summary>
    public LanguageSelection Languages { get; private set; } = null!;

    private static LanguageSelection BuildLanguageSelection()
    {
        // Outside the page, so that it is alive (and announcing) while the settings page is closed.
        var go = new GameObject("LanguageSelection");
        // Kept inactive while the sprites are assigned, so that the component does not come alive
        // before it has its flags.
        go.SetActive(false);
        var selection = go.AddComponent<LanguageSelection>();
        selection.italianSprite = Flag("IT", new Color(0f, 0.57f, 0.27f), Color.White, new Color(0.81f, 0.17f, 0.21f), vertical: true);
        selection.frenchSprite = Flag("FR", new Color(0f, 0.14f, 0.58f), Color.White, new Color(0.93f, 0.16f, 0.22f), vertical: true);
        selection.germanSprite = Flag("DE", Color.Black, new Color(0.87f, 0f, 0f), new Color(1f, 0.81f, 0f), vertical: false);
        selection.spanishSprite = Flag("ES", new Color(0.67f, 0.08f, 0.11f), new Color(0.95f, 0.75f, 0f), new Color(0.67f, 0.08f, 0.11f), vertical: false);
        selection.englishSprite = Flag("EN", new Color(0f, 0.14f, 0.49f), Color.White, new Color(0.78f, 0.06f, 0.18f), vertical: false);
        go.SetActive(true);
        return selection;
    }

    /// <summary>
    /// Paints three equal stripes, side by side when vertical is true and otherwise stacked. Each
    /// pixel takes four bytes, red, green, blue and an opaque alpha.
    /// </summary>
    private static Texture2D Flag(string code, Color a, Color b, Color c, bool vertical)
    {
        const int w = 30, h = 20;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Integer division picks the stripe: x from 0 to 9 gives 0, 10 to 19 gives 1 and
                // 20 to 29 gives 2. The 20 rows do not divide evenly and split into 7, 7 and 6.
                var band = vertical ? x * 3 / w : y * 3 / h;
                var col = band == 0 ? a : band == 1 ? b : c;
                // Pixels lie row by row: x 1, y 2 starts at byte (2 * 30 + 1) * 4 = 244.
                var i = (y * w + x) * 4;
                // The channels have to lie between 0 and 1, and the cast cuts off the fraction:
                // 0.57 * 255 = 145.35 becomes 145.
                pixels[i] = (byte)(col.r * 255); pixels[i + 1] = (byte)(col.g * 255); pixels[i + 2] = (byte)(col.b * 255); pixels[i + 3] = 255;
            }
        return new Texture2D(w, h, pixels) { Name = "Flag" + code };
    }

    /// <summary>The settings' column, which the window's layout centres at a readable width.</summary>
    public VerticalLayoutGroup? Form { get; private set; }

    /// <summary>
    /// Three parts of the assembly version, such as 1.2.3; the fixed text appears only if the
    /// assembly carries no version.
    /// </summary>
    public static string AppVersion => typeof(SettingsScreen).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    private void ShowLanguage()
    {
        var current = LanguageManager.CurrentLanguage;
        foreach (var (language, pill, label) in languagePills)
        {
            // The event subscription can outlast the page, so pills that are already destroyed are
            // passed over.
            if (pill.IsDestroyed) continue;
            var on = language == current;
            pill.Color = on ? UiTheme.Primary : UiTheme.Field;
            label.Color = on ? UiTheme.OnPrimary : UiTheme.Ink;
        }
    }

    /// <summary>
    /// An empty field clears the stored position, and a readable one replaces both the stored
    /// position and the running service. Unreadable text opens a message and returns before
    /// anything is stored or saved, so the earlier location stays in force.
    /// </summary>
    private void ApplyLocation(InputField field)
    {
        // Dropping the spaces turns "41.90, 12.50" into "41.90,12.50" and makes a field of only
        // spaces count as empty.
        var text = field.Text.Replace(" ", string.Empty);
        if (text.Length == 0)
        {
            SimulatedLocationService.StorePosition(null);
            // A new service without a position takes over at once, so the old position does not
            // linger until the next start.
            LocationProvider.Current = new SimulatedLocationService(null);
        }
        else if (SimulatedLocationService.TryParse(text, out var position))
        {
            SimulatedLocationService.StorePosition(position);
            LocationProvider.Current = new SimulatedLocationService(position);
        }
        else
        {
            main.messagePanel?.Open(LanguageManager.GetText("message_location_setting"));
            return;
        }
        Preferences.Save();
    }

    /// <summary>
    /// Gives the card a fixed height in the column. It does not grow with its content, so callers
    /// have to choose a height that fits what they place in it.
    /// </summary>
    private static RectTransform Card(RectTransform body, string name, float height)
    {
        var card = UiKit.Rect(body, name);
        UiKit.Size(card, preferredHeight: height);
        UiKit.Panel(card, UiTheme.Card, UiTheme.CardRadius, shadow: true);
        return card;
    }

    private static void SectionTitle(RectTransform card, string key)
    {
        var title = UiKit.KeyLabel(card, "Title", key, 15, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true);
        UiKit.Place(title, new Vector2(0, 1), new Vector2(380, 24), new Vector2(16, -14));
    }

    /// <summary>
    /// The whole card is the click target, not just the label. The button is returned so that Build
    /// can hand the clear-cache row to AppInfo.
    /// </summary>
    private static Button ActionRow(RectTransform body, string name, string key, Action onClick, Color ink)
    {
        var rt = UiKit.Rect(body, name);
        UiKit.Size(rt, preferredHeight: 56);
        var card = UiKit.Panel(rt, UiTheme.Card, UiTheme.CardRadius, shadow: true);
        var button = UiKit.Clickable(card, onClick);
        var label = UiKit.KeyLabel(rt, "Label", key, 16, ink, TextAnchor.MiddleLeft, bold: true);
        label.RectTransform.Stretch(18, 0, 44, 0);
        var chevron = UiKit.Label(rt, "Chevron", "›", 24, UiTheme.InkFaint, TextAnchor.MiddleRight);
        chevron.RectTransform.Stretch(0, 0, 18, 2);
        return button;
    }

    /// <summary>
    /// Needs only the methods of appInfo, so it can run before that object's fields are filled.
    /// </summary>
    private MessagePanel BuildCacheListPanel(AppInfo appInfo, out RectTransform listRoot)
    {
        // Assigned inside the content callback below. DialogBuilder.Create has to run that
        // callback before it returns, because listRoot is read from here at the end.
        RectTransform? rows = null;
        var panel = DialogBuilder.Create<MessagePanel>("ClearCacheListPanel", 22, scaler, false, 380,
            _ => new[] { new DialogBuilder.DialogButton("ui_ok", appInfo.CloseClearCacheMenu, true) },
            (card, _) =>
            {
                var area = UiKit.Rect(card, "ListArea");
                UiKit.Size(area, preferredHeight: 300);
                var (_, content) = UiKit.VerticalScroll(area, 8, new RectOffset(0, 0, 0, 0));
                rows = content;
                var empty = UiKit.KeyLabel(area, "Empty", "message_clearcache_empty", 14, UiTheme.InkFaint, TextAnchor.MiddleCenter);
                empty.RectTransform.Stretch();
                // The hint is given the list's content, so the text for an empty list can depend
                // on the rows.
                empty.GameObject.AddComponent<EmptyListHint>().list = content;
            });
        // Cancelling takes the same way out as the OK button, so AppInfo handles the closing in
        // both cases.
        panel.cancelButtonClicked = appInfo.CloseClearCacheMenu;
        main.dismissablePanels.Add(panel);
        var header = UiKit.KeyLabel(panel.card!, "Header", "ui_manage_downloads", 20, UiTheme.Ink, TextAnchor.MiddleLeft, bold: true);
        // The header is created after the dialog's own content, so it has to be moved to the front
        // to stand at the top of the card.
        header.Transform.SetSiblingIndex(0);
        UiKit.Size(header, preferredHeight: 28);
        // The list takes the place of the dialog's message, so the unused text is hidden and
        // leaves no gap.
        panel.messageText!.GameObject.SetActive(false);
        listRoot = rows!;
        return panel;
    }
}
