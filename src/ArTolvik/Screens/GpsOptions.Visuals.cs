/*
 * Copies the panel's computed text and fade state onto its widgets, skipping those that are not
 * set.
 */
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

public partial class GpsOptions
{
    public Text? distanceText;
    public CanvasGroup? canvasGroup;
    public Canvas? canvas;
    public Slider? slider;

    partial void ApplyText(string text)
    {
        if (distanceText is not null) distanceText.Value = text == "inf" ? Localisation.LanguageManager.GetText("ui_any_distance") : text + " km";
    }

    partial void ApplyPanel()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = Alpha;
            canvasGroup.Interactable = Interactable;
            // Follows LayerEnabled, which stays true while the panel fades out, so it keeps
            // blocking touches until the fade ends.
            canvasGroup.BlocksRaycasts = LayerEnabled;
        }
        if (canvas is not null) canvas.Enabled = LayerEnabled;
    }
}
