using System.Numerics;

namespace ArTolvik.Platform.Ar;

/// <summary>
/// The live camera picture drawn behind the 3D view. The renderer uploads <see cref="Image"/> whenever
/// <see cref="Version"/> changes and draws it with <see cref="FitToScreen"/>.
/// </summary>
public sealed class VideoBackground
{
    public const string ObjectName = "VideoBackground";

    public bool Enabled { get; set; } = true;

    public ArImage? Image { get; private set; }

    /// <summary>Grows by one with every new camera picture.</summary>
    public long Version { get; private set; }

    internal void Set(ArImage image)
    {
        Image = image;
        Version++;
    }

    /// <summary>
    /// Where the picture goes on a screen so that it fills it without distortion (cropping the overflow):
    /// lower-left corner and size in screen pixels (origin bottom-left, y up, like the engine's screen).
    /// </summary>
    public static (Vector2 Origin, Vector2 Size) FitToScreen(int imageWidth, int imageHeight, Vector2 screen)
    {
        float scale = MathF.Max(screen.X / imageWidth, screen.Y / imageHeight);
        var size = new Vector2(imageWidth * scale, imageHeight * scale);
        return ((screen - size) / 2, size);
    }

    /// <summary>A screen point (origin bottom-left) as a camera-image pixel (origin top-left, y down).</summary>
    public static Vector2 ScreenToImage(Vector2 screenPoint, int imageWidth, int imageHeight, Vector2 screen)
    {
        var (origin, size) = FitToScreen(imageWidth, imageHeight, screen);
        var uv = (screenPoint - origin) / size;
        return new Vector2(uv.X * imageWidth, (1 - uv.Y) * imageHeight);
    }
}
