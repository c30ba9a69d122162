namespace ArTolvik.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear to <see cref="Camera.BackgroundColor"/> (and draw the background texture, if any).</summary>
    SolidColor,
    /// <summary>Clear only depth, keeping what earlier cameras drew.</summary>
    Depth,
    /// <summary>Clear nothing.</summary>
    Nothing,
}
