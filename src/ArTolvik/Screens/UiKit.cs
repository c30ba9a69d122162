using System.Numerics;
using ArTolvik.App;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>
/// Small builders for the screens made in code: rectangles with anchors, cards, labels, buttons,
/// fields and scroll lists in the app's look. Each returns the component it made; its object is
/// under the given parent.
/// </summary>
public static class UiKit
{
    public static RectTransform Rect(Transform parent, string name) => UiFactory.CreateRect(name, parent);

    public static RectTransform Stretched(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        UiFactory.CreateStretched(name, parent, left, bottom, right, top);

    /// <summary>A rectangle pinned to the top of its parent, full width, of a fixed height.</summary>
    public static RectTransform TopStrip(Transform parent, string name, float height, float fromTop = 0) =>
        Strip(Rect(parent, name), 1, height, -fromTop);

    public static RectTransform BottomStrip(Transform parent, string name, float height, float fromBottom = 0) =>
        Strip(Rect(parent, name), 0, height, fromBottom);

    /// <summary>Pins a rectangle, full width, to the bottom (edge 0) or the top (edge 1) of its parent.</summary>
    private static RectTransform Strip(RectTransform rt, float edge, float height, float offset)
    {
        rt.AnchorMin = new Vector2(0, edge);
        rt.AnchorMax = new Vector2(1, edge);
        rt.Pivot = new Vector2(0.5f, edge);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = new Vector2(0, offset);
        return rt;
    }

    /// <summary>A rectangle of a fixed size at an anchor point of its parent.</summary>
    public static RectTransform Anchored(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null) =>
        Place(Rect(parent, name), anchor, size, position, pivot);

    /// <summary>Gives a component's rectangle a fixed size at an anchor point of its parent; the pivot is the anchor unless given.</summary>
    public static RectTransform Place(Component c, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var rt = (RectTransform)c.Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Panel(RectTransform rt, Color colour, float radius = 0, bool shadow = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        if (shadow)
        {
            image.ShadowColor = UiTheme.CardShadow;
            image.ShadowOffset = new Vector2(0, 4);
            image.ShadowBlur = 14;
        }
        return image;
    }

    public static Text Label(Transform parent, string name, string value, int size, Color colour, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false) =>
        UiFactory.CreateText(name, parent, value, size, colour, align, bold ? FontStyle.Bold : FontStyle.Normal);

    /// <summary>A label showing a text key in the current language; it follows language changes.</summary>
    public static Text KeyLabel(Transform parent, string name, string key, int size, Color colour, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false) =>
        Localised(Label(parent, name, LanguageManager.GetText(key), size, colour, align, bold), key);

    /// <summary>Keeps the text of a label, or of the label inside a button or field part, on a key in the current language.</summary>
    public static T Localised<T>(T c, string key) where T : Component
    {
        c.GameObject.AddComponent<LocalisedLabel>().key = key;
        return c;
    }

    /// <summary>Lets a label grow onto as many lines as its text needs.</summary>
    public static Text Wrapped(Text text)
    {
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }

    /// <summary>A rounded button with a label; hover and press darken it a little.</summary>
    public static Button Button(Transform parent, string name, string label, Action onClick, Color fill, Color textColour, int fontSize = 16, float radius = UiTheme.ButtonRadius)
    {
        var rt = Rect(parent, name);
        var image = Panel(rt, fill, radius);
        image.RaycastTarget = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = HoverTints();
        button.OnClick.AddListener(onClick);
        var text = Label(rt, "Label", label, fontSize, textColour, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch(8, 0, 8, 0);
        return button;
    }

    /// <summary>A <see cref="Button(Transform, string, string, Action, Color, Color, int, float)"/> labelled with a text key in the current language.</summary>
    public static Button KeyButton(Transform parent, string name, string key, Action onClick, Color fill, Color textColour, int fontSize = 16, float radius = UiTheme.ButtonRadius) =>
        Localised(Button(parent, name, LanguageManager.GetText(key), onClick, fill, textColour, fontSize, radius), key);

    /// <summary>Makes a whole card clickable, with the hover tint on its own graphic.</summary>
    public static Button Clickable(Image card, Action onClick)
    {
        card.RaycastTarget = true;
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.Colors = HoverTints();
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static ColorBlock HoverTints() => new(
        Color.White,
        new Color(0.93f, 0.94f, 0.98f),
        new Color(0.84f, 0.86f, 0.93f),
        Color.White,
        new Color(0.8f, 0.8f, 0.8f, 0.5f),
        1f,
        0.08f);

    public static Button TextButton(Transform parent, string name, string label, Action onClick, Color textColour, int fontSize = 16, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Rect(parent, name);
        var hit = Panel(rt, new Color(1, 1, 1, 0), UiTheme.ButtonRadius);
        hit.RaycastTarget = true;
        var button = rt.GameObject.AddComponent<Button>();
        var text = Label(rt, "Label", label, fontSize, textColour, align, bold: true);
        text.RectTransform.Stretch(6, 0, 6, 0);
        button.TargetGraphic = text;
        button.Colors = new ColorBlock(Color.White, new Color(0.75f, 0.78f, 0.95f), new Color(0.6f, 0.62f, 0.8f), Color.White, new Color(1, 1, 1, 0.4f), 1f, 0.08f);
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static InputField Field(Transform parent, string name, string placeholder, bool password = false, int fontSize = 16)
    {
        var rt = Rect(parent, name);
        var background = Panel(rt, UiTheme.Field, UiTheme.ButtonRadius);
        background.RaycastTarget = true;
        var field = rt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.Colors = new ColorBlock(Color.White, new Color(0.96f, 0.97f, 1f), new Color(0.92f, 0.93f, 0.98f), new Color(0.97f, 0.98f, 1f), new Color(0.85f, 0.85f, 0.85f, 0.6f), 1f, 0.08f);
        var hint = Label(rt, "Placeholder", placeholder, fontSize, UiTheme.InkFaint);
        hint.RectTransform.Stretch(16, 0, 16, 0);
        var text = Label(rt, "Text", string.Empty, fontSize, UiTheme.Ink);
        text.RectTransform.Stretch(16, 0, 16, 0);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        field.TextComponent = text;
        field.Placeholder = hint;
        if (password) field.ContentType = ContentType.Password;
        return field;
    }

    /// <summary>A vertical scroll list: returns the scroll view and the content that holds the rows.</summary>
    public static (ScrollRect Scroll, RectTransform Content) VerticalScroll(RectTransform area, float spacing, RectOffset padding)
    {
        var viewport = Stretched(area, "Viewport");
        viewport.GameObject.AddComponent<RectMask2D>();
        var hit = Panel(viewport, new Color(1, 1, 1, 0));
        hit.RaycastTarget = true;
        var content = Rect(viewport, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        FittedColumn(content, spacing, padding);
        var scroll = area.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = MovementType.Elastic;
        scroll.ScrollSensitivity = 60f;
        return (scroll, content);
    }

    /// <summary>
    /// A vertical scroll view whose content is a <see cref="ResponsiveCardGrid"/>: one column in a narrow
    /// window, as many as fit in a wide one.
    /// </summary>
    public static (ScrollRect Scroll, RectTransform Content, ResponsiveCardGrid Grid) GridScroll(RectTransform area, float spacing, RectOffset padding, float minCellWidth)
    {
        var (scroll, content) = VerticalScroll(area, spacing, padding);
        var column = content.GameObject.GetComponent<VerticalLayoutGroup>()!;
        GameObject.DestroyImmediate(column);
        var grid = content.GameObject.AddComponent<ResponsiveCardGrid>();
        grid.Padding = padding;
        grid.Spacing = spacing;
        grid.MinCellWidth = minCellWidth;
        return (scroll, content, grid);
    }

    /// <summary>Stacks the children full width at their preferred heights, and grows the rectangle to hold them all.</summary>
    public static VerticalLayoutGroup FittedColumn(RectTransform rt, float spacing, RectOffset padding)
    {
        var layout = UiFactory.AddLayout<VerticalLayoutGroup>(rt, spacing, padding);
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        var fitter = rt.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        return layout;
    }

    /// <summary>Shares the rectangle's width out among its children, each at full height.</summary>
    public static HorizontalLayoutGroup FilledRow(RectTransform rt, float spacing)
    {
        var row = UiFactory.AddLayout<HorizontalLayoutGroup>(rt, spacing);
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;
        return row;
    }

    public static LayoutElement Size(Component c, float preferredHeight = -1, float preferredWidth = -1, float flexibleWidth = -1, float flexibleHeight = -1)
    {
        var le = c.GameObject.GetComponent<LayoutElement>() ?? c.GameObject.AddComponent<LayoutElement>();
        if (preferredHeight >= 0) { le.PreferredHeight = preferredHeight; le.MinHeight = preferredHeight; }
        if (preferredWidth >= 0) { le.PreferredWidth = preferredWidth; le.MinWidth = preferredWidth; }
        if (flexibleWidth >= 0) le.FlexibleWidth = flexibleWidth;
        if (flexibleHeight >= 0) le.FlexibleHeight = flexibleHeight;
        return le;
    }

    /// <summary>A layer of its own: a root canvas drawn above those with a lower order.</summary>
    public static (Canvas Canvas, CanvasGroup Group, RectTransform Root) Layer(string name, int order, CanvasScaler? copyFrom)
    {
        var rt = new RectTransform();
        var go = new GameObject(name, rt);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        if (copyFrom is not null) ArUiTools.CopyScaler(copyFrom, scaler);
        var group = go.AddComponent<CanvasGroup>();
        return (canvas, group, rt);
    }
}
