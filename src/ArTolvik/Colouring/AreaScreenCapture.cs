using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>
/// A live viewfinder: every frame, the part of the camera view under a screen rectangle is copied into
/// one texture that the component owns.
/// </summary>
public class AreaScreenCapture : Component
{
    public delegate bool ScreenReader(int x, int y, int width, int height, Texture2D destination);

    /// <summary>The rectangle in screen pixels (origin bottom-left).</summary>
    public float rectX, rectY, rectWidth = 256, rectHeight = 256;

    /// <summary>Reads a block of the rendered camera view; the rendering wiring sets it.</summary>
    public ScreenReader? readScreen;

    public int captureWidth;
    public int captureHeight;

    public Texture2D? screenGrab;

    public Texture2D? ScreenGrab => screenGrab;

    protected override void LateUpdate()
    {
        captureWidth = (int)rectWidth;
        captureHeight = (int)rectHeight;
        if (captureWidth <= 0 || captureHeight <= 0 || readScreen is null) return;
        if (screenGrab is null || screenGrab.Width != captureWidth || screenGrab.Height != captureHeight)
        {
            screenGrab?.Unload();
            screenGrab = new Texture2D(captureWidth, captureHeight);
        }
        if (readScreen((int)rectX, (int)rectY, captureWidth, captureHeight, screenGrab)) screenGrab.Apply();
    }

    protected override void OnDestroy()
    {
        screenGrab?.Unload();
        screenGrab = null;
    }
}
