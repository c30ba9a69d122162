/*
 * Paints whole A4 pages straight onto a Canvas: Tracker builds a story page, Colouring builds an
 * outline page and its filled-in twin. Each seeds one DeterministicRandom from a prefix and the
 * seed name and takes its random values from that single sequence, so the number and order of
 * draws are part of the result: one draw added or moved shifts what comes after it. Shapes overlap
 * in painting order, far things first and outlines after fills. Scene and Star are shared with the
 * covers and icons, and the helpers at the end paint flowers, tiles and closed outlines.
 */
namespace ArTolvik.Content.Art;

/// <summary>
/// Printable pages. Tracker pages are picture-book scenes (sky, hills, trees, a house, flowers) drawn
/// with outlines, with a title ribbon, a strip of pattern tiles and lines of story text: dense with
/// corners, edges and blobs at many scales and with no symmetry, which is what a feature tracker needs to
/// find and orient them; colouring pages are line art with a
/// detailed frame (the frame keeps them trackable while the child colours the middle).
/// </summary>
public static class PageArt
{
    /// <summary>A4 at 150 dpi; the page is printed 0.21 m wide.</summary>
    public const int PageWidth = 1240;
    public const int PageHeight = 1754;
    /// <summary>
    /// Belongs together with PageWidth: 0.21 m over 1240 pixels is about 0.17 mm per pixel, so
    /// changing one alone changes the printed scale.
    /// </summary>
    public const double PhysicalWidthMetres = 0.21;

    /// <summary>The coloured area of a colouring page, as fractions of the page (left, top, width, height).</summary>
    public static readonly (double X, double Y, double W, double H) ColouringArea = (0.12, 0.16, 0.76, 0.66);

    /// <summary>
    /// Picked by index, so adding, removing or reordering words changes the story text of existing
    /// pages. The pictures stay as they are, because the story is the last thing Tracker takes from
    /// its generator.
    /// </summary>
    private static readonly string[] StoryWords =
    {
        "c'era", "una", "volta", "nel", "bosco", "un", "piccolo", "amico", "che", "cantava", "sotto", "le", "stelle",
        "il", "sole", "sorrideva", "alla", "volpe", "e", "al", "lupo", "la", "luna", "guardava", "giardino", "fiori",
        "casa", "colline", "vento", "gioco", "sera", "mattina", "albero", "uccellino", "fiume", "ponte", "insieme",
    };

