using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.App;

/// <summary>The download bars of the app's screens and panels, all drawn alike.</summary>
internal static class ProgressBar
{
    /// <summary>
    /// Adds a "Progress" bar of <paramref name="height"/> under <paramref name="parent"/>: a rounded track in the
    /// field colour and, over it, an empty "Fill" in the primary colour that grows from the left.
    /// </summary>
    /// <returns>The fill, whose fill amount shows the progress.</returns>
    public static Image Add(Transform parent, float height, float radius)
    {
        var bar = UiKit.Rect(parent, "Progress");
        UiKit.Size(bar, preferredHeight: height);
        UiKit.Panel(bar, UiTheme.Field, radius);
        var fill = UiKit.Panel(UiKit.Stretched(bar, "Fill"), UiTheme.Primary, radius);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }
}
