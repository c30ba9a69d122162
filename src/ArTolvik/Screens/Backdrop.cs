using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>
/// A quiet patterned background for a page: a tile of soft dots seen through a turned, scaled window
/// ("_RotMatrix", <see cref="ImageWindow"/>) that drifts slowly sideways ("_Offset", <see cref="ImageHorizontalOffset"/>).
/// </summary>
public static class Backdrop
{
    public static Image Add(RectTransform page, Color tint, float turnDegrees = 18, float scale = 0.35f, float drift = 0.015f)
    {
        var rt = UiFactory.CreateStretched("Backdrop", page);
        rt.SetAsFirstSibling();
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = new Sprite(DotTile(tint));
        image.RaycastTarget = false;
        var material = new Material(Material.UiWindow) { Name = "BackdropWindow" };
        image.Material = material;
        rt.GameObject.AddComponent(new ImageWindow { imageMaterial = material, zRotation = turnDegrees, scale = scale, scaleRespectsScreenRatio = true });
        rt.GameObject.AddComponent(new ImageHorizontalOffset { speed = drift, image = image });
        return image;
    }

    /// <summary>One repeat of the pattern: two offset soft dots on clear.</summary>
    public static Texture2D DotTile(Color tint, int size = 64)
    {
        var t = new Texture2D(size, size);
        void Dot(float cx, float cy, float r, float a)
        {
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distances wrap, so the tile repeats without seams.
                var dx = MathF.Min(MathF.Abs(x - cx), size - MathF.Abs(x - cx));
                var dy = MathF.Min(MathF.Abs(y - cy), size - MathF.Abs(y - cy));
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var cover = Math.Clamp(r - d, 0, 1) * a;
                if (cover <= 0) continue;
                var old = t.GetPixel(x, y);
                t.SetPixel(x, y, tint with { a = MathF.Max(old.a, cover * tint.a) });
            }
        }
        Dot(size * 0.25f, size * 0.25f, size * 0.14f, 1f);
        Dot(size * 0.75f, size * 0.75f, size * 0.08f, 0.7f);
        t.Apply();
        return t;
    }
}