    /// <summary>
    /// The seed holds the seed name alone; title and page number never touch the generator, so two
    /// pages with the same seed name share their picture, tiles and story text. The drawing order
    /// is washes, grain, ribbon, scene, tiles, story and frame.
    /// </summary>
    public static Canvas Tracker(string seedName, string title, int pageNumber)
    {
        var rnd = new DeterministicRandom("page:" + seedName);
        var c = new Canvas(PageWidth, PageHeight, Rgba.Paper);
        var baseHue = rnd.Range(0, 360);
        var ink = Rgba.FromHsv(baseHue, 0.55, 0.18);

        // Soft watercolour washes on the paper, then a grain so no area is flat.
        for (var i = 0; i < 14; i++)
            c.FillRadialGradient(rnd.Range(0, PageWidth), rnd.Range(0, PageHeight), rnd.Range(120, 320),
                Rgba.FromHsv(baseHue + rnd.Range(-40, 40), 0.22, 0.97), Rgba.FromHsv(baseHue, 0.22, 0.97) with { A = 0 });
        c.Grain(rnd, 4);

        // Title ribbon.
        var band = Rgba.FromHsv(baseHue, 0.7, 0.62);
        // The darker shape goes down first, 8 pixels lower than the band, and shows below it as a
        // shadow.
        c.FillRoundRect(64, 64, PageWidth - 128, 150, 40, Rgba.FromHsv(baseHue, 0.7, 0.35));
        c.FillRoundRect(60, 56, PageWidth - 120, 146, 38, band);
        c.FillLinearGradient(100, 64, PageWidth - 200, 50, Rgba.White with { A = 70 }, Rgba.White with { A = 0 });
        var upper = title.ToUpperInvariant();
        // Largest whole scale that fits 980 pixels, held between 3 and 11: a title 120 wide at
        // scale 1 gets 980 / 120 = 8. Max guards the division when the measured width is 0.
        var scale = Math.Clamp((PageWidth - 260) / Math.Max(1, PixelFont.MeasureWidth(upper, 1)), 3, 11);
        // Shadow copy of the title, 4 pixels right and 8 down. The white copy must follow it,
        // centred on y = 129, the middle of the band (56 + 146 / 2).
        c.TextCentered(PageWidth / 2 + 4, 133 - PixelFont.GlyphHeight * scale / 2 + 4, upper, scale, Rgba.FromHsv(baseHue, 0.7, 0.3));
        c.TextCentered(PageWidth / 2, 129 - PixelFont.GlyphHeight * scale / 2, upper, scale, Rgba.White);

        // The picture: a little world under a sky, drawn with outlines as in a picture book.
        var (px, py, pw, ph) = (80, 250, PageWidth - 160, 900);
        // Scene paints beyond its rectangle, so the clip is needed; it ends with this statement,
        // which leaves the border below uncut.
        using (c.ClipTo(px, py, pw, ph)) Scene(c, rnd, baseHue, px, py, pw, ph, ink);
        c.StrokeRect(px, py, pw, ph, 8, ink);

        // A strip of small pattern tiles: each one its own little picture.
        for (var i = 0; i < 10; i++)
        {
            // Ten tiles of 96 with gaps of 13: the last one starts at 1061 and ends at 1157, just
            // inside the picture's right edge at 1160.
            var tx = 80 + i * 109; var ty = 1190;
            // Steps of 36 degrees take the ten tiles once round the colour circle.
            var tileColour = Rgba.FromHsv(baseHue + i * 36, 0.7, 0.6);
            c.FillRoundRect(tx, ty, 96, 96, 16, Rgba.White);
            // The upper bound is exclusive, so the values are 0 to 3 and the default case is the
            // fourth pattern. The cases take different numbers of draws, so changing one alters
            // the tiles after it and the story.
            switch (rnd.Next(0, 4))
            {
                case 0: Checker(c, tx + 8, ty + 8, 80, 80, rnd.Next(8, 20), tileColour); break;
                case 1: Stripes(c, tx + 8, ty + 8, 80, 80, rnd.Next(6, 16), tileColour); break;
                case 2: Flower(c, tx + 48, ty + 48, 30, tileColour, Rgba.FromHsv(baseHue + 60, 0.8, 0.95), ink); break;
                default:
                    // Centres lie between 18 and 78 and radii stay below 14, so the dots keep
                    // within 4 to 92 of the 96-pixel tile.
                    for (var k = 0; k < 6; k++) c.FillCircle(tx + rnd.Range(18, 78), ty + rnd.Range(18, 78), rnd.Range(5, 14), tileColour);
                    break;
            }
            c.Polyline(new[] { (tx + 2.0, ty + 2.0), (tx + 94.0, ty + 2.0), (tx + 94.0, ty + 94.0), (tx + 2.0, ty + 94.0) }, 4, ink, closed: true);
        }

        // A few lines of the story, set in the book's own type.
        for (var line = 0; line < 10; line++)
        {
            // Ten lines, 30 pixels apart, from y = 1320 to 1590; the first is indented by 40.
            var y = 1320.0 + line * 30;
            var x = 92.0 + (line == 0 ? 40 : 0);
            while (true)
            {
                var word = rnd.Pick(StoryWords);
                var size = 24.0;
                // A word that would pass x = 1130 ends the line and is dropped, not carried over,
                // though its draw is already spent. Measuring and drawing must use the same size,
                // or lines would overrun or stop short.
                if (x + Canvas.MeasureWords(word, size) > PageWidth - 110) break;
                x += c.Words(x, y, word, size, ink) + 11;
            }
        }
        c.Text(PageWidth - 200, PageHeight - 110, "P " + pageNumber, 6, ink);

        // Frame with a different mark in each corner, so the page has one upright orientation.
        c.StrokeRect(24, 24, PageWidth - 48, PageHeight - 48, 12, ink);
        // Square at top left, circle at top right, triangle at bottom left; the bottom right
        // corner is told apart by having no such mark.
        c.FillRoundRect(40, 40, 70, 70, 10, ink);
        c.FillCircle(PageWidth - 75, 75, 35, ink);
        c.FillPolygon(new[] { (40.0, PageHeight - 40.0), (110.0, PageHeight - 40.0), (40.0, PageHeight - 110.0) }, ink);
        return c;
    }

