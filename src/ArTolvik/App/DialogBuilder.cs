/*
 * Create makes a layer, has ModalCard put the backdrop and card in it, then adds heading, message,
 * extra part and buttons to the card. The order of these steps is the order in the column. The
 * returned panel holds its canvas, group, message and card, and is still hidden.
 */
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>
/// Builds the dialogs: a layer of their own with a dimmed backdrop and a centred card holding an
/// optional heading, the message, an optional extra part (a field, a list) and a row of buttons.
/// </summary>
public static class DialogBuilder
{
    public readonly record struct DialogButton(string LabelKey, Action OnClick, bool Primary, bool Danger = false);

    public sealed class Parts
    {
        public required RectTransform Card { get; init; }
        public required RectTransform Body { get; init; }
        public Text? Header { get; init; }
        public required Text Message { get; init; }
        public List<Button> Buttons { get; } = new();
    }

    /// <summary>A card centred in a layer over a dimmed backdrop that takes every click around it.</summary>
    public static RectTransform ModalCard(RectTransform root, Vector2 size)
    {
        var scrim = UiKit.Panel(UiKit.Stretched(root, "Scrim"), UiTheme.Scrim);
        scrim.RaycastTarget = true;
        var card = UiKit.Anchored(root, "Card", new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        UiKit.Panel(card, UiTheme.Card, 24, shadow: true);
        return card;
    }

    /// <summary>
    /// Both callbacks receive the panel made here, so button actions can call its methods directly.
    /// An empty button array leaves out the row.
    /// </summary>
    public static T Create<T>(string name, int order, CanvasScaler scaler, bool withHeader, float width, Func<T, DialogButton[]> buttons, Action<RectTransform, T>? extra = null)
        where T : MessagePanel, new()
    {
        var (canvas, group, root) = UiKit.Layer(name, order, scaler);
        var panel = new T();
        var card = ModalCard(root, new Vector2(width, 10));
        UiKit.FittedColumn(card, 14, new RectOffset(24, 24, 24, 20));

        Text? header = null;
        if (withHeader)
        {
            header = UiKit.Wrapped(UiKit.Label(card, "Header", string.Empty, 20, UiTheme.Ink, TextAnchor.UpperLeft, bold: true));
        }
        var message = UiKit.Wrapped(UiKit.Label(card, "Message", string.Empty, 15, UiTheme.InkSoft, TextAnchor.UpperLeft));
        message.LineSpacing = 1.15f;

        root.GameObject.AddComponent(panel);
        panel.canvas = canvas;
        panel.canvasGroup = group;
        panel.messageText = message;
        panel.card = card;
        // Other panel types get no reference to the heading label, so theirs keeps its empty text.
        if (panel is DisclaimerMessagePanel disclaimer) disclaimer.header = header;

        // Runs after the panel's fields are set, so the callback can use them, and before the
        // button row exists, so its controls land between message and buttons.
        extra?.Invoke(card, panel);

        var list = buttons(panel);
        if (list.Length > 0)
        {
            var row = UiKit.Rect(card, "Buttons");
            UiKit.Size(row, preferredHeight: 46);
            UiKit.FilledRow(row, 10);
            foreach (var b in list)
            {
                // Danger wins over Primary: with both flags set the fill is Danger, with neither
                // it is Field, and only then is the label in Ink.
                var fill = b.Danger ? UiTheme.Danger : b.Primary ? UiTheme.Primary : UiTheme.Field;
                var ink = b.Primary || b.Danger ? UiTheme.OnPrimary : UiTheme.Ink;
                UiKit.Size(UiKit.KeyButton(row, b.LabelKey, b.LabelKey, b.OnClick, fill, ink, 15), flexibleWidth: 1);
            }
        }
        canvas.Enabled = false;
        group.Alpha = 0;
        return panel;
    }
}
