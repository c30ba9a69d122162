using System.Numerics;
using ArTolvik.App;
using ArTolvik.Localisation;
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Tutorial;

/// <summary>
/// Puts the first-use tutorial into the running app: one hint for the category tiles, one for the first
/// item of the list that opens, one for the store's Start button, one for the AR view in tracker mode,
/// one for its list button, one for the page picture that the list opens and, back on the home page once
/// that walk is done, a last one that says where the hints can be had again.
/// </summary>
public static class TutorialBuilder
{
    public const int SortingOrder = 15;

    /// <summary>The screens the hints point at.</summary>
    public sealed class Screens
    {
        public required MainAppHandler Main { get; init; }
        public required PageHandler Pages { get; init; }
        public required Page Home { get; init; }
        public required RectTransform CategoryTiles { get; init; }
        public required Page CategoryPage { get; init; }
        public required ArCategoryItemList CategoryList { get; init; }
        public required Page StorePage { get; init; }
        public required Button StartButton { get; init; }
        public required CanvasScaler Scaler { get; init; }

        /// <summary>Dialogs the first hint waits for (a question opened at start is answered first).</summary>
        public IReadOnlyList<MessagePanel> OpeningDialogs { get; init; } = Array.Empty<MessagePanel>();

        /// <summary>Receives the action that starts the hints again (the settings row).</summary>
        public Action<Action>? OfferRestart { get; init; }
    }

