using ArTolvik.Platform.Assets;

namespace ArTolvik.Video;

/// <summary>The renderer that shows a video's picture; the rendering layer adapts its mesh renderer to this.</summary>
public interface IVideoPicture
{
    bool Enabled { get; set; }

    /// <summary>The "_AlphaOverride" value of the picture's material: 0 hides it, 1 shows it.</summary>
    float AlphaOverride { get; set; }

    /// <summary>Which of the two video materials the picture uses.</summary>
    VideoPlayerHandler.RenderMode Mode { get; set; }

    Texture2D? Texture { get; set; }
}
