/*
 * Builds the AR view's interface in code and keeps it in step with the controller and the camera
 * rig. Build creates the canvas, hands its objects to the controller, the lists and the bottom
 * bar, wires the button callbacks and leaves the canvas switched off. LateUpdate then copies state
 * from the rig and the controller into the widgets, while clicks travel the other way through the
 * callbacks. Video failures arrive through a listener that Build registers and OnDestroy removes;
 * VideoFailed sets a deadline, and LateUpdate shows the hint until it passes.
 */
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Colouring;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Video;

namespace ArTolvik.Screens;

/// <summary>
/// The AR view's interface, drawn over the camera picture: back, torch and search along the top, the
/// hints in the middle, the selection lists above the bottom bar (list, clear, sound, photo), and the
/// screenshot panel with save, share (copy path, show in folder) and close.
/// </summary>
public sealed class ArBottomBarLayout : Component
{
    /// <summary>
    /// The last number is the opacity; below 1 the camera picture shimmers through.
    /// </summary>
    public static readonly Color Bar = new(0.07f, 0.08f, 0.11f, 0.78f);
    public static readonly Color Chip = new(1f, 1f, 1f, 0.94f);
    public static readonly Color Accent = new(0.31f, 0.42f, 0.93f, 1f);
    public static readonly Color Ink = new(0.12f, 0.16f, 0.22f, 1f);
    public static readonly Color Light = new(0.97f, 0.97f, 0.99f, 1f);
    public static readonly Color MutedChip = new(0.78f, 0.80f, 0.85f, 0.94f);

    public MainAppHandler? main;
    public ArCameraRig? rig;
    /// <summary>
    /// Build fills these references. LateUpdate tests those it uses for null, so a missing widget
    /// is skipped and the rest still update.
    /// </summary>
    public CanvasGroup? trackerlessGroup;
    public CanvasGroup? trackerGroup;
    public CanvasGroup? screenshotGroup;
    public RawImage? screenshotImage;
    public LayoutElement? screenshotSize;
    public Text? savedPathText;
    public GameObject? shareChoices;
    public Text? torchText;
    public Text? soundText;
    public CustomButton? soundSwitch;
    public ArLanguageMenu? languageMenu;
    public InputField? searchField;
    public Text? searchPlaceholder;
    public GameObject? cameraEndedHint;

    /// <summary>Says for a few seconds that a video on the page cannot be played.</summary>
    public GameObject? videoErrorHint;
    public float videoErrorSeconds = 6f;
    /// <summary>
    /// A deadline on the clock of Time.RealtimeSinceStartup. Negative infinity has passed at any
    /// moment, so the hint starts hidden.
    /// </summary>
    private float videoErrorUntil = float.NegativeInfinity;
    /// <summary>
    /// Kept from Build so that OnDestroy unregisters from the same engine; null means nothing is
    /// registered.
    /// </summary>
    private Engine? videoErrorsEngine;

