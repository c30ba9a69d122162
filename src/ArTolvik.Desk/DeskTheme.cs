using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Desk;

/// <summary>
/// The desk's controls float over the camera image, not over the app's light pages, so they are dark glass
/// with white labels. One place for their colours and for the canvas they sit on.
/// </summary>
public static class DeskTheme
{
    public static readonly Color Glass = new(0.07f, 0.08f, 0.11f, 0.7f);
    public static readonly Color HintGlass = new(0.07f, 0.08f, 0.11f, 0.6f);
    public static readonly Color Control = new(0.25f, 0.27f, 0.32f);
    public static readonly Color ControlOn = new(0.2f, 0.55f, 0.3f);
    public static readonly Color Label = Color.White;
    public static readonly Color HintText = new(1f, 1f, 1f, 0.95f);
    public static readonly Color Selected = Color.White;

    /// <summary>The window-sized canvas of one desk overlay, above the AR view's own controls.</summary>
    public static RectTransform Overlay(string name, int sortingOrder) =>
        (RectTransform)UiFactory.CreateCanvas(name, new Vector2(1280, 800), 0.5f, sortingOrder).Transform;

    /// <summary>A rounded glass panel at an anchor point of its parent.</summary>
    public static Image Pill(RectTransform parent, string name, Color glass, float radius, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var image = UiKit.Panel(UiKit.Anchored(parent, name, anchor, size, position), glass, radius);
        return image;
    }

    /// <summary>A flat control of the desk: a coloured rounded rectangle with an optional bold label.</summary>
    public static Image Button(RectTransform parent, string name, Vector2 position, Vector2 size, Color colour, string label, Action click)
    {
        var image = UiKit.Panel(UiKit.Anchored(parent, name, new Vector2(0.5f, 0.5f), size, position), colour, 8);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(click);
        if (label.Length > 0)
        {
            var text = UiKit.Label(image.RectTransform, "Label", label, 14, Label, TextAnchor.MiddleCenter, bold: true);
            text.RaycastTarget = false;
            text.RectTransform.Stretch();
        }
        return image;
    }
}
