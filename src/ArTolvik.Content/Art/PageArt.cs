namespace ArTolvik.Content.Art;

/// <summary>
/// Printable pages. Tracker pages are dense with corners, edges and blobs at many scales and have no
/// symmetry, which is what a feature tracker needs to find and orient them; colouring pages are line art with a
/// detailed frame (the frame keeps them trackable while the child colours the middle).
/// </summary>
public static class PageArt
{
    /// <summary>A4 at 150 dpi; the page is printed 0.21 m wide.</summary>
    public const int PageWidth = 1240;
    public const int PageHeight = 1754;
    public const double PhysicalWidthMetres = 0.21;

    /// <summary>The coloured area of a colouring page, as fractions of the page (left, top, width, height).</summary>
    public static readonly (double X, double Y, double W, double H) ColouringArea = (0.12, 0.16, 0.76, 0.66);

    public static Canvas Tracker(string seedName, string title, int pageNumber)
    {
        var rnd = new DeterministicRandom("page:" + seedName);
        var c = new Canvas(PageWidth, PageHeight, Rgba.Paper);
        var baseHue = rnd.Range(0, 360);

        // Soft background blobs, then a grain so no area is flat.
        for (var i = 0; i < 14; i++)
            c.FillCircle(rnd.Range(0, PageWidth), rnd.Range(0, PageHeight), rnd.Range(80, 260),
                Rgba.FromHsv(baseHue + rnd.Range(-40, 40), 0.18, 0.97));
        c.Grain(rnd, 5);

        // Title band.
        var band = Rgba.FromHsv(baseHue, 0.75, 0.55);
        c.FillRect(60, 60, PageWidth - 120, 150, band);
        var upper = title.ToUpperInvariant();
        var scale = Math.Clamp((PageWidth - 220) / Math.Max(1, PixelFont.MeasureWidth(upper, 1)), 3, 12);
        c.TextCentered(PageWidth / 2, 135 - PixelFont.GlyphHeight * scale / 2, upper, scale, Rgba.White);

        // The picture: many overlapping outlined shapes of mixed sizes.
        var (px, py, pw, ph) = (80, 250, PageWidth - 160, 900);
        c.FillRect(px, py, pw, ph, Rgba.FromHsv(baseHue + 180, 0.12, 1.0));
        for (var i = 0; i < 90; i++)
        {
            var size = i < 15 ? rnd.Range(90, 180) : i < 50 ? rnd.Range(35, 90) : rnd.Range(10, 35);
            var cx = rnd.Range(px + size, px + pw - size);
            var cy = rnd.Range(py + size, py + ph - size);
            var fill = Rgba.FromHsv(baseHue + rnd.Range(-150, 150), rnd.Range(0.45, 0.95), rnd.Range(0.45, 0.98));
            var outline = Rgba.FromHsv(baseHue, 0.6, 0.15);
            switch (rnd.Next(0, 5))
            {
                case 0:
                    c.FillCircle(cx, cy, size, outline);
                    c.FillCircle(cx, cy, size - 4, fill);
                    break;
                case 1:
                    c.Ring(cx, cy, size, Math.Max(4, size / 4), fill);
                    break;
                case 2:
                    var poly = Polygon(rnd, cx, cy, size, rnd.Next(3, 7));
                    c.FillPolygon(poly, fill);
                    c.Polyline(poly, 4, outline, closed: true);
                    break;
                case 3:
                    var star = Star(cx, cy, size, size * 0.45, rnd.Next(5, 9), rnd.Range(0, Math.PI));
                    c.FillPolygon(star, fill);
                    c.Polyline(star, 3, outline, closed: true);
                    break;
                default:
                    var w = (int)size * 2; var h = (int)(size * rnd.Range(0.6, 1.8));
                    c.FillRect((int)(cx - w / 2.0), (int)(cy - h / 2.0), w, h, outline);
                    c.FillRect((int)(cx - w / 2.0) + 4, (int)(cy - h / 2.0) + 4, w - 8, h - 8, fill);
                    if (rnd.Next(0, 2) == 0) Stripes(c, (int)(cx - w / 2.0) + 4, (int)(cy - h / 2.0) + 4, w - 8, h - 8, 10, outline);
                    break;
            }
        }
        c.StrokeRect(px, py, pw, ph, 6, Rgba.Black);

        // A strip of small pattern tiles.
        for (var i = 0; i < 10; i++)
        {
            var tx = 80 + i * 109; var ty = 1190;
            var tileColour = Rgba.FromHsv(baseHue + i * 36, 0.7, 0.6);
            c.FillRect(tx, ty, 96, 96, Rgba.White);
            switch (rnd.Next(0, 3))
            {
                case 0: Checker(c, tx, ty, 96, 96, rnd.Next(8, 24), tileColour); break;
                case 1: Stripes(c, tx, ty, 96, 96, rnd.Next(6, 16), tileColour); break;
                default:
                    for (var k = 0; k < 6; k++) c.FillCircle(tx + rnd.Range(10, 86), ty + rnd.Range(10, 86), rnd.Range(5, 16), tileColour);
                    break;
            }
            c.StrokeRect(tx, ty, 96, 96, 3, Rgba.Black);
        }

        // Lines of "text": word blocks of varying width, like a printed paragraph.
        var ink = Rgba.FromHsv(baseHue, 0.3, 0.2);
        for (var line = 0; line < 12; line++)
        {
            var y = 1330 + line * 26;
            var x = 90.0;
            while (x < PageWidth - 140)
            {
                var wordWidth = rnd.Range(25, 110);
                c.FillRect((int)x, y, (int)wordWidth, 12, ink);
                x += wordWidth + rnd.Range(10, 22);
            }
        }
        c.Text(PageWidth - 200, PageHeight - 110, "P " + pageNumber, 6, Rgba.Black);

        // Frame with a different mark in each corner, so the page has one upright orientation.
        c.StrokeRect(24, 24, PageWidth - 48, PageHeight - 48, 12, Rgba.Black);
        c.FillRect(40, 40, 70, 70, Rgba.Black);
        c.FillCircle(PageWidth - 75, 75, 35, Rgba.Black);
        c.FillPolygon(new[] { (40.0, PageHeight - 40.0), (110.0, PageHeight - 40.0), (40.0, PageHeight - 110.0) }, Rgba.Black);
        return c;
    }

