namespace ArTolvik.Colouring;

/// <summary>What a capture does with the page's printed outlines.</summary>
public enum CaptureLineMode
{
    /// <summary>The outlines as the camera saw them (blurred by distance and tilt).</summary>
    AsCaptured = 0,

    /// <summary>Crisp outlines redrawn from the page's own line art over the cleaned colours.</summary>
    Keep = 1,

    /// <summary>No outlines: each line texel takes the colour of the nearest coloured texel beside it.</summary>
    Suppress = 2,
}
