using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Video;

/// <summary>
/// A video's picture lying on the printed page: a flat mesh whose material shows the player's frame.
/// The page's tracking switches the renderer on and off with the rest of the page's content, so the
/// picture's own visibility (the "_AlphaOverride") is kept apart from that switch.
/// </summary>
public sealed class VideoPagePicture : IVideoPicture
{
    public const string AlphaOverrideProperty = "_AlphaOverride";

    private readonly MeshRenderer renderer;
    private float alphaOverride;

    public VideoPagePicture(MeshRenderer renderer)
    {
        this.renderer = renderer;
        AlphaOverride = 0;
    }

    /// <summary>Whether the clip is playing into the picture; the preview frame shows either way once visible.</summary>
    public bool Enabled { get; set; }

    public float AlphaOverride
    {
        get => alphaOverride;
        set
        {
            alphaOverride = value;
            if (renderer.IsDestroyed) return;
            renderer.Material.SetFloat(AlphaOverrideProperty, value);
            renderer.Visible = value > 0.001f && renderer.Material.MainTexture is not null;
        }
    }

    public VideoPlayerHandler.RenderMode Mode { get; set; }

    public Texture2D? Texture
    {
        get => renderer.Material.MainTexture as Texture2D;
        set
        {
            if (renderer.IsDestroyed) return;
            renderer.Material.MainTexture = value;
            renderer.Visible = alphaOverride > 0.001f && value is not null;
        }
    }
}