    public static TutorialManager Build(Screens s)
    {
        var canvas = UiFactory.CreateCanvas("TutorialCanvas", new Vector2(1280, 800), 0.5f, SortingOrder);
        var abortPanel = DialogBuilder.Create<MessagePanel>("TutorialAbortPanel", SortingOrder + 6, s.Scaler, false, 360,
            p => new[] { new DialogBuilder.DialogButton("ui_cancel", p.CancelClicked, false), new DialogBuilder.DialogButton("ui_confirm", p.ConfirmClicked, true) });
        s.Main.dismissablePanels.Add(abortPanel);

        var root = new GameObject("TutorialManager", new RectTransform());
        root.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)root.Transform).Stretch();
        TutorialManager? manager = null;

        var categories = Step<OpenCategoryTutorialStep>(root, "TutorialCategories", "tutorial_categories", s.CategoryTiles, () => manager);
        categories.item = s.CategoryTiles;
        categories.categoryPanel = (RectTransform)categories.Transform.Find("Bubble")!;
        categories.appliesWhile = () => ReferenceEquals(s.Pages.CurrentPage, s.Home) && !MainAppHandler.IsArEnabled;

        var item = Step<CategoryItemTutorialStep>(root, "TutorialFirstItem", "tutorial_item", null, () => manager);
        item.pageHandler = s.Pages;
        item.page = s.CategoryPage;
        item.mainAppHandler = s.Main;
        item.categoryItemList = s.CategoryList;
        item.unmaskComponent = item.GetComponentInChildren<HighlightMask>(includeInactive: true);

        var start = Step<DynamicButtonTutorialStep>(root, "TutorialStart", "tutorial_start", (RectTransform)s.StartButton.Transform, () => manager);
        start.subscribeToButton = s.StartButton;
        start.appliesWhile = () => ReferenceEquals(s.Pages.CurrentPage, s.StorePage) && !MainAppHandler.IsArEnabled;

        var ar = Step<ArModeTutorial>(root, "TutorialArView", "tutorial_ar", null, () => manager);
        ar.modeToActivate = MainAppHandler.ARMode.Tracker;
        // The AR hints continue the walk from the store's Start button; an AR view reached another way shows none.
        ar.requiredStep = start;

        var list = Step<ArItemListTuorialStep>(root, "TutorialArList", "tutorial_list", null, () => manager);
        var picture = Step<ArModeTrackerSelectionTutorialStep>(root, "TutorialTrackerPicture", "tutorial_tracker_list", null, () => manager);
        picture.stepToBeViewedForActivationRequirement = list;

        var done = Step<ConditionalTutorialStep>(root, "TutorialDone", "tutorial_done", null, () => manager);
        done.pageHandler = s.Pages;
        done.page = s.Home;
        // Only a walk that reached the page pictures ends with this hint; home pages before that show none.
        done.stepToBeCompletedForActivationRequirement = picture;
        done.appliesWhile = () => !MainAppHandler.IsArEnabled;

        categories.onCompleteStep = item;
        item.onCompleteStep = start;
        start.onCompleteStep = ar;
        ar.onCompleteStep = list;
        list.onCompleteStep = picture;
        picture.onCompleteStep = done;

        // The tiles and rows are made once the catalogue is in; the hints follow what they point at.
        void FollowTiles()
        {
            foreach (var tile in s.CategoryTiles.GetComponentsInChildren<Button>(includeInactive: true))
            {
                tile.OnClick.RemoveListener(categories.CompleteStep);
                tile.OnClick.AddListener(categories.CompleteStep);
            }
        }
        s.Main.CatalogueLoaded += FollowTiles;
        // A language change makes the tiles again.
        LanguageManager.onRefresh += FollowTiles;
        s.Main.Destroyed += () => LanguageManager.onRefresh -= FollowTiles;
        s.Pages.pageStartOpen += page =>
        {
            // The category hint is not tied to a page by itself: coming back home brings it back while it is open.
            if (ReferenceEquals(page, s.Home) && !categories.WasCompleted && manager is not null) manager.ActivateWhenSettled(categories);
            if (!ReferenceEquals(page, s.CategoryPage) || item.WasCompleted) return;
            item.categoryItemToTarget = s.CategoryList.Rows.FirstOrDefault()?.CategoryItem?.Name ?? string.Empty;
        };
        MainAppHandler.arModestarted += () =>
        {
            if (list.IsDestroyed) return;
            var button = GameObject.Find("ListButton");
            list.itemListButton = button;
            list.GetComponentInChildren<HighlightMask>(includeInactive: true)!.target = button?.Transform as RectTransform;
            if (s.Main.trackerList is { } trackers) trackers.trackerTutorial = () => picture.ActivateStep();
            if (!list.WasCompleted && ar.WasCompleted) list.ActivateStep();
        };

        // Nothing shows under the splash or the terms: the first hint comes after them.
        bool opened = false;
        s.Main.DisclaimerClosed += () => opened = true;
        manager = new TutorialManager
        {
            firstStep = categories, messagePanel = abortPanel, tutorialCanvas = canvas.GameObject,
            // The first hint waits for the catalogue and for the terms and privacy dialogs to be answered.
            readyToStart = () => opened && s.Main.categories is not null && s.Main.disclaimerPanel is not { IsOpen: true }
                && s.Main.manifestDownloadPanel is not { IsOpen: true } && !s.OpeningDialogs.Any(d => d.IsOpen),
        };
        manager.pageHandler = s.Pages;
        manager.ShownOn(categories, s.Home);
        root.AddComponent(manager);
        s.OfferRestart?.Invoke(() =>
        {
            // The hints start again from the home page, where the first of them belongs.
            s.Pages.PageButtonClicked(s.Home);
            manager.ResetAll();
        });
        return manager;
    }

    /// <summary>A hint: a shade with a hole over what it points at, a bubble with its text, "OK" and "Skip tutorial".</summary>
    private static T Step<T>(GameObject root, string name, string key, RectTransform? target, Func<TutorialManager?> manager) where T : TutorialStep, new()
    {
        var rt = UiFactory.CreateStretched(name, root.Transform);
        var mask = UiFactory.CreateStretched("Mask", rt).GameObject.AddComponent<HighlightMask>();
        mask.target = target;
        var bubble = UiFactory.CreateImage("Bubble", rt, UiTheme.Card, 22);
        bubble.ShadowColor = UiTheme.CardShadow;
        bubble.ShadowBlur = 16;
        var b = bubble.RectTransform;
        b.AnchorMin = b.AnchorMax = b.Pivot = new Vector2(1, 0.5f);
        b.SizeDelta = new Vector2(330, 210);
        b.AnchoredPosition = new Vector2(-40, 0);
        var accent = UiFactory.CreateImage("Accent", b, UiTheme.Accent, 22);
        accent.RectTransform.AnchorMin = new Vector2(0, 1);
        accent.RectTransform.AnchorMax = new Vector2(1, 1);
        accent.RectTransform.Pivot = new Vector2(0.5f, 1);
        accent.RectTransform.SizeDelta = new Vector2(0, 8);
        var text = UiKit.Wrapped(UiKit.KeyLabel(b, "Text", key, 17, UiTheme.Ink, TextAnchor.UpperLeft, bold: true));
        text.RectTransform.Stretch(20, 70, 20, 24);
        var step = new T();
        var ok = UiKit.KeyButton(b, "TutorialOk_" + name, "tutorial_ok", step.CompleteStep, UiTheme.Primary, UiTheme.OnPrimary, 16);
        UiKit.Place(ok, new Vector2(1, 0), new Vector2(110, 44), new Vector2(-18, 16), new Vector2(1, 0));
        var skip = UiKit.TextButton(b, "TutorialSkip_" + name, LanguageManager.GetText("tutorial_skip"), () => manager()?.RequestTutorialAbort(), UiTheme.InkSoft, 14);
        UiKit.Localised(skip.GetComponentInChildren<Text>()!, "tutorial_skip");
        UiKit.Place(skip, new Vector2(0, 0), new Vector2(150, 44), new Vector2(14, 16), new Vector2(0, 0));
        rt.GameObject.AddComponent(step);
        rt.GameObject.SetActive(false);
        return step;
    }
}
