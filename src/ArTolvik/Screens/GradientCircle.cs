using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Screens;

/// <summary>
/// Development aid: writes the pictures the loading circle and the colour strips were drawn from into
/// the app's data folder — a radial alpha gradient as "SavedScreen.png" and a hue strip as
/// "gradient.png" — when its switches are set. It takes no part in what the app does.
/// </summary>
public class GradientCircle : Component
{
    public int textureSize = 512;
    public int gradientSize = 256;
    public bool saveCircleTest;
    public bool saveGradientTest;

    protected override void Start()
    {
        if (saveCircleTest) Save("SavedScreen.png", RadialAlpha(textureSize));
        if (saveGradientTest) Save("gradient.png", HueStrip(gradientSize));
    }

    /// <summary>White, opaque at the centre and fading to clear at the inscribed circle's edge.</summary>
    public static Texture2D RadialAlpha(int size)
    {
        size = Math.Clamp(size, 1, 4096);
        var t = new Texture2D(size, size);
        var c = (size - 1) / 2f;
        var radius = MathF.Max(0.5f, size / 2f);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / radius;
            t.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(1 - d, 0, 1)));
        }
        t.Apply();
        return t;
    }

    /// <summary>One row through the hues at full saturation and value, red first.</summary>
    public static Texture2D HueStrip(int width)
    {
        width = Math.Clamp(width, 1, 4096);
        var t = new Texture2D(width, 1);
        for (var x = 0; x < width; x++) t.SetPixel(x, 0, Hue((float)x / width));
        t.Apply();
        return t;
    }

    private static Color Hue(float h)
    {
        float Channel(float n)
        {
            var k = (n + h * 6) % 6;
            return 1 - Math.Clamp(Math.Min(k, 4 - k), 0, 1);
        }
        return new Color(Channel(5), Channel(3), Channel(1), 1);
    }

    private void Save(string fileName, Texture2D texture)
    {
        try
        {
            var folder = Application.PersistentDataPath;
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, fileName);
            File.WriteAllBytes(path, texture.EncodeToPng());
            Log.Info("development picture written: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not write {fileName}: {e.Message}");
        }
    }
}
