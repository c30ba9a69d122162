using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Video;

/// <summary>What a video that cannot be played shows on its page: a dark picture and a round red warning sign.</summary>
public static class VideoErrorArt
{
    private static Texture2D? sign;
    private static Texture2D? picture;

    public static Texture2D Sign => sign ??= DrawSign(128);

    public static Texture2D Picture => picture ??= DrawPicture(64, 36);

    public static Texture2D DrawSign(int size)
    {
        var t = new Texture2D(size, size) { Name = "VideoErrorSign" };
        var c = (size - 1) / 2f;
        var r = size / 2f - 1;
        var red = new Color(0.86f, 0.2f, 0.22f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                var disc = Math.Clamp(r - d, 0f, 1f);
                if (disc <= 0) { t.SetPixel(x, y, Color.Clear); continue; }
                // An exclamation mark: a bar from the top third to just under the middle, and a dot below it.
                var dx = MathF.Abs(x - c);
                var bar = dx <= r * 0.11f && y >= c - r * 0.55f && y <= c + r * 0.18f ? 1f : 0f;
                var dot = MathF.Sqrt(dx * dx + (y - (c + r * 0.42f)) * (y - (c + r * 0.42f))) <= r * 0.13f ? 1f : 0f;
                var white = MathF.Max(bar, dot);
                t.SetPixel(x, y, Color.Lerp(red, Color.White, white) with { a = disc });
            }
        t.Apply();
        return t;
    }

    public static Texture2D DrawPicture(int width, int height)
    {
        var t = new Texture2D(width, height) { Name = "VideoErrorPicture" };
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Faint diagonal stripes, so the place reads as "no picture" rather than a black frame.
                var stripe = (x + y) / 6 % 2 == 0 ? 0.02f : 0f;
                var v = 0.13f + stripe;
                t.SetPixel(x, y, new Color(v, v, v + 0.02f));
            }
        t.Apply();
        return t;
    }
}
