namespace ArTolvik.Content.Art;

/// <summary>An RGBA picture with the few drawing operations the generators need, all in integer pixel space.</summary>
public sealed class Canvas
{
    public Canvas(int width, int height, Rgba fill)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Clear(fill);
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public void Clear(Rgba c)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
        }
    }

    public Rgba Get(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Set(int x, int y, Rgba c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        if (c.A == 255)
        {
            Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = 255;
            return;
        }
        var a = c.A / 255.0;
        Pixels[i] = (byte)(Pixels[i] + (c.R - Pixels[i]) * a);
        Pixels[i + 1] = (byte)(Pixels[i + 1] + (c.G - Pixels[i + 1]) * a);
        Pixels[i + 2] = (byte)(Pixels[i + 2] + (c.B - Pixels[i + 2]) * a);
        Pixels[i + 3] = (byte)Math.Max(Pixels[i + 3], c.A);
    }

    public void FillRect(int x, int y, int w, int h, Rgba c)
    {
        var x0 = Math.Max(0, x); var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + w); var y1 = Math.Min(Height, y + h);
        for (var yy = y0; yy < y1; yy++)
            for (var xx = x0; xx < x1; xx++)
                Set(xx, yy, c);
    }

    public void StrokeRect(int x, int y, int w, int h, int thickness, Rgba c)
    {
        FillRect(x, y, w, thickness, c);
        FillRect(x, y + h - thickness, w, thickness, c);
        FillRect(x, y, thickness, h, c);
        FillRect(x + w - thickness, y, thickness, h, c);
    }

    public void FillCircle(double cx, double cy, double r, Rgba c) => FillEllipse(cx, cy, r, r, c);

    public void FillEllipse(double cx, double cy, double rx, double ry, Rgba c)
    {
        var y0 = (int)Math.Floor(cy - ry); var y1 = (int)Math.Ceiling(cy + ry);
        for (var y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
        {
            var dy = (y + 0.5 - cy) / ry;
            if (dy * dy > 1) continue;
            var half = rx * Math.Sqrt(1 - dy * dy);
            var xa = (int)Math.Round(cx - half); var xb = (int)Math.Round(cx + half);
            for (var x = Math.Max(0, xa); x < Math.Min(Width, xb); x++) Set(x, y, c);
        }
    }

    public void Ring(double cx, double cy, double r, double thickness, Rgba c)
    {
        var outer = r + thickness / 2; var inner = Math.Max(0, r - thickness / 2);
        var y0 = (int)Math.Floor(cy - outer); var y1 = (int)Math.Ceiling(cy + outer);
        var x0 = (int)Math.Floor(cx - outer); var x1 = (int)Math.Ceiling(cx + outer);
        for (var y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
            for (var x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                var dx = x + 0.5 - cx; var dy = y + 0.5 - cy;
                var d2 = dx * dx + dy * dy;
                if (d2 <= outer * outer && d2 >= inner * inner) Set(x, y, c);
            }
    }

    /// <summary>Fills a polygon by the even-odd rule, sampling each pixel centre.</summary>
    public void FillPolygon(IReadOnlyList<(double X, double Y)> points, Rgba c)
    {
        if (points.Count < 3) return;
        var minY = Math.Max(0, (int)Math.Floor(points.Min(p => p.Y)));
        var maxY = Math.Min(Height - 1, (int)Math.Ceiling(points.Max(p => p.Y)));
        var xs = new List<double>();
        for (var y = minY; y <= maxY; y++)
        {
            var sy = y + 0.5;
            xs.Clear();
            for (var i = 0; i < points.Count; i++)
            {
                var a = points[i]; var b = points[(i + 1) % points.Count];
                if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            for (var k = 0; k + 1 < xs.Count; k += 2)
            {
                var xa = Math.Max(0, (int)Math.Round(xs[k])); var xb = Math.Min(Width, (int)Math.Round(xs[k + 1]));
                for (var x = xa; x < xb; x++) Set(x, y, c);
            }
        }
    }

    public void Line(double x0, double y0, double x1, double y1, double thickness, Rgba c)
    {
        var dx = x1 - x0; var dy = y1 - y0;
        var len = Math.Sqrt(dx * dx + dy * dy);
        if (len < 1e-9) { FillCircle(x0, y0, thickness / 2, c); return; }
        var nx = -dy / len * thickness / 2; var ny = dx / len * thickness / 2;
        FillPolygon(new[] { (x0 + nx, y0 + ny), (x1 + nx, y1 + ny), (x1 - nx, y1 - ny), (x0 - nx, y0 - ny) }, c);
        FillCircle(x0, y0, thickness / 2, c);
        FillCircle(x1, y1, thickness / 2, c);
    }

    public void Polyline(IReadOnlyList<(double X, double Y)> points, double thickness, Rgba c, bool closed = false)
    {
        for (var i = 0; i + 1 < points.Count; i++) Line(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, thickness, c);
        if (closed && points.Count > 2) Line(points[^1].X, points[^1].Y, points[0].X, points[0].Y, thickness, c);
    }

    public void Text(int x, int y, string text, int scale, Rgba c)
    {
        var cx = x;
        foreach (var ch in text)
        {
            for (var gy = 0; gy < PixelFont.GlyphHeight; gy++)
                for (var gx = 0; gx < PixelFont.GlyphWidth; gx++)
                    if (PixelFont.IsSet(ch, gx, gy)) FillRect(cx + gx * scale, y + gy * scale, scale, scale, c);
            cx += (PixelFont.GlyphWidth + 1) * scale;
        }
    }

    public void TextCentered(int centreX, int y, string text, int scale, Rgba c) =>
        Text(centreX - PixelFont.MeasureWidth(text, scale) / 2, y, text, scale, c);

    /// <summary>Fills the 4-connected area of the colour at (x, y) with <paramref name="c"/> (used to pre-colour line art).</summary>
    public void FloodFill(int x, int y, Rgba c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var target = Get(x, y);
        if (target == c) return;
        var stack = new Stack<(int, int)>();
        stack.Push((x, y));
        while (stack.Count > 0)
        {
            var (px, py) = stack.Pop();
            if ((uint)px >= (uint)Width || (uint)py >= (uint)Height || Get(px, py) != target) continue;
            var i = (py * Width + px) * 4;
            Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
            stack.Push((px + 1, py)); stack.Push((px - 1, py)); stack.Push((px, py + 1)); stack.Push((px, py - 1));
        }
    }

    /// <summary>Adds a fixed-seed grain so flat areas still carry texture for a feature tracker.</summary>
    public void Grain(DeterministicRandom random, int amplitude)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            var d = random.Next(-amplitude, amplitude + 1);
            for (var k = 0; k < 3; k++) Pixels[i + k] = (byte)Math.Clamp(Pixels[i + k] + d, 0, 255);
        }
    }

    /// <summary>A nearest-neighbour box-filtered copy at another size (covers, icons, thumbnails).</summary>
    public Canvas Resized(int width, int height)
    {
        var result = new Canvas(width, height, Rgba.White);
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
                        r += Pixels[i]; g += Pixels[i + 1]; b += Pixels[i + 2]; a += Pixels[i + 3]; n++;
                    }
                var o = (y * width + x) * 4;
                result.Pixels[o] = (byte)(r / n); result.Pixels[o + 1] = (byte)(g / n);
                result.Pixels[o + 2] = (byte)(b / n); result.Pixels[o + 3] = (byte)(a / n);
            }
        }
        return result;
    }
}
