using ArTolvik.Ar;
using ArTolvik.Colouring;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Fifteen;

/// <summary>
/// Keeps the photo capture's rectangle on its picture and lets it read the AR camera's view, so the
/// picture shows the camera image under it, like a window.
/// </summary>
public class PhotoViewfinder : Component
{
    public AreaScreenCapture? capture;
    public RawImage? image;

    private Texture2D? frame;

    protected override void Awake()
    {
        if (capture is not null) capture.readScreen = ReadCamera;
    }

    protected override void Update()
    {
        if (capture is null || Transform is not RectTransform rt) return;
        var scale = GameObject.GetComponentInParent<Canvas>()?.ResolvedScale ?? 1f;
        var r = rt.WorldRect;
        capture.rectX = r.X * scale;
        capture.rectY = r.Y * scale;
        capture.rectWidth = r.Width * scale;
        capture.rectHeight = r.Height * scale;
        if (image is not null && capture.ScreenGrab is { } grab) image.Texture = grab;
    }

    private bool ReadCamera(int x, int y, int width, int height, Texture2D destination)
    {
        var camera = ArCamera.Instance?.CameraBehaviour;
        int w = Screen.Width, h = Screen.Height;
        if (camera is null || camera.IsDestroyed || w <= 0 || h <= 0) return false;
        var rt = RenderTexture.GetTemporary(w, h, 24);
        var previous = camera.TargetTexture;
        try
        {
            camera.TargetTexture = rt;
            camera.Render();
            frame ??= new Texture2D(w, h);
            rt.ReadPixels(frame);
        }
        finally
        {
            camera.TargetTexture = previous;
            RenderTexture.ReleaseTemporary(rt);
        }
        // The read-back's first row is the top of the screen; the rectangle counts from the bottom.
        var src = frame.Pixels;
        var dst = destination.Pixels;
        for (int row = 0; row < height; row++)
        {
            int sy = h - 1 - (y + row);
            int dy = height - 1 - row;
            if (sy < 0 || sy >= h) continue;
            int sx = Math.Clamp(x, 0, w);
            int count = Math.Min(width, w - sx);
            if (count <= 0) continue;
            Array.Copy(src, (sy * w + sx) * 4, dst, dy * width * 4, count * 4);
        }
        return true;
    }

    protected override void OnDestroy()
    {
        frame?.Unload();
        frame = null;
    }
}
