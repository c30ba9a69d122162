/*
 * Draws covers, badge icons, clip frames and language flags, each on a new Canvas that is handed
 * to the caller. Cover, Icon and VideoFrame seed their own DeterministicRandom from a prefix plus
 * the seed name, so equal arguments repeat a picture while one name gives the three kinds
 * different sequences. Cover borrows PageArt.Scene for its landscape and Icon borrows PageArt.Star
 * for its fallback shape, so a change to either shows up here too. Later shapes paint over earlier
 * ones, and nothing is kept between calls.
 */
namespace ArTolvik.Content.Art;

/// <summary>Covers, store pictures, trackerless icons and video frames.</summary>
public static class MenuArt
{
    public static Canvas Cover(string seedName, string title, int size = 512)
    {
        // One generator supplies the hue and then the landscape, so an extra draw before Scene
        // would change the picture of existing seed names.
        var rnd = new DeterministicRandom("cover:" + seedName);
        var hue = rnd.Range(0, 360);
        var c = new Canvas(size, size, Rgba.White);
        var ink = Rgba.FromHsv(hue, 0.55, 0.18);
        // A picture-book landscape fills the cover; the title sits on a rounded label over its lower part.
        // Laid out at page scale, so the cover shows the same world as the pages of the book.
        using (c.ClipTo(0, 0, size, size))
        using (c.ScaledBy(size / 900.0))
            PageArt.Scene(c, rnd, hue, 0, 0, 900, 900, ink);
        // The scaling ended with the using above, so the label is measured in real pixels: at size
        // 512 it starts at about (31, 338) and is about 451 by 113.
        double lx = size * 0.06, ly = size * 0.66, lw = size * 0.88, lh = size * 0.22;
        c.FillRoundRect(lx + size * 0.01, ly + size * 0.015, lw, lh, size * 0.05, new Rgba(0, 0, 0, 70));
        c.FillRoundRect(lx, ly, lw, lh, size * 0.05, new Rgba(255, 252, 244, 235));
        var upper = title.ToUpperInvariant();
        // Whole-number fit: at size 512 there are 409 pixels for the title, so a width of 60 at
        // scale 1 gives scale 6. Max avoids division by zero when the measured width is 0, and the
        // lower bound of 2 wins over the fit.
        var scale = Math.Clamp((int)(lw - size * 0.08) / Math.Max(1, PixelFont.MeasureWidth(upper, 1)), 2, 8);
        c.TextCentered(size / 2, (int)(ly + lh / 2) - PixelFont.GlyphHeight * scale / 2, upper, scale, Rgba.FromHsv(hue, 0.8, 0.3));
        return c;
    }

