using System.Numerics;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.UI;

/// <summary>A part of a texture (pixel rectangle from the top-left) with nine-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture) : this(texture, new Rect(0, 0, texture.Width, texture.Height)) { }

    public Sprite(Texture2D texture, Rect pixelRect, Vector4 border = default)
    {
        Texture = texture;
        PixelRect = pixelRect;
        Border = border;
    }

    public string Name { get; set; } = string.Empty;

    public Texture2D Texture { get; }

    /// <summary>Pixels of the texture, origin top-left.</summary>
    public Rect PixelRect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public Vector2 Size => PixelRect.Size;

    internal Rect UvOf(Rect pixels) =>
        new(pixels.X / Texture.Width, pixels.Y / Texture.Height, pixels.Width / Texture.Width, pixels.Height / Texture.Height);
}
