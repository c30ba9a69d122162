/*
 * Each icon is a yes-or-no test of whether a point lies inside a shape, in coordinates from -1 to
 * 1 with y upwards. Draw samples that test across a white texture and stores the covered share of
 * a pixel as its alpha, while Sprite keeps one finished result per kind. The texture is thus drawn
 * on the first request, and later callers get the same Sprite object, so changing it changes it
 * for all of them.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>
/// The bottom tabs' icons, drawn once as white shapes on a clear ground so the tab can tint them:
/// a grid of tiles (categories), a map pin (nearby), a heart (favourites) and a gear (settings).
/// </summary>
public static class TabIconArt
{
    public enum Kind
    {
        Categories,
        Nearby,
        Favourites,
        Settings,
    }

    private static readonly Dictionary<Kind, Sprite> Cache = new();

    public static Sprite Sprite(Kind kind)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(kind, out var sprite))
            {
                sprite = new Sprite(Draw(kind, 48)) { Name = "Tab" + kind };
                Cache[kind] = sprite;
            }
            return sprite;
        }
    }

    public static Texture2D Draw(Kind kind, int size)
    {
        Func<float, float, bool> inside = kind switch
        {
            Kind.Categories => Tiles,
            Kind.Nearby => Pin,
            Kind.Favourites => Heart,
            _ => Gear,
        };
        var t = new Texture2D(size, size) { Name = "TabIcon" + kind };
        const int samples = 4;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Sixteen samples per pixel smooth the edges: 8 hits give alpha 0.5.
                var hits = 0;
                for (var sy = 0; sy < samples; sy++)
                    for (var sx = 0; sx < samples; sx++)
                    {
                        // Picture coordinates from -1 to 1, y upwards.
                        var u = (x + (sx + 0.5f) / samples) / size * 2 - 1;
                        var v = 1 - (y + (sy + 0.5f) / samples) / size * 2;
                        if (inside(u, v)) hits++;
                    }
                t.SetPixel(x, y, new Color(1, 1, 1, hits / (float)(samples * samples)));
            }
        t.Apply();
        return t;
    }

    private static bool Tiles(float x, float y)
    {
        static bool Tile(float x, float y, float cx, float cy) => RoundedBox(x - cx, y - cy, 0.36f, 0.36f, 0.14f);
        return Tile(x, y, -0.45f, 0.45f) || Tile(x, y, 0.45f, 0.45f) || Tile(x, y, -0.45f, -0.45f) || Tile(x, y, 0.45f, -0.45f);
    }

    private static bool Pin(float x, float y)
    {
        var cy = 0.25f;
        var d = MathF.Sqrt(x * x + (y - cy) * (y - cy));
        // The hole must be tested first, since the disc and triangle below both cover it.
        if (d < 0.28f) return false; // the hole
        if (d < 0.62f) return true;
        // The point below: a triangle meeting the circle's tangents.
        return y < cy && y > -0.92f && MathF.Abs(x) < 0.62f * (y + 0.92f) / (cy + 0.92f) * 0.95f;
    }

    private static bool Heart(float x, float y)
    {
        // Scaling and shifting fit the curve into the picture: at x = 0 it runs from y = -0.92 to
        // 0.68.
        var px = x * 1.25f;
        var py = y * 1.25f + 0.15f;
        var a = px * px + py * py - 1;
        return a * a * a - px * px * py * py * py <= 0;
    }

    private static bool Gear(float x, float y)
    {
        var r = MathF.Sqrt(x * x + y * y);
        if (r < 0.3f) return false;
        var angle = MathF.Atan2(y, x);
        // The cosine peaks eight times per turn, giving eight teeth out to 0.92 with gaps at 0.7.
        var tooth = MathF.Cos(angle * 8) > 0.2f;
        return r < (tooth ? 0.92f : 0.7f);
    }

    private static bool RoundedBox(float x, float y, float halfW, float halfH, float radius)
    {
        // Distances are taken from an inner box shrunk by the radius; for a tile that is 0.22, so
        // the corner (0.36, 0.36) lies 0.198 away, beyond 0.14, and is cut off.
        var qx = MathF.Abs(x) - (halfW - radius);
        var qy = MathF.Abs(y) - (halfH - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) <= radius;
    }
}
