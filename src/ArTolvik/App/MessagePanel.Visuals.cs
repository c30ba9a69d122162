using ArTolvik.Platform.UI;

namespace ArTolvik.App;

/// <summary>The panel's layer: its canvas is drawn only while the panel shows, its group carries the fade.</summary>
public partial class MessagePanel
{
    public Canvas? canvas;
    public CanvasGroup? canvasGroup;
    public Text? messageText;

    /// <summary>The card that slides up a little as the panel fades in.</summary>
    public RectTransform? card;
    private float cardRestY = float.NaN;

    partial void ApplyAlpha(float alpha)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = alpha;
        if (card is null) return;
        if (float.IsNaN(cardRestY)) cardRestY = card.AnchoredPosition.Y;
        var eased = 1 - (1 - alpha) * (1 - alpha);
        card.AnchoredPosition = new System.Numerics.Vector2(card.AnchoredPosition.X, cardRestY - 24 * (1 - eased));
    }

    partial void ApplyLayer(bool layerEnabled, bool interactable)
    {
        if (canvas is not null) canvas.Enabled = layerEnabled;
        if (canvasGroup is not null)
        {
            canvasGroup.Interactable = interactable;
            canvasGroup.BlocksRaycasts = layerEnabled;
        }
    }

    partial void ApplyMessage(string text)
    {
        if (messageText is not null) messageText.Value = text;
    }
}
