using System.Runtime.InteropServices;
using ArTolvik.Platform.Text;
using SkiaSharp;

namespace ArTolvik.Content.Art;

/// <summary>
/// An RGBA picture with the drawing operations the generators need. Shapes, strokes, gradients and text
/// are drawn by Skia, anti-aliased and in sub-pixel positions, with the app's own typeface for text; the
/// result is the same on every machine. <see cref="Pixels"/> (straight, not premultiplied, alpha) stays
/// the one picture callers read and write: reading it first brings in what Skia drew, and the next
/// drawing operation starts from whatever was written into it.
/// </summary>
public sealed class Canvas
{
    private static readonly Lazy<SKTypeface> TitleFace = new(() => SKTypeface.FromData(SKData.CreateCopy(InterFont.SemiBold), 0));
    private static readonly Lazy<SKTypeface> BodyFace = new(() => SKTypeface.FromData(SKData.CreateCopy(InterFont.Regular), 0));

    private readonly byte[] pixels;
    private SKBitmap? surface;
    private SKCanvas? drawing;
    // The surface holds drawing not yet copied into the pixels; the pixels may have been written since the surface was filled.
    private bool surfaceAhead, pixelsAhead = true;

    public Canvas(int width, int height, Rgba fill)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        Clear(fill);
    }

    public int Width { get; }
    public int Height { get; }

    public byte[] Pixels
    {
        get
        {
            Sync();
            pixelsAhead = true;
            return pixels;
        }
    }

    private SKImageInfo StraightInfo => new(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);

    /// <summary>Copies pending Skia drawing into the pixels.</summary>
    private void Sync()
    {
        if (!surfaceAhead || surface is null) return;
        drawing!.Flush();
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pm = surface.PeekPixels();
            pm.ReadPixels(StraightInfo, handle.AddrOfPinnedObject(), Width * 4);
        }
        finally { handle.Free(); }
        surfaceAhead = false;
    }

    /// <summary>The Skia canvas, holding the current pixels.</summary>
    private SKCanvas Draw()
    {
        if (surface is null)
        {
            surface = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            drawing = new SKCanvas(surface);
        }
        if (pixelsAhead)
        {
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                using var src = new SKPixmap(StraightInfo, handle.AddrOfPinnedObject(), Width * 4);
                using var dst = surface.PeekPixels();
                src.ReadPixels(dst, 0, 0);
            }
            finally { handle.Free(); }
            surface.NotifyPixelsChanged();
            pixelsAhead = false;
        }
        surfaceAhead = true;
        return drawing!;
    }

    private static SKColor ToSk(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static SKPaint Fill(Rgba c) => new() { Color = ToSk(c), IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(Rgba c, double thickness) => new()
    {
        Color = ToSk(c), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = (float)thickness,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public void Clear(Rgba c)
    {
        Sync();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = c.R; pixels[i + 1] = c.G; pixels[i + 2] = c.B; pixels[i + 3] = c.A;
        }
        pixelsAhead = true;
    }

    public Rgba Get(int x, int y)
    {
        Sync();
        var i = (y * Width + x) * 4;
        return new Rgba(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Set(int x, int y, Rgba c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Sync();
        pixelsAhead = true;
        var i = (y * Width + x) * 4;
        if (c.A == 255)
        {
            pixels[i] = c.R; pixels[i + 1] = c.G; pixels[i + 2] = c.B; pixels[i + 3] = 255;
            return;
        }
        var a = c.A / 255.0;
        pixels[i] = (byte)(pixels[i] + (c.R - pixels[i]) * a);
        pixels[i + 1] = (byte)(pixels[i + 1] + (c.G - pixels[i + 1]) * a);
        pixels[i + 2] = (byte)(pixels[i + 2] + (c.B - pixels[i + 2]) * a);
        pixels[i + 3] = (byte)Math.Max(pixels[i + 3], c.A);
    }

    public void FillRect(int x, int y, int w, int h, Rgba c)
    {
        if (w <= 0 || h <= 0) return;
        using var p = Fill(c);
        Draw().DrawRect(x, y, w, h, p);
    }

    public void StrokeRect(int x, int y, int w, int h, int thickness, Rgba c)
    {
        if (w <= 0 || h <= 0 || thickness <= 0) return;
        using var p = Stroke(c, thickness);
        p.StrokeJoin = SKStrokeJoin.Miter;
        // Inside the box, as the edges of a frame.
        Draw().DrawRect(x + thickness / 2f, y + thickness / 2f, w - thickness, h - thickness, p);
    }

    /// <summary>A rectangle with rounded corners, for labels, cards and buttons.</summary>
    public void FillRoundRect(double x, double y, double w, double h, double radius, Rgba c)
    {
        using var p = Fill(c);
        Draw().DrawRoundRect((float)x, (float)y, (float)w, (float)h, (float)radius, (float)radius, p);
    }

    public void FillCircle(double cx, double cy, double r, Rgba c) => FillEllipse(cx, cy, r, r, c);

    public void FillEllipse(double cx, double cy, double rx, double ry, Rgba c)
    {
        if (rx <= 0 || ry <= 0) return;
        using var p = Fill(c);
        Draw().DrawOval((float)cx, (float)cy, (float)rx, (float)ry, p);
    }

    public void Ring(double cx, double cy, double r, double thickness, Rgba c)
    {
        if (thickness <= 0) return;
        using var p = Stroke(c, thickness);
        Draw().DrawCircle((float)cx, (float)cy, (float)r, p);
    }

    /// <summary>Fills a polygon by the even-odd rule.</summary>
    public void FillPolygon(IReadOnlyList<(double X, double Y)> points, Rgba c)
    {
        if (points.Count < 3) return;
        using var path = PathOf(points, true, SKPathFillType.EvenOdd);
        using var p = Fill(c);
        Draw().DrawPath(path, p);
    }

    public void Line(double x0, double y0, double x1, double y1, double thickness, Rgba c)
    {
        using var p = Stroke(c, thickness);
        Draw().DrawLine((float)x0, (float)y0, (float)x1, (float)y1, p);
    }

    public void Polyline(IReadOnlyList<(double X, double Y)> points, double thickness, Rgba c, bool closed = false)
    {
        if (points.Count < 2) return;
        using var path = PathOf(points, closed && points.Count > 2);
        using var p = Stroke(c, thickness);
        Draw().DrawPath(path, p);
    }

    /// <summary>A smooth curve through the points (a Catmull-Rom spline), for hills, paths and outlines.</summary>
    public void Curve(IReadOnlyList<(double X, double Y)> points, double thickness, Rgba c, bool closed = false, Rgba? fill = null)
    {
        if (points.Count < 2) return;
        using var path = SmoothPath(points, closed);
        var canvas = Draw();
        if (fill is { } f)
        {
            using var pf = Fill(f);
            canvas.DrawPath(path, pf);
        }
        if (thickness > 0)
        {
            using var p = Stroke(c, thickness);
            canvas.DrawPath(path, p);
        }
    }

    /// <summary>Keeps the drawing operations inside a rectangle until the returned scope ends (pixel writes are not clipped).</summary>
    public IDisposable ClipTo(double x, double y, double w, double h)
    {
        var canvas = Draw();
        int saved = canvas.Save();
        canvas.ClipRect(new SKRect((float)x, (float)y, (float)(x + w), (float)(y + h)), SKClipOperation.Intersect, true);
        return new ClipScope(this, saved);
    }

    /// <summary>Draws at <paramref name="scale"/> (about the top-left corner) until the returned scope ends, so a picture laid out for a page fits a thumbnail.</summary>
    public IDisposable ScaledBy(double scale)
    {
        var canvas = Draw();
        int saved = canvas.Save();
        canvas.Scale((float)scale);
        return new ClipScope(this, saved);
    }

    private sealed class ClipScope(Canvas owner, int saved) : IDisposable
    {
        public void Dispose() => owner.Draw().RestoreToCount(saved);
    }

    /// <summary>Fills a rectangle with a vertical (or, with <paramref name="horizontal"/>, sideways) gradient.</summary>
    public void FillLinearGradient(double x, double y, double w, double h, Rgba from, Rgba to, bool horizontal = false)
    {
        using var p = new SKPaint { IsAntialias = true };
        var end = horizontal ? new SKPoint((float)(x + w), (float)y) : new SKPoint((float)x, (float)(y + h));
        using var shader = SKShader.CreateLinearGradient(new SKPoint((float)x, (float)y), end, new[] { ToSk(from), ToSk(to) }, SKShaderTileMode.Clamp);
        p.Shader = shader;
        Draw().DrawRect((float)x, (float)y, (float)w, (float)h, p);
    }

    /// <summary>A disc that fades from <paramref name="centre"/> in the middle to <paramref name="edge"/> at its rim (glows, suns, soft spots).</summary>
    public void FillRadialGradient(double cx, double cy, double r, Rgba centre, Rgba edge)
    {
        if (r <= 0) return;
        using var p = new SKPaint { IsAntialias = true };
        using var shader = SKShader.CreateRadialGradient(new SKPoint((float)cx, (float)cy), (float)r, new[] { ToSk(centre), ToSk(edge) }, SKShaderTileMode.Clamp);
        p.Shader = shader;
        Draw().DrawCircle((float)cx, (float)cy, (float)r, p);
    }

    private static SKPath PathOf(IReadOnlyList<(double X, double Y)> points, bool closed, SKPathFillType fillType = SKPathFillType.Winding)
    {
        using var path = new SKPathBuilder { FillType = fillType };
        path.MoveTo((float)points[0].X, (float)points[0].Y);
        for (var i = 1; i < points.Count; i++) path.LineTo((float)points[i].X, (float)points[i].Y);
        if (closed) path.Close();
        return path.Detach();
    }

    private static SKPath SmoothPath(IReadOnlyList<(double X, double Y)> points, bool closed)
    {
        using var path = new SKPathBuilder();
        int n = points.Count;
        (double X, double Y) P(int i) => closed ? points[((i % n) + n) % n] : points[Math.Clamp(i, 0, n - 1)];
        path.MoveTo((float)points[0].X, (float)points[0].Y);
        int segments = closed ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var (p0, p1, p2, p3) = (P(i - 1), P(i), P(i + 1), P(i + 2));
            path.CubicTo(
                (float)(p1.X + (p2.X - p0.X) / 6), (float)(p1.Y + (p2.Y - p0.Y) / 6),
                (float)(p2.X - (p3.X - p1.X) / 6), (float)(p2.Y - (p3.Y - p1.Y) / 6),
                (float)p2.X, (float)p2.Y);
        }
        if (closed) path.Close();
        return path.Detach();
    }

    /// <summary>
    /// Text in the app's typeface. The box is the one <see cref="PixelFont"/> measures for
    /// <paramref name="scale"/> (<see cref="PixelFont.GlyphHeight"/> × scale high from <paramref name="y"/>),
    /// so layouts made for it keep their place: capitals fill its height, and a long text is set smaller to
    /// keep within its width.
    /// </summary>
    public void Text(int x, int y, string text, int scale, Rgba c) => DrawText(x, y, text, scale, c, centred: false);

    public void TextCentered(int centreX, int y, string text, int scale, Rgba c) => DrawText(centreX, y, text, scale, c, centred: true);

    /// <summary>Running text (captions, words on a page) at a pixel size, from its top-left corner; returns the width used.</summary>
    public double Words(double x, double y, string text, double size, Rgba c, bool bold = false)
    {
        using var font = FontOf(bold ? TitleFace.Value : BodyFace.Value, (float)size);
        using var p = Fill(c);
        Draw().DrawText(text, (float)x, (float)(y - font.Metrics.Ascent), SKTextAlign.Left, font, p);
        return font.MeasureText(text);
    }

    /// <summary>The width <see cref="Words"/> would use.</summary>
    public static double MeasureWords(string text, double size, bool bold = false)
    {
        using var font = FontOf(bold ? TitleFace.Value : BodyFace.Value, (float)size);
        return font.MeasureText(text);
    }

    private static SKFont FontOf(SKTypeface face, float size) => new(face, size)
    {
        Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None, Subpixel = true,
    };

    private void DrawText(int x, int y, string text, int scale, Rgba c, bool centred)
    {
        if (text.Length == 0 || scale <= 0) return;
        float boxHeight = PixelFont.GlyphHeight * scale, boxWidth = PixelFont.MeasureWidth(text, scale);
        using var font = FontOf(TitleFace.Value, 10);
        float cap = font.Metrics.CapHeight > 0 ? font.Metrics.CapHeight : 7.27f;
        font.Size = 10 * boxHeight / cap;
        float width = font.MeasureText(text);
        if (width > boxWidth) font.Size *= boxWidth / width;
        float capNow = cap * font.Size / 10;
        float baseline = y + (boxHeight + capNow) / 2;
        using var p = Fill(c);
        if (centred) Draw().DrawText(text, x, baseline, SKTextAlign.Center, font, p);
        else Draw().DrawText(text, x, baseline, SKTextAlign.Left, font, p);
    }

    /// <summary>
    /// Fills the 4-connected area of the colour at (x, y) with <paramref name="c"/> (used to pre-colour line
    /// art). Pixels close to that colour count as the area too, so the soft rim along an anti-aliased
    /// outline is coloured rather than left as a pale halo.
    /// </summary>
    public void FloodFill(int x, int y, Rgba c, int tolerance = 96)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Sync();
        pixelsAhead = true;
        var target = Get(x, y);
        if (target == c) return;
        var seen = new bool[Width * Height];
        var stack = new Stack<(int, int)>();
        stack.Push((x, y));
        while (stack.Count > 0)
        {
            var (px, py) = stack.Pop();
            if ((uint)px >= (uint)Width || (uint)py >= (uint)Height || seen[py * Width + px]) continue;
            var i = (py * Width + px) * 4;
            int d = Math.Abs(pixels[i] - target.R) + Math.Abs(pixels[i + 1] - target.G) + Math.Abs(pixels[i + 2] - target.B) + Math.Abs(pixels[i + 3] - target.A);
            if (d > tolerance) continue;
            seen[py * Width + px] = true;
            // A rim pixel keeps the share of the outline it had, now over the new colour.
            double keep = Math.Min(1, d / (double)Math.Max(1, tolerance));
            pixels[i] = (byte)Math.Round(c.R * (1 - keep) + pixels[i] * keep);
            pixels[i + 1] = (byte)Math.Round(c.G * (1 - keep) + pixels[i + 1] * keep);
            pixels[i + 2] = (byte)Math.Round(c.B * (1 - keep) + pixels[i + 2] * keep);
            pixels[i + 3] = c.A;
            if (d > tolerance / 2) continue; // the rim itself does not spread the fill
            stack.Push((px + 1, py)); stack.Push((px - 1, py)); stack.Push((px, py + 1)); stack.Push((px, py - 1));
        }
    }

    /// <summary>Adds a fixed-seed grain so flat areas still carry texture for a feature tracker.</summary>
    public void Grain(DeterministicRandom random, int amplitude)
    {
        Sync();
        pixelsAhead = true;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var d = random.Next(-amplitude, amplitude + 1);
            for (var k = 0; k < 3; k++) pixels[i + k] = (byte)Math.Clamp(pixels[i + k] + d, 0, 255);
        }
    }

    /// <summary>A box-filtered copy at another size (covers, icons, thumbnails).</summary>
    public Canvas Resized(int width, int height)
    {
        Sync();
        var result = new Canvas(width, height, Rgba.White);
        var dst = result.pixels;
        for (var y = 0; y < height; y++)
        {
            var sy0 = y * Height / height; var sy1 = Math.Max(sy0 + 1, (y + 1) * Height / height);
            for (var x = 0; x < width; x++)
            {
                var sx0 = x * Width / width; var sx1 = Math.Max(sx0 + 1, (x + 1) * Width / width);
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var sy = sy0; sy < sy1; sy++)
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        var i = (sy * Width + sx) * 4;
                        r += pixels[i]; g += pixels[i + 1]; b += pixels[i + 2]; a += pixels[i + 3]; n++;
                    }
                var o = (y * width + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n);
                dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        }
        result.pixelsAhead = true;
        return result;
    }
}
