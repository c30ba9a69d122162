/*
 * Draws a texture, or the UvRect part of it, over its rectangle. The Texture setter admits only
 * the two kinds that PreferredSize can measure. Paint picks one of three ways to draw: through a
 * UI shader material, as a plain fill, or as a textured rectangle.
 */
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Platform.UI;

/// <summary>A whole texture (or a render texture) stretched over the rectangle.</summary>
public class RawImage : Graphic
{
    private Asset? texture;

    /// <summary>A <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.</summary>
    public Asset? Texture
    {
        get => texture;
        set
        {
            // Checked before the assignment, so a rejected value leaves the old texture in place;
            // null clears it.
            if (value is not (null or Texture2D or RenderTexture))
                throw new ArgumentException($"a raw image shows a texture or a render texture, not {value.GetType().Name}", nameof(value));
            texture = value;
        }
    }

    /// <summary>Normalised part of the texture shown, v downwards from the top.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public float CornerRadius { get; set; }

    /// <summary>
    /// The full texture size counts, whatever UvRect shows; without a texture it is 0.
    /// </summary>
    public override float PreferredSize(int axis, IFontMeasurer fonts) => texture switch
    {
        Texture2D t => axis == 0 ? t.Width : t.Height,
        RenderTexture rt => axis == 0 ? rt.Width : rt.Height,
        _ => 0,
    };

    public override void Paint(UiDrawList list, Rect r, in UiPaintContext ctx)
    {
        var color = ctx.Fade(EffectiveColor);
        // Tested first, so a UI shader material draws even when the texture is null.
        if (Material is { } material && Rendering.Material.IsUiShader(material.Shader))
        {
            list.Shaded(r, texture, UvRect, color, material);
            return;
        }
        if (texture is null)
        {
            list.FillRect(r, color, CornerRadius * ctx.Scale);
            return;
        }
        list.Texture(r, texture, UvRect, color, CornerRadius * ctx.Scale);
    }
}