    /// <summary>A colouring page (black outlines on white, detailed frame) and the same page coloured in.</summary>
    public static (Canvas LineArt, Canvas Coloured) Colouring(string seedName, string title)
    {
        var rnd = new DeterministicRandom("colouring:" + seedName);
        var c = new Canvas(PageWidth, PageHeight, Rgba.White);
        var k = Rgba.Black;

        // Patterned frame outside the colouring area.
        var (ax, ay, aw, ah) = AreaPixels();
        for (var i = 0; i < 260; i++)
        {
            double x, y;
            do
            {
                x = rnd.Range(40, PageWidth - 40);
                y = rnd.Range(40, PageHeight - 40);
            } while ((x > ax - 30 && x < ax + aw + 30 && y > ay - 30 && y < ay + ah + 30) || (y > 110 && y < 260 && x > 120 && x < PageWidth - 120));
            var s = rnd.Range(8, 26);
            switch (rnd.Next(0, 3))
            {
                case 0: c.FillCircle(x, y, s, k); break;
                case 1: c.FillPolygon(Star(x, y, s, s * 0.45, 5, rnd.Range(0, 3)), k); break;
                default: c.Ring(x, y, s, 4, k); break;
            }
        }
        c.StrokeRect(24, 24, PageWidth - 48, PageHeight - 48, 12, k);
        c.FillRect(40, 40, 70, 70, k);
        var upper = title.ToUpperInvariant();
        var scale = Math.Clamp((PageWidth - 300) / Math.Max(1, PixelFont.MeasureWidth(upper, 1)), 3, 10);
        c.TextCentered(PageWidth / 2, 150, upper, scale, k);

        // The drawing: a house with a tree, the sun and a hill, in closed outlines.
        c.StrokeRect(ax, ay, aw, ah, 10, k);
        double X(double f) => ax + f * aw;
        double Y(double f) => ay + f * ah;
        var hill = new List<(double, double)>();
        for (var i = 0; i <= 40; i++) hill.Add((X(i / 40.0), Y(0.78 - 0.06 * Math.Sin(i / 40.0 * Math.PI))));
        c.Polyline(hill, 8, k);
        c.Ring(X(0.82), Y(0.15), aw * 0.08, 8, k);
        for (var i = 0; i < 8; i++)
        {
            var a = i * Math.PI / 4;
            c.Line(X(0.82) + Math.Cos(a) * aw * 0.11, Y(0.15) + Math.Sin(a) * aw * 0.11,
                X(0.82) + Math.Cos(a) * aw * 0.15, Y(0.15) + Math.Sin(a) * aw * 0.15, 8, k);
        }
        Outline(c, new[] { (X(0.18), Y(0.45)), (X(0.58), Y(0.45)), (X(0.58), Y(0.76)), (X(0.18), Y(0.76)) });
        Outline(c, new[] { (X(0.13), Y(0.45)), (X(0.38), Y(0.24)), (X(0.63), Y(0.45)) });
        Outline(c, new[] { (X(0.33), Y(0.58)), (X(0.43), Y(0.58)), (X(0.43), Y(0.76)), (X(0.33), Y(0.76)) });
        Outline(c, new[] { (X(0.22), Y(0.52)), (X(0.30), Y(0.52)), (X(0.30), Y(0.62)), (X(0.22), Y(0.62)) });
        Outline(c, new[] { (X(0.47), Y(0.52)), (X(0.55), Y(0.52)), (X(0.55), Y(0.62)), (X(0.47), Y(0.62)) });
        Outline(c, new[] { (X(0.74), Y(0.55)), (X(0.79), Y(0.55)), (X(0.79), Y(0.76)), (X(0.74), Y(0.76)) });
        c.Ring(X(0.765), Y(0.44), aw * 0.11, 8, k);

        var coloured = new Canvas(PageWidth, PageHeight, Rgba.White);
        Array.Copy(c.Pixels, coloured.Pixels, c.Pixels.Length);
        var sky = new Rgba(150, 205, 245);
        coloured.FloodFill((int)X(0.05), (int)Y(0.05), sky);
        coloured.FloodFill((int)X(0.5), (int)Y(0.95), new Rgba(110, 190, 90));
        coloured.FloodFill((int)X(0.82), (int)Y(0.15), new Rgba(255, 215, 60));
        coloured.FloodFill((int)X(0.25), (int)Y(0.70), new Rgba(240, 170, 110));
        coloured.FloodFill((int)X(0.38), (int)Y(0.38), new Rgba(200, 60, 50));
        coloured.FloodFill((int)X(0.38), (int)Y(0.70), new Rgba(130, 80, 40));
        coloured.FloodFill((int)X(0.26), (int)Y(0.57), new Rgba(250, 250, 180));
        coloured.FloodFill((int)X(0.51), (int)Y(0.57), new Rgba(250, 250, 180));
        coloured.FloodFill((int)X(0.765), (int)Y(0.70), new Rgba(120, 80, 50));
        coloured.FloodFill((int)X(0.765), (int)Y(0.40), new Rgba(50, 150, 60));
        return (c, coloured);
    }