    /// <summary>Builds the interface of the AR view under a new canvas and wires it to the controller and the rig.</summary>
    public static ArBottomBarLayout Build(MainAppHandler main, ArCameraRig rig)
    {
        // The fixed sizes below are chosen for a canvas of 1280 by 800 units.
        var canvas = UiFactory.CreateCanvas("ARCanvas", new Vector2(1280, 800), 0.5f, sortingOrder: 5);
        var root = canvas.Transform;
        var layout = canvas.GameObject.AddComponent<ArBottomBarLayout>();
        layout.main = main;
        layout.rig = rig;

        // Top row: back, torch, search.
        var top = UiFactory.CreateRect("TopRow", root);
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = new Vector2(1, 1);
        top.Pivot = new Vector2(0.5f, 1);
        // The anchors span the full width, so -32 takes 16 off each side: 1248 on a canvas 1280
        // wide. The row hangs 16 below the top edge.
        top.SizeDelta = new Vector2(-32, 64);
        top.AnchoredPosition = new Vector2(0, -16);
        UiFactory.AddLayout<HorizontalLayoutGroup>(top, 12, alignment: TextAnchor.MiddleLeft);
        var back = ButtonWith(top, "BackButton", "‹", 64, 56, main.GoBackBehaviour, fontSize: 34);
        // A back button the controller already has is kept; the new one only fills an empty
        // reference. The search field further down follows the same rule.
        main.goBackButton ??= back.GameObject;
        var torchGroup = UiFactory.CreateRect("TorchGroup", top);
        UiFactory.Size(torchGroup, 150, 56);
        var torch = ButtonWith(torchGroup, "TorchButton", LanguageManager.GetText("ui_torch"), 150, 56, main.ToggleFlashLight);
        ((RectTransform)torch.Transform).Stretch();
        layout.torchText = torch.GetComponentInChildren<Text>();
        main.flashLightButton = torch.GameObject;
        // Switching off the enclosing group hides the torch button with it at the start.
        torchGroup.GameObject.SetActive(false);
        var searchBox = UiFactory.CreateImage("SearchField", top, Chip, 14);
        UiFactory.Size(searchBox, 360, 56);
        var field = searchBox.GameObject.AddComponent<InputField>();
        var fieldText = UiFactory.CreateText("Text", searchBox.Transform, "", 20, Ink);
        fieldText.RectTransform.Stretch(16, 0, 16, 0);
        var placeholder = UiFactory.CreateText("Placeholder", searchBox.Transform, LanguageManager.GetText(main.searchFieldPlaceholderKey), 20, new Color(0.45f, 0.48f, 0.55f, 1f));
        // The same insets as the typed text, so that typing begins where the placeholder stood.
        placeholder.RectTransform.Stretch(16, 0, 16, 0);
        field.TextComponent = fieldText;
        field.Placeholder = placeholder;
        field.OnValueChanged.AddListener(main.SearchFieldChanged);
        layout.searchField = field;
        layout.searchPlaceholder = placeholder;
        main.searchFieldCanvas ??= searchBox.GameObject;
        layout.languageMenu = ArLanguageMenu.Build(top, root, Chip);

        // Hints in the middle of the view.
        main.trackerHelper = Hint(root, "TrackerHelper", "ui_hint_tracker");
        main.groundPlaneHelper = Hint(root, "GroundPlaneHelper", "ui_hint_plane");
        main.midAirHelper = Hint(root, "MidAirHelper", "ui_hint_midair");
        // This hint and the video error stay with the layout because LateUpdate switches them; the
        // three above go to the controller. Anchored at 0.75 instead of 0.85 they sit 80 units
        // lower on a canvas 800 high, and at 56 units high they clear the upper ones.
        layout.cameraEndedHint = Hint(root, "CameraEndedHint", "ui_hint_camera_ended");
        ((RectTransform)layout.cameraEndedHint.Transform).AnchorMin = ((RectTransform)layout.cameraEndedHint.Transform).AnchorMax = new Vector2(0.5f, 0.75f);
        layout.videoErrorHint = Hint(root, "VideoErrorHint", ArCategoryItemStore.VideoErrorKey);
        ((RectTransform)layout.videoErrorHint.Transform).AnchorMin = ((RectTransform)layout.videoErrorHint.Transform).AnchorMax = new Vector2(0.5f, 0.75f);
        // The leading dot turns red: this one is a fault, not a hint.
        foreach (var dot in layout.videoErrorHint.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.GameObject.Name == "Dot"))
            dot.Color = new Color(0.86f, 0.2f, 0.22f, 1f);
        layout.videoErrorsEngine = canvas.GameObject.Engine;
        // Registered only once the hint exists, since VideoFailed returns without doing anything
        // when there is none.
        VideoPlayerHandler.AddFailureListener(layout.videoErrorsEngine, layout.VideoFailed);

        // Lists above the bar.
        var trackerless = ListPanel(root, "TrackerlessList", out var trackerlessItems, out layout.trackerlessGroup);
        Reparent(rig.TrackerlessList, trackerless, trackerlessItems);
        var tracker = ListPanel(root, "TrackerList", out var trackerItems, out layout.trackerGroup);
        Reparent(rig.TrackerList, tracker, trackerItems);

