using OpenCvSharp;

namespace ArTolvik.Vision.Desk;

/// <summary>
/// Printable pictures full of trackable detail (shapes, strokes and words at many sizes), made from a seed.
/// They stand in for book pages on the virtual desk when no content is loaded, and serve as targets and
/// distractors in tests.
/// </summary>
public static class SyntheticPage
{
    private static readonly string[] Words =
    {
        "lupo", "drago", "castello", "forest", "river", "Sonne", "Mond", "arbre", "etoile", "barco", "luna",
        "gatto", "mountain", "Haus", "fleur", "perro", "pesce", "tower", "Wolke", "jardin",
    };

    /// <summary>A page picture of the given size (BGR); the same seed always gives the same page.</summary>
    public static Mat Create(int seed, int width = 840, int height = 1188)
    {
        var rng = new Random(seed);
        var page = new Mat(height, width, MatType.CV_8UC3, new Scalar(245, 248, 250));
        Scalar RandomColour() => new(rng.Next(0, 220), rng.Next(0, 220), rng.Next(0, 220));
        int s = Math.Min(width, height);

        // Large soft shapes first, then finer detail on top, so there are corners at every scale.
        for (int i = 0; i < 14; i++)
        {
            var c = new Point(rng.Next(width), rng.Next(height));
            int r = rng.Next(s / 14, s / 5);
            if (rng.Next(2) == 0) Cv2.Circle(page, c, r, RandomColour(), -1, LineTypes.AntiAlias);
            else
            {
                var box = new RotatedRect(new Point2f(c.X, c.Y), new Size2f(r * 2, r * (0.5f + (float)rng.NextDouble())), rng.Next(180));
                var pts = box.Points().Select(p => new Point((int)p.X, (int)p.Y)).ToArray();
                Cv2.FillConvexPoly(page, pts, RandomColour(), LineTypes.AntiAlias);
            }
        }
        for (int i = 0; i < 70; i++)
        {
            var a = new Point(rng.Next(width), rng.Next(height));
            var b = new Point(a.X + rng.Next(-s / 4, s / 4), a.Y + rng.Next(-s / 4, s / 4));
            Cv2.Line(page, a, b, RandomColour(), rng.Next(1, Math.Max(2, s / 120)), LineTypes.AntiAlias);
        }
        for (int i = 0; i < 60; i++)
        {
            var c = new Point(rng.Next(width), rng.Next(height));
            int r = rng.Next(s / 80, s / 25);
            var tri = new[] { new Point(c.X, c.Y - r), new Point(c.X + r, c.Y + r), new Point(c.X - r * 2 / 3, c.Y + r / 2) };
            Cv2.FillConvexPoly(page, tri, RandomColour(), LineTypes.AntiAlias);
        }
        for (int i = 0; i < 45; i++)
        {
            var org = new Point(rng.Next(width * 9 / 10), rng.Next(height / 20, height));
            double scale = s / 900.0 * (0.6 + rng.NextDouble() * 1.8);
            Cv2.PutText(page, Words[rng.Next(Words.Length)], org, (HersheyFonts)rng.Next(0, 8), scale, RandomColour(), Math.Max(1, (int)(scale * 2)), LineTypes.AntiAlias);
        }
        // A printed border helps the eye, not the tracker; pages in books have one too.
        Cv2.Rectangle(page, new Rect(s / 60, s / 60, width - s / 30, height - s / 30), new Scalar(40, 40, 40), Math.Max(2, s / 200));
        return page;
    }
}
