using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Video;

/// <summary>The play icon drawn once: a dark translucent disc with a white triangle, smooth at its edges.</summary>
public static class PlayIconArt
{
    private static Texture2D? texture;

    public static Texture2D Texture => texture ??= Draw(128);

    public static Texture2D Draw(int size)
    {
        var t = new Texture2D(size, size) { Name = "PlayIcon" };
        var c = (size - 1) / 2f;
        var r = size / 2f - 1;
        // The triangle points right, its centre of mass on the disc's centre.
        var ax = c - r * 0.28f; var ay = c - r * 0.42f;
        var bx = c - r * 0.28f; var by = c + r * 0.42f;
        var px = c + r * 0.5f; var py = c;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                var disc = Math.Clamp(r - d, 0f, 1f);
                if (disc <= 0) { t.SetPixel(x, y, Color.Clear); continue; }
                var inside = Math.Clamp(MathF.Min(MathF.Min(Edge(ax, ay, bx, by, x, y), Edge(bx, by, px, py, x, y)), Edge(px, py, ax, ay, x, y)) + 0.5f, 0f, 1f);
                var ring = Math.Clamp(MathF.Abs(d - (r - 3)) < 2 ? 1f : 0f, 0f, 1f);
                var white = MathF.Max(inside, ring);
                var shade = 0.12f + 0.88f * white;
                t.SetPixel(x, y, new Color(shade, shade, shade, disc * (0.55f + 0.45f * white)));
            }
        t.Apply();
        return t;
    }

    // Signed distance in pixels from the edge a-b, positive on the inner side of a triangle listed clockwise in image rows.
    private static float Edge(float ax, float ay, float bx, float by, float x, float y)
    {
        var ex = bx - ax; var ey = by - ay;
        var len = MathF.Sqrt(ex * ex + ey * ey);
        return ((x - ax) * ey - (y - ay) * ex) / len;
    }
}