        // The bar.
        var bar = UiFactory.CreateImage("BottomBar", root, Bar, 0);
        var barRect = bar.RectTransform;
        barRect.AnchorMin = new Vector2(0, 0);
        barRect.AnchorMax = new Vector2(1, 0);
        barRect.Pivot = new Vector2(0.5f, 0);
        // The height is the row's padding plus a button: 16 + 64 + 16 = 96. ListPanel relies on it
        // when it places the lists above the bar.
        barRect.SizeDelta = new Vector2(0, 96);
        var row = UiFactory.AddLayout<HorizontalLayoutGroup>(bar, 16, new RectOffset { Left = 24, Right = 24, Top = 16, Bottom = 16 }, TextAnchor.MiddleCenter);
        // Keeps the row from handing spare height to its children, so buttons and spacers keep the
        // heights given to them.
        row.ChildForceExpandHeight = false;
        var b = rig.BottomBar;
        var leftSpacer = UiFactory.CreateRect("LeftSpacer", bar.Transform);
        UiFactory.Size(leftSpacer, 0, 10, 1);
        b.trackerlessListButton = ButtonWith(bar.Transform, "ListButton", LanguageManager.GetText("ui_ar_list"), 150, 64, b.ItemListClicked).GameObject;
        b.clearItemsButton = ButtonWith(bar.Transform, "ClearButton", LanguageManager.GetText("ui_ar_clear"), 150, 64, rig.TrackerlessList.ClearPlacedTrackerlessItems).GameObject;
        // The switch is created further down, so the callback reaches it through the layout at the
        // time of the click instead of capturing a value that is still null.
        var sound = ButtonWith(bar.Transform, "SoundButton", "♪", 64, 64, () => layout.soundSwitch?.OnClicked());
        layout.soundText = sound.GetComponentInChildren<Text>();
        // The sound switch: its state drives the bar, the button's tint and a strike shown while muted.
        var strike = UiFactory.CreateImage("MutedStrike", sound.Transform, Accent, 2);
        // The strike lies over the button and must not catch the clicks meant for it.
        strike.RaycastTarget = false;
        strike.RectTransform.AnchorMin = strike.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        strike.RectTransform.SizeDelta = new Vector2(40, 4);
        var inverse = strike.GameObject.AddComponent<InverseToggle>();
        // Recolours the button's own background: Chip while the sound is on, MutedChip while it is
        // off.
        var tint = (ColorToggle)sound.GameObject.AddComponent(new ColorToggle { toggleImage = sound.TargetGraphic as Image, colorOn = Chip, colorOff = MutedChip });
        layout.soundSwitch = (CustomButton)sound.GameObject.AddComponent(new CustomButton());
        layout.soundSwitch.onStateChanged += on =>
        {
            // The bar is called only when its flag differs. A click changes the switch first, so
            // the flag is brought along; when LateUpdate sets the switch from the flag, the two
            // already agree and the call is not repeated.
            if (b.soundIconOn != on) b.SetAudioEnableButton(on);
            tint.ToggleColor(on);
            inverse.InverseSetActive(on);
        };
        b.soundButton = sound.GameObject;
        // This gap belongs to the sound button. Both are handed to the bar and both start hidden,
        // so the row shows no hole where the button would be.
        b.soundSpacer = UiFactory.CreateRect("SoundSpacer", bar.Transform).GameObject;
        ShutterWith(bar.Transform, "PhotoButton", LanguageManager.GetText("ui_ar_photo"), 150, 64, b.TakeScreenShot);
        var rightSpacer = UiFactory.CreateRect("RightSpacer", bar.Transform);
        UiFactory.Size(rightSpacer, 0, 10, 1);
        b.canvas = bar.GameObject;
        b.soundButton.SetActive(false);
        b.soundSpacer.SetActive(false);

