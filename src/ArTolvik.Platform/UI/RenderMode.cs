namespace ArTolvik.Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, after the cameras.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn in canvas order after the cameras as well (no perspective on a desktop).</summary>
    ScreenSpaceCamera,
}