    public static (int X, int Y, int W, int H) AreaPixels() =>
        ((int)(ColouringArea.X * PageWidth), (int)(ColouringArea.Y * PageHeight), (int)(ColouringArea.W * PageWidth), (int)(ColouringArea.H * PageHeight));

    private static void Outline(Canvas c, (double X, double Y)[] points) => c.Polyline(points, 8, Rgba.Black, closed: true);

    private static (double X, double Y)[] Polygon(DeterministicRandom rnd, double cx, double cy, double r, int n)
    {
        var start = rnd.Range(0, Math.PI * 2);
        return Enumerable.Range(0, n).Select(i =>
        {
            var a = start + i * 2 * Math.PI / n + rnd.Range(-0.3, 0.3);
            var rr = r * rnd.Range(0.6, 1.0);
            return (cx + Math.Cos(a) * rr, cy + Math.Sin(a) * rr);
        }).ToArray();
    }

    internal static (double X, double Y)[] Star(double cx, double cy, double outer, double inner, int points, double rotation) =>
        Enumerable.Range(0, points * 2).Select(i =>
        {
            var a = rotation + i * Math.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            return (cx + Math.Cos(a) * r, cy + Math.Sin(a) * r);
        }).ToArray();

    private static void Stripes(Canvas c, int x, int y, int w, int h, int period, Rgba colour)
    {
        for (var yy = y; yy < y + h; yy++)
            for (var xx = x; xx < x + w; xx++)
                if ((xx + yy) / Math.Max(2, period / 2) % 2 == 0) c.Set(xx, yy, colour);
    }

    private static void Checker(Canvas c, int x, int y, int w, int h, int cell, Rgba colour)
    {
        for (var yy = 0; yy < h; yy++)
            for (var xx = 0; xx < w; xx++)
                if ((xx / cell + yy / cell) % 2 == 0) c.Set(x + xx, y + yy, colour);
    }
}
