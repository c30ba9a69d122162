/*
 * Builds ready-made UI objects in code. CreateCanvas makes the root, and CreateRect is the base
 * step under it: the stretched, image and text helpers call it and then set up the result. Size
 * and AddLayout work on an object that already exists, adding the components that tell the layout
 * pass how to place it.
 */
using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>Creates UI objects with the components they need, wired together.</summary>
public static class UiFactory
{
    /// <summary>A root canvas scaled from a reference resolution, with an event system if none exists.</summary>
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f, int sortingOrder = 0)
    {
        var go = new GameObject(name, new RectTransform());
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        // An event system is created only when there is no current one, so further canvases share
        // it.
        if (EventSystem.Current is null) new GameObject("EventSystem").AddComponent<EventSystem>();
        // Refreshed last, once the scaler has its reference resolution and match value.
        canvas.Refresh();
        return canvas;
    }

    public static RectTransform CreateRect(string name, Transform parent)
    {
        var rt = new RectTransform();
        // The RectTransform goes in through the constructor, so the object has it before a parent
        // or any component is attached.
        var go = new GameObject(name, rt);
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A rectangle that fills its parent, inset by the given margins.</summary>
    public static RectTransform CreateStretched(string name, Transform parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = CreateRect(name, parent);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Color color, float cornerRadius = 0)
    {
        var img = CreateRect(name, parent).GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static Text CreateText(string name, Transform parent, string value, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal)
    {
        var t = CreateRect(name, parent).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.FontStyle = style;
        return t;
    }

    /// <summary>
    /// Preferred and flexible sizes are overwritten on every call, also with the default -1, so a
    /// second call must repeat the values it wants to keep.
    /// </summary>
    public static LayoutElement Size(Component c, float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1, float flexibleHeight = -1)
    {
        var le = c.GetComponent<LayoutElement>() ?? c.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = preferredWidth;
        le.PreferredHeight = preferredHeight;
        le.FlexibleWidth = flexibleWidth;
        le.FlexibleHeight = flexibleHeight;
        // A preferred size of zero or more also becomes the minimum, while a negative one leaves
        // the minimum as it was. Size(c, 120) sets both widths to 120 and does not touch
        // MinHeight.
        if (preferredWidth >= 0) le.MinWidth = preferredWidth;
        if (preferredHeight >= 0) le.MinHeight = preferredHeight;
        return le;
    }

    public static T AddLayout<T>(Component c, float spacing, RectOffset? padding = null, TextAnchor alignment = TextAnchor.UpperLeft)
        where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var g = c.GameObject.AddComponent<T>();
        g.Spacing = spacing;
        g.Padding = padding ?? new RectOffset();
        g.ChildAlignment = alignment;
        // Force expand is turned off on both axes; a caller that wants it must set it on the
        // returned group.
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        return g;
    }
}