    /// <summary>Sky, sun and clouds, rolling hills, trees, a house, flowers and birds, placed by the seed.</summary>
    internal static void Scene(Canvas c, DeterministicRandom rnd, double hue, int px, int py, int pw, int ph, Rgba ink)
    {
        // Positions follow the given rectangle, but many sizes are fixed, such as the sun's radius
        // of 55 to 80 and the line widths. A caller wanting a smaller picture therefore scales the
        // canvas, as Cover does, rather than passing a smaller rectangle. Callers must also set a
        // clip, since hills, stems and trees can cross the edges.
        double skyHue = 200 + rnd.Range(-25, 25);
        c.FillLinearGradient(px, py, pw, ph * 0.7, Rgba.FromHsv(skyHue, 0.55, 0.92), Rgba.FromHsv(skyHue - 20, 0.18, 1.0));
        // The sun with a glow and rays.
        double sx = px + pw * rnd.Range(0.6, 0.85), sy = py + ph * rnd.Range(0.12, 0.22), sr = rnd.Range(55, 80);
        c.FillRadialGradient(sx, sy, sr * 2.4, new Rgba(255, 240, 170, 200), new Rgba(255, 240, 170, 0));
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays, 30 degrees apart. The jitter of 0.1 radian is under 6 degrees either
            // way, so neighbouring rays cannot meet or change places.
            var a = i * Math.PI / 6 + rnd.Range(-0.1, 0.1);
            c.Line(sx + Math.Cos(a) * sr * 1.25, sy + Math.Sin(a) * sr * 1.25, sx + Math.Cos(a) * sr * 1.7, sy + Math.Sin(a) * sr * 1.7, 7, new Rgba(245, 170, 40));
        }
        c.FillCircle(sx, sy, sr, new Rgba(255, 206, 60));
        c.Ring(sx, sy, sr, 5, ink);
        c.FillCircle(sx - sr * 0.3, sy - sr * 0.1, sr * 0.09, ink);
        c.FillCircle(sx + sr * 0.3, sy - sr * 0.1, sr * 0.09, ink);
        // y grows downwards, so the lower middle point turns the mouth into a smile.
        c.Curve(new[] { (sx - sr * 0.4, sy + sr * 0.25), (sx, sy + sr * 0.5), (sx + sr * 0.4, sy + sr * 0.25) }, 5, ink);
        // The sky is never empty: sparkles, little swirls of wind and dots, each its own size and tilt,
        // so even a corner of sky can be recognised.
        for (var i = 0; i < 70; i++)
        {
            // Position and size are drawn before the kind. A star and a dot each take one more
            // draw and a swirl takes none, so altering a case moves everything painted later in
            // the scene.
            double x = px + rnd.Range(10, pw - 10), y = py + rnd.Range(10, ph * 0.5), r = rnd.Range(4, 12);
            switch (rnd.Next(0, 3))
            {
                case 0: c.FillPolygon(Star(x, y, r, r * 0.4, 4, rnd.Range(0, 1.5)), Rgba.White); break;
                case 1: c.Curve(new[] { (x - r * 2, y), (x - r, y - r * 0.6), (x, y), (x + r, y + r * 0.6), (x + r * 2, y) }, 3, Rgba.FromHsv(skyHue, 0.35, 0.98)); break;
                default: c.FillCircle(x, y, r * 0.5, Rgba.FromHsv(skyHue + rnd.Range(-30, 30), 0.3, 1.0)); break;
            }
        }
        // Clouds, outlined.
        for (var i = 0; i < 4; i++)
        {
            double cx = px + pw * rnd.Range(0.08, 0.9), cy = py + ph * rnd.Range(0.08, 0.35), w = rnd.Range(60, 110);
            // The rings of the five puffs come first and the white discs second, so the discs hide
            // the ring parts inside neighbouring puffs and one outline remains round the cloud.
            // Both loops must keep the same formulas. With w = 100, the outer puffs have radius 35
            // and the middle one has radius 50 and sits 30 higher.
            for (var k = 0; k < 5; k++)
                c.Ring(cx + (k - 2) * w * 0.35, cy - Math.Sin(k / 4.0 * Math.PI) * w * 0.3, w * (0.35 + 0.15 * Math.Sin(k / 4.0 * Math.PI)), 6, Rgba.FromHsv(skyHue, 0.3, 0.75));
            for (var k = 0; k < 5; k++)
                c.FillCircle(cx + (k - 2) * w * 0.35, cy - Math.Sin(k / 4.0 * Math.PI) * w * 0.3, w * (0.35 + 0.15 * Math.Sin(k / 4.0 * Math.PI)), Rgba.White);
        }
        // Birds.
        for (var i = 0; i < 5; i++)
        {
            double bx = px + pw * rnd.Range(0.1, 0.6), by = py + ph * rnd.Range(0.1, 0.4), bw = rnd.Range(14, 26);
            c.Curve(new[] { (bx - bw, by - bw * 0.4), (bx - bw * 0.4, by - bw * 0.5), (bx, by) }, 4, ink);
            c.Curve(new[] { (bx, by), (bx + bw * 0.4, by - bw * 0.5), (bx + bw, by - bw * 0.4) }, 4, ink);
        }
        // Three rows of hills, far to near, each greener and darker.
        for (var row = 0; row < 3; row++)
        {
            // Base lines at 0.50, 0.63 and 0.76 of the height. Each row is painted over the one
            // before, which makes the lowest hill the nearest.
            double baseY = py + ph * (0.5 + row * 0.13);
            // The outline starts in the bottom left corner and ends in the bottom right one, so
            // the closed shape fills everything below the ridge.
            var pts = new List<(double, double)> { (px, py + ph) };
            // Nine ridge points, each lifted by 0 to 0.12 of the height, up to 108 pixels for a
            // height of 900. The phase is drawn anew for each point, which makes the ridge uneven
            // instead of a regular wave.
            for (var i = 0; i <= 8; i++) pts.Add((px + pw * i / 8.0, baseY - Math.Abs(Math.Sin(i * 0.9 + rnd.Range(0, 3))) * ph * rnd.Range(0.05, 0.12)));
            pts.Add((px + pw, py + ph));
            c.Curve(pts, 5, ink, closed: true, fill: Rgba.FromHsv(100 + row * 12 + rnd.Range(-10, 10), 0.45 + row * 0.1, 0.85 - row * 0.12));
            // Tufts of grass and a stipple of leaves and seeds over each hill.
            for (var g = 0; g < 60; g++)
            {
                // Tufts reach 0.12 of the height below the base line, and the next row rises over
                // the lowest of them, so they must be painted inside the row loop.
                double gx = px + rnd.Range(10, pw - 10), gy = baseY + rnd.Range(0, ph * 0.12);
                c.Line(gx, gy, gx + rnd.Range(-6, 6), gy - rnd.Range(10, 22), 3, Rgba.FromHsv(110, 0.6, 0.4 - row * 0.08));
                c.Line(gx + 6, gy, gx + 6 + rnd.Range(-8, 8), gy - rnd.Range(8, 16), 3, Rgba.FromHsv(110, 0.6, 0.4 - row * 0.08));
            }
            for (var d = 0; d < 90; d++)
            {
                double dx = px + rnd.Range(5, pw - 5), dy = baseY + rnd.Range(-ph * 0.02, ph * 0.16);
                c.FillEllipse(dx, dy, rnd.Range(2, 6), rnd.Range(2, 4), Rgba.FromHsv(rnd.Range(40, 130), rnd.Range(0.4, 0.8), rnd.Range(0.35, 0.95)));
            }
        }
        // A path winding to the front.
        c.Curve(new[] { (px + pw * 0.45, py + ph * 0.62), (px + pw * 0.38, py + ph * 0.75), (px + pw * 0.5, py + ph * 0.88), (px + pw * 0.42, py + ph * 1.0) }, 46, new Rgba(235, 205, 150));
        // A house.
        double hx = px + pw * rnd.Range(0.1, 0.3), hy = py + ph * 0.56, hw = pw * 0.2, hh = ph * 0.16;
        // The fill drops fractions while the outline keeps them; the outline, 5 wide and painted
        // afterwards, covers the small difference at the edges.
        c.FillRect((int)hx, (int)hy, (int)hw, (int)hh, Rgba.FromHsv(hue + 30, 0.35, 0.97));
        c.Polyline(new[] { (hx, hy), (hx + hw, hy), (hx + hw, hy + hh), (hx, hy + hh) }, 5, ink, closed: true);
        var roof = new[] { (hx - hw * 0.1, hy), (hx + hw / 2, hy - hh * 0.8), (hx + hw * 1.1, hy) };
        c.FillPolygon(roof, Rgba.FromHsv(hue + 180 + rnd.Range(-20, 20), 0.7, 0.75));
        c.Polyline(roof, 5, ink, closed: true);
        c.FillRoundRect(hx + hw * 0.42, hy + hh * 0.45, hw * 0.18, hh * 0.55, 8, Rgba.FromHsv(hue + 20, 0.6, 0.5));
        for (var k = 0; k < 2; k++)
        {
            // Across the wall, the windows take 0.12 to 0.32 and 0.68 to 0.88, leaving the door
            // its place from 0.42 to 0.60.
            double wx = hx + hw * (0.12 + k * 0.56), wy = hy + hh * 0.2;
            c.FillRect((int)wx, (int)wy, (int)(hw * 0.2), (int)(hh * 0.3), new Rgba(255, 240, 160));
            c.Polyline(new[] { (wx, wy), (wx + hw * 0.2, wy), (wx + hw * 0.2, wy + hh * 0.3), (wx, wy + hh * 0.3) }, 4, ink, closed: true);
            c.Line(wx + hw * 0.1, wy, wx + hw * 0.1, wy + hh * 0.3, 3, ink);
        }
        // Trees of different kinds.
        for (var i = 0; i < 5; i++)
        {
            double tx = px + pw * rnd.Range(0.05, 0.95), ty = py + ph * rnd.Range(0.58, 0.8), ts = rnd.Range(45, 85);
            c.FillRect((int)(tx - ts * 0.12), (int)(ty - ts * 0.2), (int)(ts * 0.24), (int)(ts * 0.9), new Rgba(130, 85, 50));
            // Left open at the top, because the foliage painted next covers the trunk's upper end:
            // the round crown reaches down to ty + 0.1 ts and the pine to ty, both below the
            // trunk's top at ty - 0.2 ts.
            c.Polyline(new[] { (tx - ts * 0.12, ty - ts * 0.2), (tx - ts * 0.12, ty + ts * 0.7), (tx + ts * 0.12, ty + ts * 0.7), (tx + ts * 0.12, ty - ts * 0.2) }, 4, ink);
            var leaf = Rgba.FromHsv(95 + rnd.Range(-25, 35), 0.6, rnd.Range(0.5, 0.75));
            if (rnd.Next(0, 2) == 0)
            {
                c.FillCircle(tx, ty - ts * 0.6, ts * 0.7, leaf);
                c.Ring(tx, ty - ts * 0.6, ts * 0.7, 4, ink);
                // The fruit stays inside the crown: the farthest centre is about 0.57 ts away (0.4
                // times the root of 2), and with its own 0.08 that is 0.65, below the radius of
                // 0.7.
                for (var k = 0; k < 5; k++) c.FillCircle(tx + rnd.Range(-ts * 0.4, ts * 0.4), ty - ts * 0.6 + rnd.Range(-ts * 0.4, ts * 0.4), ts * 0.08, new Rgba(220, 50, 60));
            }
            else
            {
                var pine = new[] { (tx - ts * 0.6, ty), (tx, ty - ts * 1.6), (tx + ts * 0.6, ty) };
                c.FillPolygon(pine, leaf);
                c.Polyline(pine, 4, ink, closed: true);
            }
        }
        // Flowers and stones in the front.
        for (var i = 0; i < 26; i++)
        {
            double fx = px + rnd.Range(20, pw - 20), fy = py + ph * rnd.Range(0.82, 0.97), fs = rnd.Range(10, 22);
            // One value in four gives a stone, which skips the stem and the flower.
            if (rnd.Next(0, 4) == 0)
            {
                c.FillEllipse(fx, fy, fs * 1.3, fs * 0.8, Rgba.FromHsv(30, 0.1, rnd.Range(0.55, 0.8)));
                continue;
            }
            // The stem goes first so that the blossom covers its top. In a scene 900 high it can
            // reach 873 + 44 = 917, where the caller's clip cuts it.
            c.Line(fx, fy, fx, fy + fs * 2, 3, new Rgba(60, 130, 60));
            Flower(c, fx, fy, fs, Rgba.FromHsv(hue + rnd.Range(-120, 120), 0.65, 0.95), new Rgba(255, 210, 60), ink);
        }
        // Butterflies.
        for (var i = 0; i < 3; i++)
        {
            double bx = px + pw * rnd.Range(0.1, 0.9), by = py + ph * rnd.Range(0.45, 0.75), bs = rnd.Range(14, 22);
            var wing = Rgba.FromHsv(hue + rnd.Range(0, 360), 0.7, 0.95);
            // Two larger upper wings and two smaller lower ones, mirrored about bx; the body line
            // comes last to cover the place where they meet.
            c.FillEllipse(bx - bs * 0.7, by - bs * 0.3, bs * 0.7, bs * 0.5, wing);
            c.FillEllipse(bx + bs * 0.7, by - bs * 0.3, bs * 0.7, bs * 0.5, wing);
            c.FillEllipse(bx - bs * 0.5, by + bs * 0.4, bs * 0.45, bs * 0.35, wing);
            c.FillEllipse(bx + bs * 0.5, by + bs * 0.4, bs * 0.45, bs * 0.35, wing);
            c.Line(bx, by - bs * 0.6, bx, by + bs * 0.7, 4, ink);
        }
    }

    /// <summary>
    /// Five petals, 72 degrees apart. Their centres lie at 0.55 of size and their radius is 0.45,
    /// so size is the radius of the whole flower: the tile flower of size 30, centred at 48, spans
    /// 18 to 78.
    /// </summary>
    private static void Flower(Canvas c, double x, double y, double size, Rgba petal, Rgba heart, Rgba ink)
    {
        for (var k = 0; k < 5; k++)
        {
            var a = k * Math.PI * 2 / 5;
            c.FillCircle(x + Math.Cos(a) * size * 0.55, y + Math.Sin(a) * size * 0.55, size * 0.45, petal);
        }
        c.FillCircle(x, y, size * 0.35, heart);
        c.Ring(x, y, size * 0.35, 2, ink);
    }

    /// <summary>A colouring page (black outlines on white, detailed frame) and the same page coloured in.</summary>
    public static (Canvas LineArt, Canvas Coloured) Colouring(string seedName, string title)
    {
        // The seed decides just the marks of the frame; the house, tree, sun and hill have fixed
        // places, so that part is the same for all seed names.
        var rnd = new DeterministicRandom("colouring:" + seedName);
        var c = new Canvas(PageWidth, PageHeight, Rgba.White);
        var k = Rgba.Black;

        // Patterned frame outside the colouring area.
        var (ax, ay, aw, ah) = AreaPixels();
        for (var i = 0; i < 260; i++)
        {
            double x, y;
            // Draws again until the centre lies outside the drawing area widened by 30 and outside
            // the title's band. Discs and stars have a radius below 26, so they stop short of the
            // area. Each rejected pair uses two draws, so changing these limits rearranges the
            // marks that follow.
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
        // X and Y turn fractions of the drawing area into page pixels. The outlines and the fill
        // points below share these fractions, so a shape that is moved needs its fill point moved
        // too.
        double X(double f) => ax + f * aw;
        double Y(double f) => ay + f * ah;
        var hill = new List<(double, double)>();
        // An arch from 0.78 at both sides to 0.72 in the middle. It spans the full width and meets
        // the border at both ends, which closes off the ground from the sky for the fills.
        for (var i = 0; i <= 40; i++) hill.Add((X(i / 40.0), Y(0.78 - 0.06 * Math.Sin(i / 40.0 * Math.PI))));
        c.Polyline(hill, 8, k);
        c.Ring(X(0.82), Y(0.15), aw * 0.08, 8, k);
        for (var i = 0; i < 8; i++)
        {
            // The rays begin at 0.11 of the width, clear of the ring at 0.08, so they do not
            // divide the sun. The one to the right ends at 0.97, inside the border.
            var a = i * Math.PI / 4;
            c.Line(X(0.82) + Math.Cos(a) * aw * 0.11, Y(0.15) + Math.Sin(a) * aw * 0.11,
                X(0.82) + Math.Cos(a) * aw * 0.15, Y(0.15) + Math.Sin(a) * aw * 0.15, 8, k);
        }
        Outline(c, new[] { (X(0.18), Y(0.45)), (X(0.58), Y(0.45)), (X(0.58), Y(0.76)), (X(0.18), Y(0.76)) });
        // The eaves lie on the wall's top edge at 0.45, so one line separates the two fills; the
        // roof overhangs by 0.05 on each side and its tip at 0.38 is centred over the wall.
        Outline(c, new[] { (X(0.13), Y(0.45)), (X(0.38), Y(0.24)), (X(0.63), Y(0.45)) });
        Outline(c, new[] { (X(0.33), Y(0.58)), (X(0.43), Y(0.58)), (X(0.43), Y(0.76)), (X(0.33), Y(0.76)) });
        Outline(c, new[] { (X(0.22), Y(0.52)), (X(0.30), Y(0.52)), (X(0.30), Y(0.62)), (X(0.22), Y(0.62)) });
        Outline(c, new[] { (X(0.47), Y(0.52)), (X(0.55), Y(0.52)), (X(0.55), Y(0.62)), (X(0.47), Y(0.62)) });
        Outline(c, new[] { (X(0.74), Y(0.55)), (X(0.79), Y(0.55)), (X(0.79), Y(0.76)), (X(0.74), Y(0.76)) });
        c.Ring(X(0.765), Y(0.44), aw * 0.11, 8, k);

        var coloured = new Canvas(PageWidth, PageHeight, Rgba.White);
        // Copies the pixels into a second canvas of the same size, so the fills leave the line art
        // untouched. It has to come after the last outline and before the first fill.
        Array.Copy(c.Pixels, coloured.Pixels, c.Pixels.Length);
        var sky = new Rgba(150, 205, 245);
        // Each fill spreads from its point until the black lines stop it, so the point must lie
        // inside its shape and off the lines, and a gap in an outline would let the colour run
        // out. This one starts about 47 pixels in from the left border.
        coloured.FloodFill((int)X(0.05), (int)Y(0.05), sky);
        coloured.FloodFill((int)X(0.5), (int)Y(0.95), new Rgba(110, 190, 90));
        coloured.FloodFill((int)X(0.82), (int)Y(0.15), new Rgba(255, 215, 60));
        // The wall's point sits below the left window, which ends at 0.62, left of the door, which
        // starts at 0.33, and above the hill line, which runs at about 0.74 there.
        coloured.FloodFill((int)X(0.25), (int)Y(0.70), new Rgba(240, 170, 110));
        coloured.FloodFill((int)X(0.38), (int)Y(0.38), new Rgba(200, 60, 50));
        coloured.FloodFill((int)X(0.38), (int)Y(0.70), new Rgba(130, 80, 40));
        coloured.FloodFill((int)X(0.26), (int)Y(0.57), new Rgba(250, 250, 180));
        coloured.FloodFill((int)X(0.51), (int)Y(0.57), new Rgba(250, 250, 180));
        coloured.FloodFill((int)X(0.765), (int)Y(0.70), new Rgba(120, 80, 50));
        coloured.FloodFill((int)X(0.765), (int)Y(0.40), new Rgba(50, 150, 60));
        return (c, coloured);
    }

    /// <summary>
    /// Each value is cut to a whole number separately, giving (148, 280, 942, 1157). Colouring
    /// places its drawing with this result, so the drawing moves with ColouringArea.
    /// </summary>
    public static (int X, int Y, int W, int H) AreaPixels() =>
        ((int)(ColouringArea.X * PageWidth), (int)(ColouringArea.Y * PageHeight), (int)(ColouringArea.W * PageWidth), (int)(ColouringArea.H * PageHeight));

    /// <summary>
    /// Joins the last point back to the first; without that closing side the flood fills would
    /// leak.
    /// </summary>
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

    /// <summary>
    /// Returns twice as many corners as points, alternating outer and inner radius and starting
    /// with an outer one at the rotation angle. Five points give ten corners 36 degrees apart, and
    /// a rotation of -π/2 sets the first tip straight up.
    /// </summary>
    internal static (double X, double Y)[] Star(double cx, double cy, double outer, double inner, int points, double rotation) =>
        Enumerable.Range(0, points * 2).Select(i =>
        {
            var a = rotation + i * Math.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            return (cx + Math.Cos(a) * r, cy + Math.Sin(a) * r);
        }).ToArray();

    /// <summary>
    /// Diagonal bands: pixels with the same xx + yy share a band, and every second band is painted
    /// while the rest keep what is below. A band is half the period, at least 2, so 15 gives 7. The
    /// sum uses canvas coordinates, so the phase depends on where the tile lies.
    /// </summary>
    private static void Stripes(Canvas c, int x, int y, int w, int h, int period, Rgba colour)
    {
        for (var yy = y; yy < y + h; yy++)
            for (var xx = x; xx < x + w; xx++)
                if ((xx + yy) / Math.Max(2, period / 2) % 2 == 0) c.Set(xx, yy, colour);
    }

    /// <summary>
    /// Counts cells from the tile's own corner, so the top left cell is painted. Cells at the far
    /// edges are cut when the size does not divide evenly: 80 with cells of 19 leaves a strip of 4.
    /// The cell size must not be zero; Tracker passes 8 to 19.
    /// </summary>
    private static void Checker(Canvas c, int x, int y, int w, int h, int cell, Rgba colour)
    {
        for (var yy = 0; yy < h; yy++)
            for (var xx = 0; xx < w; xx++)
                if ((xx / cell + yy / cell) % 2 == 0) c.Set(x + xx, y + yy, colour);
    }
}
