using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>
/// How much of an interface rectangle is on screen, counted by its corners. The screen is (0, 0, width,
/// height) in pixels, a corner inside when xMin ≤ x &lt; xMax and yMin ≤ y &lt; yMax.
/// </summary>
public static class RendererExtensions
{
    /// <summary>Corners on screen of a rectangle in a world-space layer, projected through <paramref name="camera"/>.</summary>
    public static int CountCornersVisibleFrom(this RectTransform rectTransform, Camera camera)
    {
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var n = 0;
        foreach (var corner in WorldCorners(rectTransform))
        {
            var p = camera.WorldToScreenPoint(new Vector3(corner, 0));
            // A corner behind the camera projects mirrored; it is not on screen.
            if (p.Z > 0 && Inside(screen, new Vector2(p.X, p.Y))) n++;
        }
        return n;
    }

    /// <summary>Corners on screen of a rectangle of a screen-space layer (the camera is not needed).</summary>
    public static int CountCornersVisibleUIFrom(this RectTransform rectTransform, Camera? camera = null) =>
        CountCornersInside(rectTransform, new Rect(0, 0, Screen.Width, Screen.Height));

    /// <summary>Corners of a screen-space rectangle inside <paramref name="bounds"/> (screen pixels, origin bottom-left).</summary>
    public static int CountCornersInside(this RectTransform rectTransform, Rect bounds)
    {
        var scale = CanvasScale(rectTransform);
        var n = 0;
        foreach (var corner in WorldCorners(rectTransform))
            if (Inside(bounds, corner * scale)) n++;
        return n;
    }

    public static bool IsVisibleFrom(this RectTransform rectTransform, Camera camera) => CountCornersVisibleFrom(rectTransform, camera) > 0;

    public static bool IsFullyVisibleFrom(this RectTransform rectTransform, Camera camera) => CountCornersVisibleFrom(rectTransform, camera) == 4;

    public static bool IsUiVisibleFrom(this RectTransform rectTransform, Camera? camera = null) => CountCornersVisibleUIFrom(rectTransform, camera) > 0;

    public static bool IsUiFullyVisibleFrom(this RectTransform rectTransform, Camera? camera = null) => CountCornersVisibleUIFrom(rectTransform, camera) == 4;

    private static bool Inside(Rect r, Vector2 p) => p.X >= r.X && p.X < r.XMax && p.Y >= r.Y && p.Y < r.YMax;

    private static float CanvasScale(RectTransform rt) => rt.GameObject.GetComponentInParent<Canvas>()?.ResolvedScale ?? 1f;

    private static Vector2[] WorldCorners(RectTransform rt)
    {
        var w = rt.WorldRect;
        return [new(w.X, w.Y), new(w.X, w.YMax), new(w.XMax, w.YMax), new(w.XMax, w.Y)];
    }
}