        // The screenshot panel.
        var dim = UiFactory.CreateImage("ScreenshotPanel", root, new Color(0.04f, 0.05f, 0.07f, 0.82f));
        dim.RectTransform.Stretch();
        // One group for the whole panel lets LateUpdate set opacity and interaction for the
        // picture and its buttons together.
        layout.screenshotGroup = dim.GameObject.AddComponent<CanvasGroup>();
        var column = UiFactory.CreateRect("Column", dim.Transform);
        column.Stretch(40, 40, 40, 40);
        UiFactory.AddLayout<VerticalLayoutGroup>(column, 14, alignment: TextAnchor.MiddleCenter);
        var picture = UiFactory.CreateRect("Picture", column).GameObject.AddComponent<RawImage>();
        picture.CornerRadius = 8;
        layout.screenshotImage = picture;
        // Only a starting size; LateUpdate replaces it with the measures of the rig's screenshot
        // panel.
        layout.screenshotSize = UiFactory.Size(picture, 700, 400);
        layout.savedPathText = UiFactory.CreateText("SavedPath", column, "", 16, Light, TextAnchor.MiddleCenter);
        UiFactory.Size(layout.savedPathText, 1100, 24);
        var buttons = UiFactory.CreateRect("Buttons", column);
        UiFactory.Size(buttons, 900, 60);
        UiFactory.AddLayout<HorizontalLayoutGroup>(buttons, 14, alignment: TextAnchor.MiddleCenter);
        var save = ButtonWith(buttons, "SaveButton", LanguageManager.GetText("ui_ar_save"), 170, 56, b.SaveScreenshotToGallery, accent: true);
        b.saveToGalleryButton = save;
        // The picture is given as a delegate, so it is looked up when it is asked for and yields
        // the bar's shareTexture of that moment, not the one present while building.
        b.saveToGallery = (SaveToGallery)dim.GameObject.AddComponent(new SaveToGallery { album = string.Empty, img = () => b.shareTexture });
        ButtonWith(buttons, "ShareButton", LanguageManager.GetText("ui_ar_share"), 170, 56, b.ShareScreenShot);
        ButtonWith(buttons, "CloseButton", LanguageManager.GetText("ui_close"), 170, 56, b.CloseScreenshotPanel);
        var choices = UiFactory.CreateRect("ShareChoices", column);
        UiFactory.Size(choices, 900, 60);
        UiFactory.AddLayout<HorizontalLayoutGroup>(choices, 14, alignment: TextAnchor.MiddleCenter);
        ButtonWith(choices, "CopyPathButton", LanguageManager.GetText("ui_copy_path"), 220, 56, () => b.CopySharedPath());
        ButtonWith(choices, "ShowInFolderButton", LanguageManager.GetText("ui_show_in_folder"), 220, 56, () => b.ShowSharedInFolder());
        // Built active; LateUpdate brings it in line with the bar's ShareOptionsShown.
        layout.shareChoices = choices.GameObject;
        b.screenshotCanvas = dim.GameObject;
        dim.GameObject.SetActive(false);
        var panel = rig.ScreenshotPanel;
        // LateUpdate later reads the picture's size from this panel. The holder stays within the
        // 1280 by 800 canvas, leaving 80 units in width and 180 in height.
        panel.mainHolderWidth = 1200;
        panel.mainHolderHeight = 620;

