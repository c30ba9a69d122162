using StbImageSharp;
using StbImageWriteSharp;

namespace ArTolvik.Platform.Assets;

/// <summary>
/// A texture kept as RGBA32 pixels in memory, rows from the top. The window backend uploads it to the
/// GPU and uploads again whenever <see cref="Version"/> changes (after <see cref="Apply"/>).
/// </summary>
public class Texture2D : Asset
{
    // Every texture alive (not yet collected), so memory can be told by screen and tests can see that a
    // closed screen gave its pictures back. Weak: being counted never keeps a texture alive.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, object?> Live = new();

    private byte[] pixels;

    public Texture2D(int width, int height) : this(width, height, null, true)
    {
    }

    public Texture2D(int width, int height, byte[] rgba) : this(width, height, rgba ?? throw new ArgumentNullException(nameof(rgba)), true)
    {
    }

    private Texture2D(int width, int height, byte[]? rgba, bool _)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture sizes must be positive");
        var size = checked(width * height * 4);
        if (rgba is not null && rgba.Length != size) throw new ArgumentException("pixel buffer size does not match the texture size", nameof(rgba));
        Width = width;
        Height = height;
        // A given buffer is taken as it is: allocating one first only to drop it doubles every decode.
        pixels = rgba ?? new byte[size];
        Owner = Engine.Current;
        Live.AddOrUpdate(this, null);
    }

    /// <summary>The engine that was running when the texture was made (null outside any engine).</summary>
    public Engine? Owner { get; }

    /// <summary>
    /// Textures not yet collected that were made under <paramref name="engine"/> (all of them when null);
    /// callers that want only reachable ones collect garbage first.
    /// </summary>
    public static IReadOnlyList<Texture2D> LiveTextures(Engine? engine = null)
    {
        var list = new List<Texture2D>();
        foreach (var (t, _) in Live)
            if (engine is null || ReferenceEquals(t.Owner, engine)) list.Add(t);
        return list;
    }

    /// <summary>Pixel bytes held by <see cref="LiveTextures"/>.</summary>
    public static long LiveBytes(Engine? engine = null) => LiveTextures(engine).Sum(t => (long)t.pixels.Length);

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA32, row-major from the top-left corner.</summary>
    public byte[] Pixels => pixels;

    /// <summary>Bumped by <see cref="Apply"/>; the backend compares it to know when to re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>Opaque slot for the window backend's GPU copy.</summary>
    public object? BackendHandle { get; set; }

    public bool Bilinear { get; set; } = true;

    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
        }
    }

    /// <summary>Replaces size and pixels; used by camera frames and captures that reuse one texture.</summary>
    public void SetData(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        pixels = rgba;
        Apply();
    }

    /// <summary>Decodes PNG or JPEG bytes. Throws <see cref="InvalidDataException"/> on a bad image.</summary>
    public static Texture2D Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"image '{name}' could not be decoded: {e.Message}", e);
        }
        return new Texture2D(image.Width, image.Height, image.Data) { Name = name };
    }

    /// <summary>Replaces this texture's contents with a decoded PNG/JPEG; false when the bytes are not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            var t = Decode(data, Name);
            SetData(t.Width, t.Height, t.Pixels);
            return true;
        }
        catch (InvalidDataException e)
        {
            Log.Warning(e.Message);
            return false;
        }
    }

    public byte[] EncodeToPng()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public byte[] EncodeToJpg(int quality = 90)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }
}
