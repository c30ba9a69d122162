/*
 * Builds a page of sample widgets entirely from code, on a main canvas and a second one for the
 * toast. Create lays down the background and top bar, then three weighted columns, and fills each
 * column with cards from top to bottom. One Handles object travels through the card builders,
 * which store in it the widgets a caller may want to drive later. The small helpers (Column, Card,
 * Row, Place) set up the layout, and the card methods only add content to the rectangles they
 * return. The status text in the top bar is shared: the primary button writes its press count
 * there.
 */
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Gallery;

/// <summary>
/// A scene that shows every widget on cards: buttons, switches, a radio group, a slider and progress
/// indicators, input fields, a raw image, a grid, a faded panel and a long scrolling list, plus a toast
/// on a second canvas. Used to look at the toolkit and for screenshots.
/// </summary>
public static class UiGallery
{
    public const string SceneName = "ui-gallery";

    // A calm palette: cool greys, one indigo accent, soft shadows.
    public static readonly Color Background = Rgb(0xEEF1F6);
    public static readonly Color Surface = Color.White;
    public static readonly Color Accent = Rgb(0x4F6BED);
    public static readonly Color AccentSoft = Rgb(0xE4E9FD);
    public static readonly Color Ink = Rgb(0x1F2937);
    public static readonly Color Muted = Rgb(0x6B7280);
    public static readonly Color Line = Rgb(0xE3E7EE);
    public static readonly Color Track = Rgb(0xD9DEE7);
    /// <summary>
    /// Shared by the top bar and the cards. The primary buttons, knobs, slider handle and toast set
    /// shadow colours of their own.
    /// </summary>
    public static readonly Color Shadow = new(0.1f, 0.14f, 0.25f, 0.10f);

    /// <summary>The objects the tests and benchmarks poke at.</summary>
    public sealed class Handles
    {
        /// <summary>
        /// These fields start as null and are filled while Create runs, each by the step that makes
        /// the widget, so they are for use only after Create has returned.
        /// </summary>
        public Canvas Canvas = null!;
        public Canvas Overlay = null!;
        public Button PrimaryButton = null!;
        public Button DisabledButton = null!;
        public Toggle Switch = null!;
        public ToggleGroup Languages = null!;
        public Slider Slider = null!;
        public InputField NameField = null!;
        public InputField PasswordField = null!;
        public ScrollRect List = null!;
        public RawImage Picture = null!;
        public Text Status = null!;
        /// <summary>
        /// Presses of PrimaryButton so far, raised by the listener that ButtonsCard adds. Nothing
        /// here sets it back to zero.
        /// </summary>
        public int Clicks;
    }

    /// <summary>Builds the gallery into the current scene (the callback for scene registration).</summary>
    public static void Build(Scene scene) => Create();

    /// <summary>
    /// The row count only affects the catalogue list; Build uses the default of 200. With zero rows
    /// the list stays empty and its caption reads 0.
    /// </summary>
    public static Handles Create(int listRows = 200)
    {
        var h = new Handles();
        var canvas = UiFactory.CreateCanvas("Gallery", new Vector2(1280, 800), 0.5f);
        h.Canvas = canvas;
        var root = canvas.Transform;
        UiFactory.CreateImage("Background", root, Background).RectTransform.Stretch();

        TopBar(root, h);

        // The last inset, 96, clears the top bar: 72 for the bar and 24 as a gap, the same as the
        // margin on the other sides. Change it together with the bar's height.
        var body = UiFactory.CreateStretched("Body", root, 24, 24, 24, 96);
        var columns = UiFactory.AddLayout<HorizontalLayoutGroup>(body, 20);
        columns.ChildForceExpandWidth = true;
        columns.ChildForceExpandHeight = true;

        var left = Column(body, "Left", 1f);
        ButtonsCard(left, h);
        TogglesCard(left, h);
        SliderCard(left, h);

        var middle = Column(body, "Middle", 1f);
        InputCard(middle, h);
        PictureCard(middle, h);
        PanelCard(middle);

        // The weights are 1, 1 and 1.1. On a canvas 1280 wide, the body has 1232 and loses two
        // gaps of 20, which leaves 1192 to share: about 385 each for the first two columns and 423
        // for this one.
        var right = Column(body, "Right", 1.1f);
        ListCard(right, h, listRows);

        Toast(h);
        return h;
    }

