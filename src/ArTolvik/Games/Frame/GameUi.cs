using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.Frame;

/// <summary>
/// The look of the games' overlays: a screen-sized canvas over the AR view, big rounded buttons with chunky
/// labels, bright cards and pictures. Children tap these with a finger, so nothing here is small.
/// </summary>
public static class GameUi
{
    public static readonly Vector2 Reference = new(1280, 800);
    public const int SortingOrder = 4;

    public static readonly Color Green = new(0.22f, 0.72f, 0.36f);
    public static readonly Color Blue = new(0.22f, 0.52f, 0.95f);
    public static readonly Color Orange = new(1f, 0.58f, 0.16f);
    public static readonly Color Red = new(0.91f, 0.26f, 0.3f);
    public static readonly Color Yellow = new(1f, 0.83f, 0.2f);
    public static readonly Color Purple = new(0.6f, 0.36f, 0.9f);
    public static readonly Color Ink = new(0.12f, 0.13f, 0.21f);
    public static readonly Color CardWhite = new(1f, 1f, 1f, 0.96f);
    public static readonly Color Shadow = new(0.05f, 0.06f, 0.2f, 0.35f);

    /// <summary>A canvas over the whole view under <paramref name="parent"/>, so it shows and hides with the page.</summary>
    public static Canvas Overlay(string name, Transform? parent, int sortingOrder = SortingOrder)
    {
        var canvas = UiFactory.CreateCanvas(name, Reference, 0.5f, sortingOrder);
        if (parent is not null) canvas.Transform.SetParent(parent, false);
        return canvas;
    }

    /// <summary>A rectangle of a fixed size at an anchor of its parent.</summary>
    public static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position) =>
        UiKit.Anchored(parent, name, anchor, size, position);

    /// <summary>A bright rounded card with a soft shadow.</summary>
    public static Image Card(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color colour, float radius = 26)
    {
        var image = UiKit.Panel(Place(parent, name, anchor, size, position), colour, radius);
        image.ShadowColor = Shadow;
        image.ShadowOffset = new Vector2(0, -6);
        image.ShadowBlur = 18;
        return image;
    }

    /// <summary>A big button with a bold label; <paramref name="onClick"/> runs on release over it.</summary>
    public static Button Button(Transform parent, string name, string label, Action onClick, Color fill, Vector2 anchor, Vector2 size, Vector2 position, int fontSize = 30)
    {
        var button = UiKit.Button(parent, name, label, onClick, fill, Color.White, fontSize, radius: size.Y / 2.4f);
        UiKit.Place(button, anchor, size, position);
        if (button.TargetGraphic is Image image)
        {
            image.ShadowColor = Shadow;
            image.ShadowOffset = new Vector2(0, -5);
            image.ShadowBlur = 12;
            image.BorderWidth = 4;
            image.BorderColor = new Color(1, 1, 1, 0.85f);
        }
        return button;
    }

    /// <summary>A button whose label follows a text key in the current language.</summary>
    public static Button KeyButton(Transform parent, string name, string key, Action onClick, Color fill, Vector2 anchor, Vector2 size, Vector2 position, int fontSize = 30) =>
        UiKit.Localised(Button(parent, name, Localisation.LanguageManager.GetText(key), onClick, fill, anchor, size, position, fontSize), key);

    public static Text Label(Transform parent, string name, string value, int size, Color colour, TextAnchor align = TextAnchor.MiddleCenter) =>
        UiKit.Label(parent, name, value, size, colour, align, bold: true);

    /// <summary>A label following a text key in the current language.</summary>
    public static Text KeyLabel(Transform parent, string name, string key, int size, Color colour, TextAnchor align = TextAnchor.MiddleCenter) =>
        UiKit.KeyLabel(parent, name, key, size, colour, align, bold: true);

    /// <summary>A picture from the content, kept at its aspect; none shows nothing.</summary>
    public static Image Picture(Transform parent, string name, Texture2D? texture, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var image = UiKit.Panel(Place(parent, name, anchor, size, position), Color.White);
        image.PreserveAspect = true;
        SetPicture(image, texture);
        return image;
    }

    public static void SetPicture(Image image, Texture2D? texture)
    {
        image.Sprite = texture is null ? null : new Sprite(texture);
        image.Color = texture is null ? new Color(1, 1, 1, 0) : Color.White;
    }
}
