/*
 * Multiplies two original sizes by the controller's current width over its original width, on
 * awake and on each update.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>Keeps a rectangle's size in step with another one's width.</summary>
public class ImageScaler : Component
{
    public RectTransform? controller;
    public RectTransform? controlled;
    public float controllerOriginalWidth;
    public float originalWidth;
    public float originalHeight;

    protected override void Awake() => Scale();

    protected override void Update() => Scale();

    public void Scale()
    {
        // Written as a negated test so that NaN is rejected along with zero and negative widths.
        if (controller is null || controlled is null || !(controllerOriginalWidth > 0)) return;
        var f = controller.Rect.Width / controllerOriginalWidth;
        // Axis 0 is width, axis 1 height.
        controlled.SetSizeWithCurrentAnchors(0, f * originalWidth);
        controlled.SetSizeWithCurrentAnchors(1, f * originalHeight);
    }
}
