using System.Numerics;
using ArTolvik.Platform.UI;
using Raylib_cs;
using FontStyle = ArTolvik.Platform.UI.FontStyle;

namespace ArTolvik.Platform.Raylib;

/// <summary>
/// Inter at each pixel size the UI asks for, rasterised on first use so text is crisp at every size,
/// with the Latin letters of Italian, French, German and Spanish (and common punctuation).
/// </summary>
internal sealed class RaylibFonts : IFontMeasurer, IDisposable
{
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
        f = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", data, size, Codepoints, Codepoints.Length);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[(style, size)] = f;
        return f;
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
        foreach (var f in fonts.Values) Raylib_cs.Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
