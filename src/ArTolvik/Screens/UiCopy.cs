/*
 * Of creates a new rectangle under the parent, copies the supported settings onto it, then calls
 * itself for each child with the new rectangle as parent, so the copy keeps the template's
 * hierarchy and child order. The parent must not be the template or lie inside it, or the walk
 * would reach its own copies and not end.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>
/// Copies a small interface template (a dot, a chip): its rectangles, layout sizes and plain images,
/// children included. Behaviours are not copied; a template carrying any is built by code instead.
/// </summary>
public static class UiCopy
{
    public static GameObject Of(GameObject template, Transform parent)
    {
        var rt = UiFactory.CreateRect(template.Name, parent);
        // A template with a plain transform keeps the rectangle values CreateRect gave; only its
        // scale is taken over.
        if (template.Transform is RectTransform src)
        {
            rt.AnchorMin = src.AnchorMin;
            rt.AnchorMax = src.AnchorMax;
            rt.Pivot = src.Pivot;
            rt.SizeDelta = src.SizeDelta;
            rt.AnchoredPosition = src.AnchoredPosition;
        }
        rt.LocalScale = template.Transform.LocalScale;
        if (template.GetComponent<LayoutElement>() is { } le)
        {
            var copy = rt.GameObject.AddComponent<LayoutElement>();
            copy.MinWidth = le.MinWidth;
            copy.MinHeight = le.MinHeight;
            copy.PreferredWidth = le.PreferredWidth;
            copy.PreferredHeight = le.PreferredHeight;
            copy.FlexibleWidth = le.FlexibleWidth;
            copy.FlexibleHeight = le.FlexibleHeight;
            copy.IgnoreLayout = le.IgnoreLayout;
        }
        if (template.GetComponent<Image>() is { } img)
        {
            var copy = rt.GameObject.AddComponent<Image>();
            copy.Color = img.Color;
            copy.Sprite = img.Sprite;
            copy.CornerRadius = img.CornerRadius;
            copy.BorderWidth = img.BorderWidth;
            copy.BorderColor = img.BorderColor;
            copy.RaycastTarget = img.RaycastTarget;
        }
        foreach (var child in template.Transform.Children.ToArray())
            Of(child.GameObject, rt);
        // Uses the template's own active flag, so a hidden template yields a hidden copy that the
        // caller must switch on.
        rt.GameObject.SetActive(template.ActiveSelf);
        return rt.GameObject;
    }
}
