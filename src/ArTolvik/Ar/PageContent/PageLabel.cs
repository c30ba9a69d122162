using System.Numerics;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Ar.PageContent;

/// <summary>
/// A caption pinned to a point of the page: a small card on the screen that follows where its object shows
/// through the AR camera, so it stays readable from any angle. Its own canvas sits under the object, so the
/// page's tracking shows and hides it with the rest of the page; a localised text writes its words into it.
/// </summary>
public class PageLabel : Component, ILocalisedTextTarget
{
    public int fontSize = 18;
    public Color textColour = new(0.12f, 0.12f, 0.16f, 1f);
    public Color cardColour = new(1f, 1f, 1f, 0.92f);

    private string text = string.Empty;
    private Canvas? canvas;
    private RectTransform? card;
    private Text? label;

    /// <summary>Where the card's middle was put on the screen last frame (pixels, origin bottom-left); null when off screen.</summary>
    public Vector2? ScreenPosition { get; private set; }

    public Canvas? LabelCanvas => canvas;

    public string Text
    {
        get => text;
        set
        {
            text = value ?? string.Empty;
            if (label is not null) label.Value = text;
            Size();
        }
    }

    protected override void Awake()
    {
        canvas = UiFactory.CreateCanvas("PageLabelCanvas", new Vector2(1280, 800));
        canvas.SortingOrder = 5;
        if (canvas.GetComponent<CanvasScaler>() is { } scaler) scaler.Enabled = false;
        canvas.Transform.SetParent(Transform, false);
        var root = (RectTransform)canvas.Transform;
        card = UiFactory.CreateImage("PageLabelCard", root, cardColour, 10).RectTransform;
        card.AnchorMin = card.AnchorMax = Vector2.Zero;
        card.Pivot = new Vector2(0.5f, 0.5f);
        label = UiFactory.CreateText("PageLabelText", card, text, fontSize, textColour, TextAnchor.MiddleCenter, FontStyle.Bold);
        var lt = label.RectTransform;
        lt.AnchorMin = Vector2.Zero;
        lt.AnchorMax = Vector2.One;
        lt.OffsetMin = lt.OffsetMax = Vector2.Zero;
        Size();
    }

    private void Size()
    {
        if (card is null) return;
        // A generous width from the length: the card only frames the words.
        card.SizeDelta = new Vector2(Math.Max(80, text.Length * fontSize * 0.6f + 28), fontSize * 2f);
        card.GameObject.SetActive(text.Length > 0);
    }

    protected override void LateUpdate()
    {
        if (card is null || canvas is null || !canvas.Enabled) return;
        var camera = ArCamera.Instance?.CameraBehaviour ?? Camera.Main;
        var p = camera?.WorldToScreenPoint(Transform.Position);
        // Behind the camera, or no camera: the card stays where it was and is hidden.
        var shown = p is { } s && float.IsFinite(s.X) && float.IsFinite(s.Y) && s.Z > 0;
        ScreenPosition = shown ? new Vector2(p!.Value.X, p.Value.Y) : null;
        if (shown) card.AnchoredPosition = new Vector2(p!.Value.X, p.Value.Y);
        card.GameObject.SetActive(shown && text.Length > 0);
    }

    protected override void OnDestroy()
    {
        if (canvas is not null && !canvas.IsDestroyed) Destroy(canvas.GameObject);
    }
}
