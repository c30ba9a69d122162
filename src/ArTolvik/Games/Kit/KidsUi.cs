/*
 * Makes the shared look of the children's screens: canvases, cards, buttons, labels and a star
 * picture, all from static methods without per-screen state. Text given by key is looked up once
 * at creation and also gets a LocalisedLabel holding that key; without a key the literal is used
 * as it stands. The star is drawn in code on first use and then kept for all later callers.
 */
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.Kit;

/// <summary>
/// Building blocks of the children's game screens: big rounded buttons with bold labels, cards, star
/// pictures. Labels given as keys follow the language.
/// </summary>
public static class KidsUi
{
    public static readonly Color Sun = UiTheme.FromHex(0xFFC947);
    public static readonly Color Grass = UiTheme.FromHex(0x3DBE6E);
    public static readonly Color Sky = UiTheme.FromHex(0x4FB3FF);
    public static readonly Color Berry = UiTheme.FromHex(0xFF6B81);
    public static readonly Color Grape = UiTheme.FromHex(0xAB6CFF);
    public static readonly Color Locked = UiTheme.FromHex(0xB8BCCB);
    public static readonly Color CardColour = new(1f, 1f, 1f, 0.94f);

    /// <summary>
    /// One texture shared by every caller of Star, so a change to its pixels would show everywhere;
    /// tint the image that displays it instead.
    /// </summary>
    private static Texture2D? star;

    /// <summary>A root canvas for a game's overlay, parented to the game so it hides with its page.</summary>
    public static Canvas Canvas(string name, Transform parent, int sortingOrder = 4)
    {
        var canvas = UiFactory.CreateCanvas(name, new Vector2(1280, 800), 0.5f, sortingOrder);
        canvas.Transform.SetParent(parent, false);
        return canvas;
    }

    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        // Equal minimum and maximum anchors pin the element to one point, so its size does not
        // follow the parent. With the pivot defaulting to the anchor, anchor (1, 0.5) and x = -20
        // leave the right edge 20 units inside the parent's right edge.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Card(string name, Transform parent, Color? colour = null)
    {
        var card = UiFactory.CreateImage(name, parent, colour ?? CardColour, 28);
        card.ShadowColor = UiTheme.CardShadow;
        card.ShadowBlur = 18;
        return card;
    }

    /// <summary>A big button; <paramref name="key"/> names a localised text, or null with <paramref name="literal"/>.</summary>
    public static Button Button(string name, Transform parent, Color colour, string? key, string literal, int fontSize, Action click)
    {
        var img = UiFactory.CreateImage(name, parent, colour, 22);
        img.ShadowColor = new Color(0, 0, 0, 0.18f);
        img.ShadowBlur = 8;
        img.ShadowOffset = new Vector2(0, -4);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(click);
        var text = UiFactory.CreateText("Label", img.RectTransform, key is null ? literal : LanguageManager.GetText(key), fontSize, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Keeps the label from catching the pointer, so a press on the words reaches the button's
        // image beneath.
        text.RaycastTarget = false;
        text.RectTransform.Stretch(8, 4, 8, 4);
        text.ResizeTextForBestFit = true;
        // Long translations shrink to half the asked size but not below 10: size 32 may go down to
        // 16, size 18 only to 10.
        text.ResizeTextMinSize = Math.Max(10, fontSize / 2);
        text.ResizeTextMaxSize = fontSize;
        if (key is not null) text.GameObject.AddComponent<LocalisedLabel>().key = key;
        return button;
    }

    public static Text Label(string name, Transform parent, string? key, string literal, int fontSize, Color colour, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = UiFactory.CreateText(name, parent, key is null ? literal : LanguageManager.GetText(key), fontSize, colour, anchor, FontStyle.Bold);
        text.RaycastTarget = false;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = Math.Max(10, fontSize / 2);
        text.ResizeTextMaxSize = fontSize;
        if (key is not null) text.GameObject.AddComponent<LocalisedLabel>().key = key;
        return text;
    }

    /// <summary>A five-pointed star, white on clear, to be tinted.</summary>
    public static Texture2D Star()
    {
        if (star is not null) return star;
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = "kids_star" };
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart, alternate between the outer radius 0.48 and the inner
            // 0.2. The sine is subtracted, so corner 0 lies at about (64, 5) of 128 and the star's
            // lowest y is its tip.
            float angle = MathF.PI / 2 + i * MathF.PI / 5;
            float radius = i % 2 == 0 ? 0.48f : 0.2f;
            points[i] = new Vector2(0.5f + radius * MathF.Cos(angle), 0.52f - radius * MathF.Sin(angle)) * size;
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Four samples a pixel keep the edge smooth.
                int inside = 0;
                // The samples sit at offsets 0.25 and 0.75 on both axes. Only alpha carries the
                // result: three of four inside gives 0.75, and the colour stays white for tinting.
                for (int s = 0; s < 4; s++)
                    if (Inside(points, new Vector2(x + 0.25f + 0.5f * (s % 2), y + 0.25f + 0.5f * (s / 2)))) inside++;
                tex.SetPixel(x, y, new Color(1, 1, 1, inside / 4f));
            }
        tex.Apply();
        return star = tex;
    }

    /// <summary>
    /// Even-odd test: each edge crossed to the right of the point flips the answer. In a square
    /// from 0 to 10, (5, 5) crosses one edge and is inside, while (-1, 5) crosses two and is
    /// outside.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        // j trails i by one corner and starts at the last, which closes the outline.
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The first condition demands ends on different sides of the point's height, so level
            // edges drop out before the division by b.Y - a.Y could meet zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