    /// <summary>A small picture of a model kind on a round badge.</summary>
    public static Canvas Icon(string kind, string seedName, int size = 128)
    {
        // The generator is used just for the badge hue; the figure itself depends on the kind
        // alone.
        var rnd = new DeterministicRandom("icon:" + seedName);
        var c = new Canvas(size, size, new Rgba(0, 0, 0, 0));
        // The shapes are laid out on a 128 by 128 grid and multiplied by s; the rectangles then
        // drop the fraction.
        var s = size / 128.0;
        c.FillCircle(64 * s, 64 * s, 62 * s, Rgba.FromHsv(rnd.Range(0, 360), 0.35, 0.98));
        c.Ring(64 * s, 64 * s, 60 * s, 4 * s, new Rgba(60, 60, 60));
        // The match is exact and case-sensitive; any other kind, null included, gets the star.
        switch (kind)
        {
            case "house":
                c.FillRect((int)(34 * s), (int)(60 * s), (int)(60 * s), (int)(40 * s), new Rgba(235, 200, 150));
                c.FillPolygon(new[] { (26 * s, 62 * s), (64 * s, 28 * s), (102 * s, 62 * s) }, new Rgba(200, 60, 50));
                c.FillRect((int)(56 * s), (int)(76 * s), (int)(16 * s), (int)(24 * s), new Rgba(120, 70, 40));
                break;
            case "tree":
                c.FillRect((int)(58 * s), (int)(70 * s), (int)(12 * s), (int)(34 * s), new Rgba(120, 80, 50));
                c.FillCircle(64 * s, 56 * s, 30 * s, new Rgba(60, 160, 70));
                break;
            case "animal":
                c.FillEllipse(60 * s, 70 * s, 30 * s, 18 * s, new Rgba(230, 150, 60));
                c.FillCircle(92 * s, 54 * s, 14 * s, new Rgba(230, 150, 60));
                for (var i = 0; i < 4; i++) c.FillRect((int)((38 + i * 14) * s), (int)(82 * s), (int)(6 * s), (int)(20 * s), new Rgba(150, 90, 40));
                c.FillCircle(96 * s, 50 * s, 3 * s, Rgba.Black);
                break;
            case "letters":
                c.Text((int)(26 * s), (int)(44 * s), "ABC", (int)Math.Max(1, 5 * s), new Rgba(40, 90, 200));
                break;
            default:
                c.FillPolygon(PageArt.Star(64 * s, 64 * s, 40 * s, 18 * s, 5, -Math.PI / 2), new Rgba(250, 200, 40));
                break;
        }
        return c;
    }

    /// <summary>One frame of a short demo clip: a bouncing ball, a sweeping bar and the frame number.</summary>
    public static Canvas VideoFrame(string seedName, string title, int frame, int frames, int width = 320, int height = 240)
    {
        // The frame number is left out of the seed, so each frame of a clip draws the same hue and
        // just t changes between them.
        var rnd = new DeterministicRandom("video:" + seedName);
        var hue = rnd.Range(0, 360);
        // Runs from 0 on the first frame to 1 on the last; Max keeps a clip of one frame at 0
        // instead of dividing by zero.
        var t = (double)frame / Math.Max(1, frames - 1);
        var c = new Canvas(width, height, Rgba.FromHsv(hue + t * 60, 0.35, 0.95));
        c.FillRect(0, height - 40, width, 40, Rgba.FromHsv(hue + 180, 0.5, 0.6));
        var x = 30 + (width - 60) * t;
        // Three bounces: the sine is zero at t = 0, 1/3, 2/3 and 1. With height 240, y goes from
        // 180, where the ball of radius 20 touches the floor at 200, up to 60.
        var y = height - 60 - Math.Abs(Math.Sin(t * Math.PI * 3)) * (height - 120);
        c.FillEllipse(x, height - 42, 22, 5, new Rgba(0, 0, 0, 80));
        c.FillCircle(x, y, 20, Rgba.FromHsv(hue + 120, 0.8, 0.9));
        c.FillRect((int)(t * width) - 4, 0, 8, 16, new Rgba(255, 255, 255));
        c.Text(8, 22, title.ToUpperInvariant(), 2, Rgba.Black);
        c.Text(width - 50, height - 30, (frame + 1).ToString("00"), 3, Rgba.White);
        return c;
    }

    /// <summary>The flag of a video's language on the page's language button: the tricolour for "IT", the red cross for "EN".</summary>
    public static Canvas Flag(string code, int width = 168, int height = 112)
    {
        var c = new Canvas(width, height, Rgba.White);
        if (code == "IT")
        {
            c.FillRect(0, 0, width / 3, height, new Rgba(0, 146, 70));
            // Measured from the right edge, so pixels left over by the division widen the white
            // middle: width 170 gives 56, 58 and 56.
            c.FillRect(width - width / 3, 0, width / 3, height, new Rgba(206, 43, 55));
        }
        else
        {
            int bar = height / 5;
            c.FillRect(0, (height - bar) / 2, width, bar, new Rgba(206, 17, 36));
            c.FillRect((width - bar) / 2, 0, bar, height, new Rgba(206, 17, 36));
        }
        return c;
    }
}
