using ArTolvik.Platform.Text;
using System.Numerics;
using ArTolvik.Platform.UI;
using Raylib_cs;
using FontStyle = ArTolvik.Platform.UI.FontStyle;

namespace ArTolvik.Platform.Raylib;

/// <summary>
/// Inter at each pixel size the UI asks for, rasterised on first use so text is crisp at every size,
/// with the Latin letters of Italian, French, German and Spanish (and common punctuation).
/// </summary>
internal sealed unsafe class RaylibFonts : IFontMeasurer, IDisposable
{
    // Every size lives in one atlas texture that also holds a white patch for shapes, so text and
    // rounded rectangles draw from the same texture and the batch is not split at each label.
    private const int AtlasSize = 2048;
    // The atlas lives on the GPU only: each packed size uploads just the rows it filled.
    private bool atlasMade;
    private Raylib_cs.Texture2D atlas;
    private int shelfX = 8, shelfY, shelfHeight = 8;
    private readonly List<(nint Glyphs, int Count, nint Recs)> packed = new();

    private const int MaxCachedSizes = 48;
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(FontStyle, int), Font> fonts = new();
    private readonly Dictionary<(string, int, FontStyle), float> widths = new();
    private byte[]? regular;
    private byte[]? bold;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c); // Latin-1 supplement and Latin Extended-A
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2713, 0x00D7, 0x2039, 0x203A });
        return list.Distinct().ToArray();
    }

    public Font Get(float pixelSize, FontStyle style)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), 6, 200);
        if (fonts.TryGetValue((style, size), out var f)) return f;
        if (fonts.Count >= MaxCachedSizes)
        {
            // Many sizes (an animated scale): snap to the nearest loaded size instead of growing forever.
            var nearest = fonts.Keys.Where(k => k.Item1 == style).OrderBy(k => Math.Abs(k.Item2 - size)).FirstOrDefault();
            if (fonts.TryGetValue(nearest, out f)) return f;
        }
        var data = style == FontStyle.Bold ? bold ??= InterFont.SemiBold : regular ??= InterFont.Regular;
        // The rasteriser warns about glyphs taller than the em box ('|'); that is expected for this font.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            f = PackIntoAtlas(data, size) ?? Raylib_cs.Raylib.LoadFontFromMemory(".ttf", data, size, Codepoints, Codepoints.Length);
        }
        finally
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[(style, size)] = f;
        return f;
    }

    /// <summary>Makes shapes draw from the atlas's white patch (call once the window exists).</summary>
    public void UseAtlasForShapes()
    {
        EnsureAtlas();
        Raylib_cs.Raylib.SetShapesTexture(atlas, new Rectangle(1, 1, 2, 2));
    }

    private void EnsureAtlas()
    {
        if (atlasMade) return;
        atlasMade = true;
        // Transparent white, with an opaque patch in the corner for shapes.
        var img = Raylib_cs.Raylib.GenImageColor(AtlasSize, AtlasSize, new Raylib_cs.Color(255, 255, 255, 0));
        Raylib_cs.Raylib.ImageDrawRectangle(ref img, 0, 0, 4, 4, new Raylib_cs.Color(255, 255, 255, 255));
        atlas = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
        Raylib_cs.Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
    }

    /// <summary>Rasterises one size and shelf-packs its glyphs into the shared atlas; null when full.</summary>
    private Font? PackIntoAtlas(byte[] ttf, int size)
    {
        EnsureAtlas();
        GlyphInfo* glyphs;
        fixed (byte* d = ttf)
        fixed (int* cps = Codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(d, ttf.Length, size, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        const int pad = 2;
        var count = Codepoints.Length;
        var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = shelfX, y = shelfY, shelf = shelfHeight;
        var places = new (int X, int Y)[count];
        for (var i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (x + img.Width + pad > AtlasSize) { x = 0; y += shelf + pad; shelf = 0; }
            if (y + img.Height + pad > AtlasSize)
            {
                Raylib_cs.Raylib.UnloadFontData(glyphs, count);
                Raylib_cs.Raylib.MemFree(recs);
                return null;
            }
            places[i] = (x, y);
            x += img.Width + pad;
            shelf = Math.Max(shelf, img.Height);
        }
        // The rows this size touched, from the shelf it started on to the one it ended on; what was
        // already packed there is kept by reading it back into the band first.
        int top = places.Length > 0 ? places.Min(pl => pl.Y) : y, bottom = y + shelf;
        var band = new byte[AtlasSize * Math.Max(1, bottom - top) * 4];
        ReadBand(top, bottom, band);
        for (var i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            var (gx, gy) = places[i];
            var src = (byte*)img.Data;
            for (var row = 0; row < img.Height; row++)
            for (var col = 0; col < img.Width; col++)
            {
                var o = ((gy - top + row) * AtlasSize + gx + col) * 4;
                band[o] = 255; band[o + 1] = 255; band[o + 2] = 255;
                band[o + 3] = src[row * img.Width + col];
            }
            recs[i] = new Rectangle(gx, gy, img.Width, img.Height);
        }
        shelfX = x;
        shelfY = y;
        shelfHeight = shelf;
        if (bottom > top) Raylib_cs.Raylib.UpdateTextureRec(atlas, new Rectangle(0, top, AtlasSize, bottom - top), band);
        packed.Add(((nint)glyphs, count, (nint)recs));
        return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = 0, Texture = atlas, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>Rows [top, bottom) of the atlas as they are on the GPU (glyphs of earlier sizes share the first shelf).</summary>
    private void ReadBand(int top, int bottom, byte[] band)
    {
        band.AsSpan().Clear();
        for (var i = 0; i < band.Length; i += 4) band[i] = band[i + 1] = band[i + 2] = 255;
        if (top == 0)
            for (var yy = 0; yy < Math.Min(4, bottom); yy++)
                band.AsSpan(yy * AtlasSize * 4, 16).Fill(255);
        foreach (var (g, n, r) in packed)
        {
            var glyphs = (GlyphInfo*)g;
            var rects = (Rectangle*)r;
            for (var i = 0; i < n; i++)
            {
                var rect = rects[i];
                int gy = (int)rect.Y, gx = (int)rect.X, h = (int)rect.Height, w = (int)rect.Width;
                if (gy + h <= top || gy >= bottom) continue;
                var src = (byte*)glyphs[i].Image.Data;
                for (var row = Math.Max(0, top - gy); row < h && gy + row < bottom; row++)
                for (var col = 0; col < w; col++)
                    band[((gy - top + row) * AtlasSize + gx + col) * 4 + 3] = src[row * w + col];
            }
        }
    }

    public float MeasureWidth(string text, float fontSize, FontStyle style)
    {
        if (text.Length == 0) return 0;
        var key = (text, (int)MathF.Round(fontSize * 4), style);
        if (widths.TryGetValue(key, out var w)) return w;
        w = Raylib_cs.Raylib.MeasureTextEx(Get(fontSize, style), text, fontSize, 0).X;
        if (widths.Count > 20000) widths.Clear();
        widths[key] = w;
        return w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    public void Draw(string text, Vector2 topLeft, float pixelSize, FontStyle style, Raylib_cs.Color color)
    {
        var font = Get(pixelSize, style);
        // Inter's em box sits a little high in its line; centre it in the 1.25 line height.
        Raylib_cs.Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y + pixelSize * 0.125f)), pixelSize, 0, color);
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values)
            if (!atlasMade || f.Texture.Id != atlas.Id) Raylib_cs.Raylib.UnloadFont(f);
        fonts.Clear();
        foreach (var (g, count, recs) in packed)
        {
            Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)g, count);
            Raylib_cs.Raylib.MemFree((void*)recs);
        }
        packed.Clear();
        if (atlasMade)
        {
            Raylib_cs.Raylib.UnloadTexture(atlas);
            atlasMade = false;
        }
    }
}