    private static void TopBar(Transform root, Handles h)
    {
        var bar = UiFactory.CreateImage("TopBar", root, Surface);
        bar.ShadowColor = Shadow;
        bar.ShadowBlur = 16;
        var rt = bar.RectTransform;
        // The anchors span the parent's top edge and the pivot is on the bar's own top, so a width
        // of 0 means as wide as the parent, and the 72 hangs down from the edge.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 72);
        rt.AnchoredPosition = Vector2.Zero;

        var logo = UiFactory.CreateImage("Logo", rt, Accent, 12);
        Place(logo.RectTransform, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        var mark = UiFactory.CreateText("Mark", logo.RectTransform, "A", 22, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        mark.RectTransform.Stretch();

        var title = UiFactory.CreateText("Title", rt, "UI gallery", 24, Ink, TextAnchor.LowerLeft, FontStyle.Bold);
        // The title's pivot is its bottom edge, 2 above the bar's middle, and the subtitle's is
        // its top edge, 2 below, so the two lines stay 4 apart whatever their heights. The left
        // offset of 80 is the logo's right end at 24 + 40 = 64 plus a gap of 16.
        Place(title.RectTransform, new Vector2(0, 0.5f), new Vector2(80, 2), new Vector2(420, 30), new Vector2(0, 0));
        var subtitle = UiFactory.CreateText("Subtitle", rt, "Every widget of the toolkit, on one page", 14, Muted, TextAnchor.UpperLeft);
        Place(subtitle.RectTransform, new Vector2(0, 0.5f), new Vector2(80, -2), new Vector2(420, 20), new Vector2(0, 1));

        // Starts with accented words from several languages, which show whether the font covers
        // them, and is overwritten by the press count on the first click of the primary button.
        var status = UiFactory.CreateText("Status", rt, "Città · Français · Größe · Señor · Übung", 15, Muted, TextAnchor.MiddleRight);
        Place(status.RectTransform, new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(520, 30), new Vector2(1, 0.5f));
        h.Status = status;
    }

    private static RectTransform Column(Transform parent, string name, float share)
    {
        var col = UiFactory.CreateRect(name, parent);
        // Columns share the width by weight, whatever their content would prefer.
        var le = UiFactory.Size(col, flexibleWidth: share);
        le.PreferredWidth = 0;
        le.MinWidth = 0;
        var v = UiFactory.AddLayout<VerticalLayoutGroup>(col, 16);
        v.ChildControlWidth = true;
        v.ChildForceExpandWidth = true;
        v.ChildControlHeight = true;
        return col;
    }

    /// <summary>
    /// Returns the card's rectangle with the header already in it as the first child, so whatever a
    /// caller adds is stacked below the title. Only a flexibleHeight above 0 makes the card ask for
    /// spare height; the default of -1 leaves it at the height of its content. The last card of
    /// each column passes 1 and so takes up what the others leave.
    /// </summary>
    private static RectTransform Card(Transform parent, string title, float flexibleHeight = -1)
    {
        var card = UiFactory.CreateImage(title + "Card", parent, Surface, 18);
        card.ShadowColor = Shadow;
        card.ShadowBlur = 18;
        card.ShadowOffset = new Vector2(0, -5);
        var v = UiFactory.AddLayout<VerticalLayoutGroup>(card, 12, new RectOffset(20, 20, 18, 20));
        v.ChildControlWidth = true;
        v.ChildForceExpandWidth = true;
        v.ChildControlHeight = true;
        if (flexibleHeight > 0) UiFactory.Size(card, flexibleHeight: flexibleHeight);
        var header = UiFactory.CreateText("Header", card.RectTransform, title, 17, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        UiFactory.Size(header, preferredHeight: 24);
        return card.RectTransform;
    }

    /// <summary>
    /// The row controls the size of its children, so anything put in it should carry its own
    /// preferred or flexible width through UiFactory.Size. The height given is the row's preferred
    /// height within the card.
    /// </summary>
    private static RectTransform Row(Transform parent, string name, float height, float spacing = 12)
    {
        var row = UiFactory.CreateRect(name, parent);
        var hl = UiFactory.AddLayout<HorizontalLayoutGroup>(row, spacing, alignment: TextAnchor.MiddleLeft);
        hl.ChildControlWidth = true;
        hl.ChildControlHeight = true;
        UiFactory.Size(row, preferredHeight: height);
        return row;
    }

    /// <summary>
    /// The width and the height of 44 are only layout preferences, stored in a LayoutElement that
    /// Size attaches. They count when the parent has a layout group; elsewhere the caller has to
    /// place the button itself, as PanelCard does.
    /// </summary>
    private static Button PillButton(Transform parent, string label, bool primary, float width)
    {
        var img = UiFactory.CreateImage(label + "Button", parent, primary ? Accent : Surface, 12);
        if (primary)
        {
            img.ShadowColor = new Color(0.31f, 0.42f, 0.93f, 0.30f);
            img.ShadowBlur = 12;
            img.ShadowOffset = new Vector2(0, -4);
        }
        else
        {
            img.BorderWidth = 1.5f;
            img.BorderColor = Accent;
        }
        UiFactory.Size(img, preferredWidth: width, preferredHeight: 44);
        var button = img.GameObject.AddComponent<Button>();
        // The image on the button's own object is its target graphic, so the button's state
        // colours act on the pill and not on the label.
        button.TargetGraphic = img;
        var text = UiFactory.CreateText("Label", img.RectTransform, label, 15, primary ? Color.White : Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.RectTransform.Stretch();
        return button;
    }

    private static void ButtonsCard(Transform column, Handles h)
    {
        var card = Card(column, "Buttons");
        var row = Row(card, "Row", 44);
        h.PrimaryButton = PillButton(row, "Continua", true, 112);
        // The listener reads the status text from the handles at press time, so TopBar must have
        // set it before the first click. The count goes up first, so the first press shows 1.
        h.PrimaryButton.OnClick.AddListener(() =>
        {
            h.Clicks++;
            h.Status.Value = $"Pulsante premuto {h.Clicks}×";
        });
        PillButton(row, "Annulla", false, 100);
        h.DisabledButton = PillButton(row, "Spento", true, 92);
        // Built with the same primary style as the working button, so the two can be compared side
        // by side and differ only in width, label and this flag.
        h.DisabledButton.Interactable = false;
    }

    /// <summary>
    /// Builds two complete tracks, one for off and one for on, stacked on an invisible image that
    /// carries the toggle. The toggle is given one as its on graphic and the other as its off
    /// graphic, so nothing has to slide or be recoloured when the state changes.
    /// </summary>
    private static Toggle Switch(Transform parent, string label, bool on)
    {
        var row = Row(parent, label + "Switch", 32);
        var text = UiFactory.CreateText("Label", row, label, 15, Ink);
        UiFactory.Size(text, flexibleWidth: 1, preferredHeight: 32);

        // Transparent, but it takes the pointer: the two tracks and their knobs have raycasts
        // turned off, so a click anywhere on the switch lands here, on the object with the toggle.
        var hit = UiFactory.CreateImage("Track", row, Color.Clear);
        UiFactory.Size(hit, preferredWidth: 52, preferredHeight: 30);
        var toggle = hit.GameObject.AddComponent<Toggle>();

        var offTrack = UiFactory.CreateImage("Off", hit.RectTransform, Track, 15);
        offTrack.RectTransform.Stretch();
        offTrack.RaycastTarget = false;
        Knob(offTrack.RectTransform, 0);

        var onTrack = UiFactory.CreateImage("On", hit.RectTransform, Accent, 15);
        onTrack.RectTransform.Stretch();
        onTrack.RaycastTarget = false;
        Knob(onTrack.RectTransform, 1);

        toggle.Graphic = onTrack;
        toggle.OffGraphic = offTrack;
        toggle.TargetGraphic = onTrack;
        // Set after both graphics are assigned, so the toggle already has them when it takes its
        // starting state, and without raising a change event.
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    /// <summary>
    /// The side is 0 for left and 1 for right, and serves as both anchor and pivot, with an offset
    /// of 3 inwards. In the 52 by 30 track the 24-wide knob covers 3 to 27 when off and 25 to 49
    /// when on, and the 3 units left above and below match the inset.
    /// </summary>
    private static void Knob(RectTransform track, float side)
    {
        var knob = UiFactory.CreateImage("Knob", track, Color.White, 12);
        knob.RaycastTarget = false;
        knob.ShadowColor = new Color(0, 0, 0, 0.18f);
        knob.ShadowBlur = 4;
        knob.ShadowOffset = new Vector2(0, -1);
        Place(knob.RectTransform, new Vector2(side, 0.5f), new Vector2(side == 0 ? 3 : -3, 0), new Vector2(24, 24), new Vector2(side, 0.5f));
    }

    private static Toggle Radio(Transform parent, string label, ToggleGroup group)
    {
        var row = Row(parent, label + "Radio", 28, 10);
        // The corner radius is half the size, 11 of 22 here and 6 of 12 for the dot, which turns
        // both squares into circles.
        var box = UiFactory.CreateImage("Box", row, Surface, 11);
        box.BorderWidth = 2;
        box.BorderColor = Track;
        UiFactory.Size(box, preferredWidth: 22, preferredHeight: 22);
        var dot = UiFactory.CreateImage("Dot", box.RectTransform, Accent, 6);
        Place(dot.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12, 12), new Vector2(0.5f, 0.5f));
        dot.RaycastTarget = false;
        // The toggle sits on the row and not on the box, so that a press on the label also selects
        // the option; the box only serves as the graphic that shows the press.
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.Graphic = dot;
        toggle.TargetGraphic = box;
        toggle.Group = group;
        var text = UiFactory.CreateText("Label", row, label, 15, Ink);
        text.RaycastTarget = false;
        UiFactory.Size(text, flexibleWidth: 1, preferredHeight: 28);
        // The whole row is the hit area.
        row.GameObject.AddComponent<Image>().Color = Color.Clear;
        return toggle;
    }

    private static void TogglesCard(Transform column, Handles h)
    {
        var card = Card(column, "Switches");
        h.Switch = Switch(card, "Notifiche", true);
        Switch(card, "Suoni del gioco", false);
        var divider = UiFactory.CreateImage("Divider", card, Line);
        UiFactory.Size(divider, preferredHeight: 1);
        var groupHost = UiFactory.CreateRect("Languages", card);
        var v = UiFactory.AddLayout<VerticalLayoutGroup>(groupHost, 6);
        v.ChildControlWidth = true;
        v.ChildControlHeight = true;
        v.ChildForceExpandWidth = true;
        h.Languages = groupHost.GameObject.AddComponent<ToggleGroup>();
        // Switched on only after Radio has assigned the group, so the toggle is already a member
        // when it becomes the chosen one.
        Radio(groupHost, "Italiano", h.Languages).IsOn = true;
        Radio(groupHost, "Français", h.Languages);
        Radio(groupHost, "Español", h.Languages);
    }

    private static void SliderCard(Transform column, Handles h)
    {
        var card = Card(column, "Progress", 1);
        var sliderRow = Row(card, "SliderRow", 28);
        var area = UiFactory.CreateImage("Slider", sliderRow, Color.Clear);
        UiFactory.Size(area, flexibleWidth: 1, preferredHeight: 28);
        var track = UiFactory.CreateImage("Track", area.RectTransform, Track, 3);
        // The width of 0 is deliberate: Place pins both anchors to the left, and moving the right
        // anchor to 1 afterwards makes the same 0 mean the full width of the parent. The anchor
        // has to be moved after Place, which would otherwise reset it.
        Place(track.RectTransform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 6), new Vector2(0, 0.5f));
        track.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        track.RaycastTarget = false;
        var fill = UiFactory.CreateImage("Fill", track.RectTransform, Accent, 3);
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        var handle = UiFactory.CreateImage("Handle", track.RectTransform, Color.White, 12);
        handle.BorderWidth = 2;
        handle.BorderColor = Accent;
        handle.ShadowColor = new Color(0, 0, 0, 0.15f);
        handle.ShadowBlur = 6;
        handle.RaycastTarget = false;
        // Only the handle's size is set here. Its position is left to the slider, which receives
        // it as HandleRect below.
        handle.RectTransform.SizeDelta = new Vector2(24, 24);
        var slider = area.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        fill.RectTransform.Stretch();
        // The value is set before the listener exists, so the label does not follow it: the 60%
        // written below is typed by hand and has to be changed along with this number.
        slider.Value = 0.6f;
        var value = UiFactory.CreateText("Value", sliderRow, "60%", 14, Muted, TextAnchor.MiddleRight);
        UiFactory.Size(value, preferredWidth: 44, preferredHeight: 28);
        // MathF.Round takes exact halves to the even neighbour, so a value of 0.125 shows 12% and
        // not 13%.
        slider.OnValueChanged.AddListener(v => value.Value = $"{MathF.Round(v * 100)}%");
        h.Slider = slider;

        var progressRow = Row(card, "ProgressRow", 72, 20);
        var ring = UiFactory.CreateImage("RingTrack", progressRow, AccentSoft);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RadialInner = 0.76f;
        UiFactory.Size(ring, preferredWidth: 72, preferredHeight: 72);
        // Lies over the ring track with the same inner radius, so the two bands coincide. The 72%
        // in the middle is fixed text and has to be kept in step with the fill amount by hand.
        var arc = UiFactory.CreateImage("Ring", ring.RectTransform, Accent);
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.RadialInner = 0.76f;
        arc.FillAmount = 0.72f;
        arc.RectTransform.Stretch();
        var pct = UiFactory.CreateText("Percent", ring.RectTransform, "72%", 15, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        pct.RectTransform.Stretch();

        var bars = UiFactory.CreateRect("Bars", progressRow);
        UiFactory.Size(bars, flexibleWidth: 1, preferredHeight: 72);
        // The three children need 20 + 10 + 18 and two gaps of 6, so 60 of the 72 available; the
        // middle alignment leaves 6 above and 6 below, which centres them beside the ring.
        var bv = UiFactory.AddLayout<VerticalLayoutGroup>(bars, 6, alignment: TextAnchor.MiddleLeft);
        bv.ChildControlWidth = true;
        bv.ChildForceExpandWidth = true;
        bv.ChildControlHeight = true;
        var label = UiFactory.CreateText("Label", bars, "Scaricamento contenuti", 14, Ink);
        UiFactory.Size(label, preferredHeight: 20);
        var barTrack = UiFactory.CreateImage("BarTrack", bars, AccentSoft, 5);
        UiFactory.Size(barTrack, preferredHeight: 10);
        var bar = UiFactory.CreateImage("Bar", barTrack.RectTransform, Accent, 5);
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // Matches the fixed note below the bar: 12.4 of 27.5 MB is about 0.45. Nothing is being
        // downloaded and nothing updates either of them.
        bar.FillAmount = 0.45f;
        var note = UiFactory.CreateText("Note", bars, "12,4 MB di 27,5 MB", 13, Muted);
        UiFactory.Size(note, preferredHeight: 18);
    }

    private static InputField Field(Transform parent, string name, string placeholder, string value, ContentType type)
    {
        var box = UiFactory.CreateImage(name, parent, Rgb(0xF8FAFC), 10);
        box.BorderWidth = 1.5f;
        box.BorderColor = Line;
        UiFactory.Size(box, preferredHeight: 40);
        var area = UiFactory.CreateStretched("TextArea", box.RectTransform, 14, 4, 14, 4);
        // Works together with the overflow setting on the text: a long value runs on in one line
        // instead of wrapping, and this mask cuts it off at the inner edge of the box.
        area.GameObject.AddComponent<RectMask2D>();
        var ph = UiFactory.CreateText("Placeholder", area, placeholder, 15, Rgb(0x9CA3AF));
        ph.RectTransform.Stretch();
        var text = UiFactory.CreateText("Text", area, string.Empty, 15, Ink);
        text.RectTransform.Stretch();
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = ph;
        field.ContentType = type;
        field.TargetGraphic = box;
        field.Colors = ColorBlock.Default with { Selected = Rgb(0xF1F4FF) };
        // The value goes in last, when the text component, placeholder and content type are in
        // place, so a password is already known to be one. No change event is raised for it.
        field.SetTextWithoutNotify(value);
        return field;
    }

    private static void Caption(Transform parent, string text)
    {
        var t = UiFactory.CreateText("Caption", parent, text, 13, Muted);
        UiFactory.Size(t, preferredHeight: 16);
    }

    private static void InputCard(Transform column, Handles h)
    {
        var card = Card(column, "Input fields");
        Caption(card, "Nome");
        h.NameField = Field(card, "NameField", "Il tuo nome", "Zoë Müller", ContentType.Standard);
        Caption(card, "Password");
        h.PasswordField = Field(card, "PasswordField", "Password", "segreto", ContentType.Password);
        // Left empty so that its placeholder is on view, unlike the two fields above, which start
        // with a value. It is not kept in the handles.
        Field(card, "SearchField", "Cerca un libro…", string.Empty, ContentType.Standard);
    }

    private static void PictureCard(Transform column, Handles h)
    {
        var card = Card(column, "Raw image and grid");
        var row = Row(card, "Row", 104, 16);
        var pic = UiFactory.CreateRect("Picture", row).GameObject.AddComponent<RawImage>();
        pic.Texture = GradientTexture();
        pic.CornerRadius = 12;
        // The texture is 150 by 120 and this box 132 by 104, ratios of 1.25 and about 1.27, so the
        // picture is scaled down with hardly any distortion.
        UiFactory.Size(pic, preferredWidth: 132, preferredHeight: 104);
        h.Picture = pic;

        var grid = UiFactory.CreateRect("Swatches", row);
        UiFactory.Size(grid, flexibleWidth: 1, preferredHeight: 104);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(36, 36);
        g.ChildAlignment = TextAnchor.MiddleLeft;
        g.Spacing = new Vector2(8, 8);
        g.Constraint = GridConstraint.FixedColumnCount;
        // Eight colours in four columns make two rows: 4 × 36 + 3 × 8 = 168 wide and 2 × 36 + 8 =
        // 80 high, which fits the row's height of 104. More than eight swatches would start a
        // third row, and that needs 124.
        g.ConstraintCount = 4;
        uint[] colors = { 0x4F6BED, 0x7C9BF5, 0x22C55E, 0x86EFAC, 0xF59E0B, 0xFCD34D, 0xEF4444, 0xFCA5A5 };
        foreach (var c in colors) UiFactory.CreateImage("Swatch", grid, Rgb(c), 9);

        // Tag chips drawn from one small nine-sliced sprite, stretched to each label's width.
        var chips = Row(card, "Chips", 30, 8);
        var sprite = ChipSprite();
        foreach (var (label, width) in new[] { ("Natura", 78f), ("Favole", 78f), ("Giochi 3D", 96f) })
        {
            var chip = UiFactory.CreateImage(label + "Chip", chips, Color.White);
            chip.Sprite = sprite;
            chip.Type = ImageType.Sliced;
            UiFactory.Size(chip, preferredWidth: width, preferredHeight: 30);
            var t = UiFactory.CreateText("Label", chip.RectTransform, label, 13, Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
            t.RectTransform.Stretch();
        }
    }

    private static Sprite ChipSprite()
    {
        const int size = 32, radius = 12;
        var tex = new Texture2D(size, size) { Name = "chip" };
        var fill = AccentSoft;
        var edge = Color.Lerp(AccentSoft, Accent, 0.35f);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance outside the rounded square, for a one-pixel soft edge and border.
            var dx = Math.Max(Math.Max(radius - x - 0.5f, x + 0.5f - (size - radius)), 0);
            var dy = Math.Max(Math.Max(radius - y - 0.5f, y + 0.5f - (size - radius)), 0);
            // Negative inside the shape and positive outside. On the corner pixel (0, 0) both
            // offsets are 11.5, their length is about 16.3 and d is 4.3, so the coverage is 0 and
            // the pixel is transparent. In the middle of a side, at (16, 0), d is -0.5 and the
            // coverage is 1.
            var d = MathF.Sqrt(dx * dx + dy * dy) - radius;
            var coverage = Math.Clamp(0.5f - d, 0, 1);
            // On a straight side the outermost pixel has d = -0.5 and gets the edge colour, while
            // the next one has exactly -1.5 and gets the fill, so the border is one pixel wide.
            var c = d > -1.5f ? edge : fill;
            tex.SetPixel(x, y, c with { a = coverage });
        }
        tex.Apply();
        // The slice borders equal the corner radius, so the rounded corners keep their shape and
        // only the 8-pixel middle of the 32 is stretched. A different radius has to go into both
        // the drawing and these borders, which the shared constant takes care of.
        return new Sprite(tex, new Rect(0, 0, size, size), new Vector4(radius, radius, radius, radius)) { Name = "chip" };
    }

    private static void PanelCard(Transform column)
    {
        var card = Card(column, "Message panel", 1);
        var panel = UiFactory.CreateImage("Panel", card, AccentSoft, 14);
        UiFactory.Size(panel, preferredHeight: 64, flexibleHeight: 1);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // Fades the panel as a whole: the message and the button are its children and take on the
        // same alpha.
        group.Alpha = 0.85f;
        var msg = UiFactory.CreateText("Message", panel.RectTransform, "Contenuto scaricato: puoi iniziare l'esperienza in realtà aumentata.", 14, Ink, TextAnchor.MiddleLeft);
        // The right inset of 100 keeps the text off the button, which covers 72 + 14 = 86 from the
        // right edge, and leaves a gap of 14.
        msg.RectTransform.Stretch(16, 8, 100, 8);
        var ok = PillButton(panel.RectTransform, "OK", true, 72);
        var okRt = (RectTransform)ok.Transform;
        Place(okRt, new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(72, 34), new Vector2(1, 0.5f));
        // The panel has no layout group, so the button is placed by hand, at a height of 34
        // instead of the usual 44. The LayoutElement is there because PillButton sizes its image
        // through UiFactory.Size; without that call this lookup would fail.
        okRt.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
    }

    /// <summary>
    /// Creates the objects for each row up front, with no reuse of rows that are scrolled out of
    /// view, so the build time and the object count grow in step with the number of rows.
    /// </summary>
    private static void ListCard(Transform column, Handles h, int rows)
    {
        var card = Card(column, "Catalogo", 1);
        var search = UiFactory.CreateText("Count", card, $"{rows} libri disponibili", 13, Muted);
        UiFactory.Size(search, preferredHeight: 16);

        var view = UiFactory.CreateImage("ScrollView", card, Surface);
        UiFactory.Size(view, flexibleHeight: 1);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var content = UiFactory.CreateRect("Content", view.RectTransform);
        // Anchored along the viewport's top edge with the pivot at its own top, so the content
        // grows downwards and the list starts at its first row. The zero size delta keeps it as
        // wide as the viewport.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var v = UiFactory.AddLayout<VerticalLayoutGroup>(content, 0);
        v.ChildControlWidth = true;
        v.ChildForceExpandWidth = true;
        v.ChildControlHeight = true;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        // Sets the content's height to the sum of its rows, which is what gives the list something
        // to scroll: 200 rows of 64 without spacing make 12800.
        fitter.VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = view.RectTransform;
        h.List = scroll;

        string[] titles = { "Avventure nel bosco", "Le château magique", "Die kleine Raupe", "El jardín secreto", "Colora gli animali", "Il mondo in 3D" };
        uint[] avatars = { 0x4F6BED, 0x22C55E, 0xF59E0B, 0xEF4444, 0x8B5CF6, 0x06B6D4 };
        for (var i = 0; i < rows; i++)
        {
            var row = UiFactory.CreateImage("Row" + i, content, Surface);
            UiFactory.Size(row, preferredHeight: 64);
            var hl = UiFactory.AddLayout<HorizontalLayoutGroup>(row, 12, new RectOffset(4, 4, 0, 0), TextAnchor.MiddleLeft);
            hl.ChildControlWidth = true;
            hl.ChildControlHeight = true;
            row.GameObject.AddComponent<Button>().TargetGraphic = row;

            // Titles and avatar colours are both six long and use the same index, so a given title
            // keeps its colour each time it comes round.
            var avatar = UiFactory.CreateImage("Avatar", row.RectTransform, Rgb(avatars[i % avatars.Length]), 20);
            UiFactory.Size(avatar, preferredWidth: 40, preferredHeight: 40);
            // The initial is the first character of the title, so a title must not be empty: the
            // range would throw.
            var initial = UiFactory.CreateText("Initial", avatar.RectTransform, titles[i % titles.Length][..1], 16, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
            initial.RectTransform.Stretch();

            var texts = UiFactory.CreateRect("Texts", row.RectTransform);
            UiFactory.Size(texts, flexibleWidth: 1, preferredHeight: 40);
            var tv = UiFactory.AddLayout<VerticalLayoutGroup>(texts, 2, alignment: TextAnchor.MiddleLeft);
            tv.ChildControlWidth = true;
            tv.ChildForceExpandWidth = true;
            tv.ChildControlHeight = true;
            var title = UiFactory.CreateText("Title", texts, $"{titles[i % titles.Length]} {i + 1}", 15, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            title.HorizontalOverflow = HorizontalWrapMode.Overflow;
            UiFactory.Size(title, preferredHeight: 20);
            // Made-up figures that depend only on the index, so each run shows the same list. The
            // pages run from 3 to 11 and the whole megabytes from 2 to 41. Row 10, for example,
            // gives 3 + 1 = 4 pages, and 70 % 40 + 2 = 32 with the decimal 0, so 32,0 MB.
            var sub = UiFactory.CreateText("Subtitle", texts, $"{3 + i % 9} pagine · {(i * 7 % 40) + 2},{i % 10} MB", 13, Muted);
            sub.HorizontalOverflow = HorizontalWrapMode.Overflow;
            UiFactory.Size(sub, preferredHeight: 18);

            // Rows 0, 3, 6 and so on are shown as new, with the accent colours; the same test
            // picks the label and the text colour below.
            var chevron = UiFactory.CreateImage("Badge", row.RectTransform, i % 3 == 0 ? AccentSoft : Background, 10);
            UiFactory.Size(chevron, preferredWidth: 56, preferredHeight: 24);
            var badge = UiFactory.CreateText("Label", chevron.RectTransform, i % 3 == 0 ? "Nuovo" : "Apri", 12, i % 3 == 0 ? Accent : Muted, TextAnchor.MiddleCenter, FontStyle.Bold);
            badge.RectTransform.Stretch();

            // A line goes between rows and not under the last one, so a list with one row has
            // none.
            if (i < rows - 1)
            {
                var sep = UiFactory.CreateImage("Separator", row.RectTransform, Line);
                sep.RaycastTarget = false;
                // Size is called without sizes just to get the layout element. Ignoring the layout
                // keeps the line from becoming one more item in the row's horizontal group, next
                // to the badge.
                UiFactory.Size(sep).IgnoreLayout = true;
                Place(sep.RectTransform, new Vector2(0, 0), new Vector2(56, 0), new Vector2(0, 1), new Vector2(0, 0));
                sep.RectTransform.AnchorMax = new Vector2(1, 0);
                // With the anchors now spanning the row's bottom edge, -56 makes the line that
                // much narrower than the row. It starts at 56, which is the padding of 4, the
                // avatar's 40 and the spacing of 12, so it lines up with the texts.
                sep.RectTransform.SizeDelta = new Vector2(-56, 1);
                sep.RectTransform.Pivot = new Vector2(0, 0);
            }
        }
    }

    private static void Toast(Handles h)
    {
        var overlay = UiFactory.CreateCanvas("Overlay", new Vector2(1280, 800), 0.5f, 10);
        h.Overlay = overlay;
        var toast = UiFactory.CreateImage("Toast", overlay.Transform, Ink.WithAlpha(0.92f), 22);
        toast.ShadowColor = new Color(0, 0, 0, 0.2f);
        toast.ShadowBlur = 16;
        toast.RaycastTarget = false;
        // Over the list's lower edge, on its own canvas above the page.
        Place(toast.RectTransform, new Vector2(1, 0), new Vector2(-92, 44), new Vector2(320, 44), new Vector2(1, 0));
        var group = toast.GameObject.AddComponent<CanvasGroup>();
        // Together with the raycast flag on the image, this lets clicks and drags go through the
        // toast to the list beneath it.
        group.BlocksRaycasts = false;
        var text = UiFactory.CreateText("Text", toast.RectTransform, "Benvenuto! Tocca un libro per aprirlo", 14, Color.White, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(16, 0, 16, 0);
        // Lets the size vary between 10 and 15 to suit the space, so a longer message shrinks
        // before it runs out of the toast.
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        text.ResizeTextMaxSize = 15;
    }

    private static Texture2D GradientTexture()
    {
        const int w = 150, hgt = 120;
        var tex = new Texture2D(w, hgt) { Name = "gallery gradient" };
        var a = Rgb(0x4F6BED);
        var b = Rgb(0x22D3EE);
        var c = Rgb(0xF9A8D4);
        for (var y = 0; y < hgt; y++)
        for (var x = 0; x < w; x++)
        {
            // Divided by the width less one, so the last column reaches exactly 1 and the gradient
            // uses its full range; a width of 1 would divide by zero.
            var t = x / (float)(w - 1);
            var s = y / (float)(hgt - 1);
            // Blends from left to right first and then towards pink with growing y, stopping at
            // 60% so that the first two colours still show in the last line.
            var col = Color.Lerp(Color.Lerp(a, b, t), c, s * 0.6f);
            // A sun and a hill, so the picture reads as an illustration rather than noise.
            var dx = x - 108f;
            var dy = y - 34f;
            // A disc of radius 16 around (108, 34), tested on squared distances to save a square
            // root. The comparison is strict, so (123, 34) is in and (124, 34) is out.
            if (dx * dx + dy * dy < 16 * 16) col = Rgb(0xFDE68A);
            // The wave moves the hill's edge between 74 and 98, well beyond the disc, which ends
            // at 49, so the two do not overlap. The sine repeats about every 138 pixels, a little
            // over one wave across the width.
            if (y > 86 + 12 * MathF.Sin(x / 22f)) col = Color.Lerp(Rgb(0x16A34A), Rgb(0x15803D), s);
            tex.SetPixel(x, y, col);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Pins both anchors to one point, so the size is absolute and the position is the distance
    /// from that point to the pivot. Callers that want an element to stretch move AnchorMax
    /// afterwards, which changes the meaning of the size on that axis.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    /// <summary>
    /// Takes 0xRRGGBB and keeps the low eight bits of each shift: 0x4F6BED gives 79, 107 and 237.
    /// Bits above the lowest 24 are dropped, so an alpha cannot be passed this way.
    /// </summary>
    private static Color Rgb(uint hex) => Color.FromBytes((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
}