        main.arCanvas = canvas.GameObject;
        // Switched off once the wiring is done; the controller now holds the canvas and can show
        // it.
        canvas.GameObject.SetActive(false);
        // The camera belongs to the rig, not to this canvas, so it may already carry the tap
        // input. Adding a second one with its filter would let a single tap place twice.
        if (rig.Camera.GetComponent<ArCameraTapInput>() is null)
        {
            // Taps on the world reach the camera only when they begin away from the bar and the lists.
            var tap = (ArCameraTapInput)rig.Camera.GameObject.AddComponent(new ArCameraTapInput { arCamera = rig.Camera, filteredElsewhere = true });
            var filter = (InputUiFilter)rig.Camera.GameObject.AddComponent(new InputUiFilter { filterPresses = true });
            filter.OnSuccessInputFilter += tap.Place;
        }
        return layout;
    }

    /// <summary>
    /// Gives a list the panel to show and hide and the container for its items; no object is moved.
    /// The two kinds of list share no type here that has both fields, hence the type tests. A
    /// component of another kind gets no references, but its panel is hidden all the same.
    /// </summary>
    private static void Reparent(Component list, RectTransform panel, RectTransform items)
    {
        if (list is ArTrackerlessList l)
        {
            l.listCanvas = panel.GameObject;
            l.itemsRoot = items;
        }
        else if (list is ArTrackerImageList t)
        {
            t.listCanvas = panel.GameObject;
            t.itemsRoot = items;
        }
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes an empty list panel, centred above the bottom bar. It starts at 110, which leaves 14
    /// units above the bar's 96. With insets of 16 and 12, the 1000 by 150 panel leaves 968 by 126
    /// for the items. The group goes back to Build for LateUpdate to fade.
    /// </summary>
    private static RectTransform ListPanel(Transform root, string name, out RectTransform items, out CanvasGroup group)
    {
        var panel = UiFactory.CreateImage(name, root, Bar, 16);
        var rect = panel.RectTransform;
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(1000, 150);
        rect.AnchoredPosition = new Vector2(0, 110);
        group = panel.GameObject.AddComponent<CanvasGroup>();
        items = UiFactory.CreateStretched("Items", panel.Transform, 16, 12, 16, 12);
        UiFactory.AddLayout<HorizontalLayoutGroup>(items, 12, alignment: TextAnchor.MiddleCenter);
        return rect;
    }

    /// <summary>
    /// A hint over the camera picture: a pill of frosted dark glass with a thin light rim and a soft drop
    /// shadow, sized to its text, with an accent dot leading the words; it sits high in the view and leaves
    /// the middle, where the page or the plane is, free.
    /// </summary>
    private static GameObject Hint(Transform root, string name, string key)
    {
        var words = LanguageManager.GetText(key);
        var box = UiFactory.CreateImage(name, root, new Color(0.06f, 0.07f, 0.1f, 0.72f), 28);
        box.BorderWidth = 1.5f;
        box.BorderColor = new Color(1f, 1f, 1f, 0.22f);
        box.ShadowColor = new Color(0, 0, 0, 0.35f);
        box.ShadowOffset = new Vector2(0, -6);
        box.ShadowBlur = 18;
        var rect = box.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.85f);
        // The width is estimated from the text, 10.5 units a character plus 96 for dot and
        // margins: 30 characters give 411. Short texts stop at 320 (20 characters would give 306)
        // and long ones at 760.
        rect.SizeDelta = new Vector2(Math.Clamp(words.Length * 10.5f + 96, 320, 760), 56);
        var dot = UiFactory.CreateImage("Dot", box.Transform, Accent, 7);
        var dotRect = dot.RectTransform;
        dotRect.AnchorMin = dotRect.AnchorMax = new Vector2(0, 0.5f);
        dotRect.Pivot = new Vector2(0, 0.5f);
        dotRect.AnchoredPosition = new Vector2(24, 0);
        dotRect.SizeDelta = new Vector2(14, 14);
        var text = UiFactory.CreateText("Text", box.Transform, words, 20, Light, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The left inset of 44 keeps the words clear of the dot, which ends at 24 + 14 = 38.
        text.RectTransform.Stretch(44, 0, 20, 0);
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    /// <summary>The shutter: an accent button that shows a pressed ring for as long as it is held.</summary>
    private static ButtonClickedDetail ShutterWith(Transform parent, string name, string label, float w, float h, Action onClick)
    {
        var img = UiFactory.CreateImage(name, parent, Accent, 14);
        UiFactory.Size(img, w, h);
        var pressed = UiFactory.CreateImage("PressedDetail", img.Transform, new Color(0, 0, 0, 0.22f), 14);
        pressed.RectTransform.Stretch();
        pressed.BorderWidth = 3;
        pressed.BorderColor = Light;
        // The overlay covers the whole button; as a raycast target it would take the pointer away
        // from it.
        pressed.RaycastTarget = false;
        var button = (ButtonClickedDetail)img.GameObject.AddComponent(new ButtonClickedDetail { pointerDownGraphic = pressed.GameObject });
        // Hidden until the first press, as nothing is held down yet.
        pressed.GameObject.SetActive(false);
        button.OnClick.AddListener(onClick);
        // Created after the overlay and therefore drawn above it, so the label stays readable
        // while the button is held.
        var text = UiFactory.CreateText("Label", img.Transform, label, 20, Light, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RectTransform.Stretch(6, 0, 6, 0);
        return button;
    }

    /// <summary>
    /// Makes a rounded button with a centred bold label. An accent button has light text on the
    /// accent colour, a normal one dark text on the light chip. The label is a child Text, which is
    /// how Build finds it again for the torch and the sound button.
    /// </summary>
    internal static Button ButtonWith(Transform parent, string name, string label, float w, float h, Action onClick, bool accent = false, int fontSize = 20)
    {
        var img = UiFactory.CreateImage(name, parent, accent ? Accent : Chip, 14);
        UiFactory.Size(img, w, h);
        var button = img.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var text = UiFactory.CreateText("Label", img.Transform, label, fontSize, accent ? Light : Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RectTransform.Stretch(6, 0, 6, 0);
        return button;
    }

    /// <summary>
    /// Polls the rig and the controller instead of waiting for events. Running after the frame's
    /// ordinary updates, it shows the values those have just set.
    /// </summary>
    protected override void LateUpdate()
    {
        // Both are set by Build; without them there is nothing to copy from.
        if (rig is null || main is null) return;
        if (trackerlessGroup is not null)
        {
            // The list owns its fade; the group only mirrors it, so a value written to the group
            // elsewhere lasts until the next LateUpdate.
            trackerlessGroup.Alpha = rig.TrackerlessList.Fade.Alpha;
            trackerlessGroup.Interactable = rig.TrackerlessList.Fade.Interactable;
        }
        if (trackerGroup is not null)
        {
            trackerGroup.Alpha = rig.TrackerList.Fade.Alpha;
            trackerGroup.Interactable = rig.TrackerList.Fade.Interactable;
        }
        var bar = rig.BottomBar;
        if (screenshotGroup is not null)
        {
            screenshotGroup.Alpha = bar.ScreenshotAlpha;
            screenshotGroup.Interactable = bar.ScreenshotInteractable;
        }
        // Compared by identity, so the texture is assigned only when the panel shows a different
        // object.
        if (screenshotImage is not null && !ReferenceEquals(screenshotImage.Texture, rig.ScreenshotPanel.ShownTexture))
            screenshotImage.Texture = rig.ScreenshotPanel.ShownTexture;
        if (screenshotSize is not null)
        {
            // Minimum and preferred size get the same value, so the column's layout does not
            // squeeze the picture below the size the panel worked out.
            screenshotSize.PreferredWidth = screenshotSize.MinWidth = rig.ScreenshotPanel.MinWidth;
            screenshotSize.PreferredHeight = screenshotSize.MinHeight = rig.ScreenshotPanel.MinHeight;
        }
        if (bar.saveToGalleryButton is not null) bar.saveToGalleryButton.Interactable = bar.SaveToGalleryInteractable;
        // Before a picture has been saved the path can be null, which is shown as an empty line.
        if (savedPathText is not null) savedPathText.Value = bar.SavedPath ?? string.Empty;
        // SetActive is called only when the state differs, as with the two hints below.
        if (shareChoices is not null && shareChoices.ActiveSelf != bar.ShareOptionsShown) shareChoices.SetActive(bar.ShareOptionsShown);
        // Fetched anew each frame, so the label follows the torch state as well as a change of
        // language.
        if (torchText is not null) torchText.Value = LanguageManager.GetText(main.FlashLightShowsOn ? "ui_torch_on" : "ui_torch");
        if (soundText is not null) soundText.Value = "♪";
        // The bar's sound flag can be set from elsewhere (content that brings its own sound); the switch follows.
        if (soundSwitch is not null && soundSwitch.CurrentState != bar.soundIconOn) soundSwitch.SetState(bar.soundIconOn);
        // Until the controller has a search handler, the placeholder keeps the text it got from
        // Build.
        if (searchPlaceholder is not null && main.handlerSearch is not null) searchPlaceholder.Value = main.SearchFieldPlaceholderText;
        // A recording played once leaves the view on its last picture: say so rather than look frozen.
        bool ended = MainAppHandler.IsArEnabled && rig.SessionHost.Session is { SourceEnded: true };
        if (cameraEndedHint is not null && cameraEndedHint.ActiveSelf != ended) cameraEndedHint.SetActive(ended);
        // The hint needs both an open AR view and a deadline still ahead, so leaving the view
        // hides it early and coming back in time shows it again.
        var videoError = MainAppHandler.IsArEnabled && Time.RealtimeSinceStartup < videoErrorUntil;
        if (videoErrorHint is not null && videoErrorHint.ActiveSelf != videoError) videoErrorHint.SetActive(videoError);
    }

    /// <summary>The error hint over the AR view, naming the clip; the page itself shows the warning sign.</summary>
    public void VideoFailed(VideoPlayerHandler player, string message)
    {
        // A failure can still be reported when the hint is already destroyed; its objects must not
        // be touched then.
        if (videoErrorHint is null || videoErrorHint.IsDestroyed) return;
        var words = string.Format(LanguageManager.GetText(ArCategoryItemStore.VideoErrorKey), player.ClipName);
        // Inactive objects are included because the hint is normally hidden when a failure
        // arrives.
        if (videoErrorHint.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Value = words;
        ((RectTransform)videoErrorHint.Transform).SizeDelta = new Vector2(Math.Clamp(words.Length * 10.5f + 96, 320, 1100), 56);
        // A further failure replaces the words and restarts the time: with 6 seconds, failures at
        // 100 and 104 keep the hint up until 110.
        videoErrorUntil = Time.RealtimeSinceStartup + videoErrorSeconds;
    }

    /// <summary>
    /// Reports what LateUpdate last applied, so it turns true only with the LateUpdate that follows
    /// a failure.
    /// </summary>
    public bool VideoErrorShown => videoErrorHint is { ActiveSelf: true };

    protected override void OnDestroy()
    {
        // Null if Build registered nothing or the listener is already removed; clearing the field
        // below makes a second call harmless. Without the removal, the engine's failures would go
        // on reaching a destroyed layout.
        if (videoErrorsEngine is null) return;
        VideoPlayerHandler.RemoveFailureListener(videoErrorsEngine, VideoFailed);
        videoErrorsEngine = null;
    }
}
