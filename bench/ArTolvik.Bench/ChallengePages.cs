using ArTolvik.Content.Art;
using OpenCvSharp;

namespace ArTolvik.Bench;

/// <summary>
/// Target pictures for the tracking benchmark: a picture page of the demo book as printed, and two pages a
/// tracker finds hard: one that is nearly all text, and one of a repeated pattern with only small
/// differences between its tiles.
/// </summary>
public static class ChallengePages
{
    private static readonly string[] Words =
    {
        "c'era", "una", "volta", "un", "piccolo", "drago", "che", "viveva", "nel", "bosco", "once", "upon", "a", "time",
        "the", "little", "fox", "ran", "over", "hill", "and", "river", "le", "loup", "dans", "la", "forêt", "der", "Mond",
        "schien", "hell", "el", "gato", "duerme", "sotto", "stelle", "castle", "tower", "garden", "morning", "sera",
    };

    public static Mat BookPage(string seedName, string title) => ToMat(PageArt.Tracker(seedName, title, 3));

    public static Mat ToMat(Canvas canvas)
    {
        using var rgba = Mat.FromPixelData(canvas.Height, canvas.Width, MatType.CV_8UC4, canvas.Pixels);
        var bgr = new Mat();
        Cv2.CvtColor(rgba, bgr, ColorConversionCodes.RGBA2BGR);
        return bgr;
    }

    /// <summary>A tale page: a title and justified paragraphs of small type, a page number; no picture.</summary>
    public static Mat Text(int seed, int width = 840, int height = 1188)
    {
        var rng = new Random(seed);
        var page = new Mat(height, width, MatType.CV_8UC3, new Scalar(232, 243, 248));
        Cv2.PutText(page, "Il drago e la luna", new Point(width / 8, height / 11), HersheyFonts.HersheyTriplex, 1.6, new Scalar(40, 40, 120), 3, LineTypes.AntiAlias);
        int left = width / 12, right = width - width / 12, y = height / 7, line = 26;
        while (y < height - height / 12)
        {
            if (rng.Next(9) == 0) { y += line; continue; } // paragraph break
            int x = left + (rng.Next(6) == 0 ? 30 : 0);
            while (true)
            {
                string w = Words[rng.Next(Words.Length)];
                var size = Cv2.GetTextSize(w, HersheyFonts.HersheyComplex, 0.62, 1, out _);
                if (x + size.Width > right) break;
                Cv2.PutText(page, w, new Point(x, y), HersheyFonts.HersheyComplex, 0.62, new Scalar(30, 30, 30), 1, LineTypes.AntiAlias);
                x += size.Width + 9;
            }
            y += line;
        }
        Cv2.PutText(page, (seed % 90 + 3).ToString(), new Point(width / 2 - 10, height - 30), HersheyFonts.HersheyComplex, 0.7, new Scalar(30, 30, 30), 1, LineTypes.AntiAlias);
        return page;
    }

    /// <summary>
    /// An endpaper: one motif repeated over the whole page (tiles differ only in a shade and a small mark),
    /// with the book's title on a label in the upper part.
    /// </summary>
    public static Mat Pattern(int seed, int width = 840, int height = 1188)
    {
        var rng = new Random(seed);
        var page = new Mat(height, width, MatType.CV_8UC3, new Scalar(225, 240, 250));
        int tile = width / 7;
        for (int ty = 0; ty * tile < height; ty++)
        for (int tx = 0; tx * tile < width; tx++)
        {
            int cx = tx * tile + tile / 2 + (ty % 2) * tile / 2, cy = ty * tile + tile / 2;
            var petal = new Scalar(60 + rng.Next(40), 80 + rng.Next(40), 200 + rng.Next(40));
            for (int k = 0; k < 6; k++)
            {
                double a = k * Math.PI / 3;
                Cv2.Ellipse(page, new Point(cx + (int)(Math.Cos(a) * tile * 0.2), cy + (int)(Math.Sin(a) * tile * 0.2)),
                    new Size(tile / 8, tile / 14), k * 60, 0, 360, petal, -1, LineTypes.AntiAlias);
            }
            Cv2.Circle(page, new Point(cx, cy), tile / 12, new Scalar(40, 170, 230), -1, LineTypes.AntiAlias);
            Cv2.Line(page, new Point(cx - tile / 2, cy + tile / 2), new Point(cx + tile / 2, cy + tile / 2), new Scalar(120, 160, 90), 2, LineTypes.AntiAlias);
            if (rng.Next(4) == 0) Cv2.Circle(page, new Point(cx + tile / 3, cy - tile / 3), tile / 16, new Scalar(90, 140, 60), -1, LineTypes.AntiAlias);
        }
        var label = new Rect(width / 5, height / 9, width * 3 / 5, height / 9);
        Cv2.Rectangle(page, label, new Scalar(245, 250, 252), -1);
        Cv2.Rectangle(page, label, new Scalar(60, 90, 140), 4);
        Cv2.PutText(page, "Fiori di carta", new Point(label.X + 30, label.Y + label.Height * 2 / 3), HersheyFonts.HersheyTriplex, 1.5, new Scalar(60, 60, 140), 3, LineTypes.AntiAlias);
        Cv2.Rectangle(page, new Rect(10, 10, width - 20, height - 20), new Scalar(60, 90, 140), 6);
        return page;
    }
}
