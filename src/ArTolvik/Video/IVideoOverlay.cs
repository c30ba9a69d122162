using System.Numerics;
using ArTolvik.Platform;

namespace ArTolvik.Video;

/// <summary>The overlay over a video with its play button; the UI layer adapts its canvas group to this.</summary>
public interface IVideoOverlay
{
    float Alpha { get; set; }

    bool Interactable { get; set; }

    Color PlayButtonColor { get; set; }

    /// <summary>Fits the overlay to a player of this size (local scale 1/size, rectangle size = size).</summary>
    void FitTo(Vector2 playerScale);

    /// <summary>Shows the warning sign of a clip that cannot be played in place of the play button, or the play button again.</summary>
    void ShowError(bool failed);

    /// <summary>Raised when the user taps the overlay.</summary>
    event Action? Clicked;
}
