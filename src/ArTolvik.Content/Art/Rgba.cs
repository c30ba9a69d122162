/*
 * Builds 8-bit colours from hue, saturation and value or by blending two others, both rounded
 * through ToByte, and hands them out as floats from 0 to 1.
 */
namespace ArTolvik.Content.Art;

/// <summary>An 8-bit colour for the generators' canvases.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Paper = new(250, 247, 238);

    public static Rgba FromHsv(double hue, double saturation, double value)
    {
        // Wraps a hue of either sign into one turn, so -30 becomes 330. Hue 210 at full saturation
        // and value gives (0, 128, 255).
        hue = (hue % 360 + 360) % 360;
        var c = value * saturation;
        var x = c * (1 - Math.Abs(hue / 60 % 2 - 1));
        var m = value - c;
        var (r, g, b) = (int)(hue / 60) switch
        {
            0 => (c, x, 0d),
            1 => (x, c, 0d),
            2 => (0d, c, x),
            3 => (0d, x, c),
            4 => (x, 0d, c),
            _ => (c, 0d, x),
        };
        return new Rgba(ToByte(r + m), ToByte(g + m), ToByte(b + m));
    }

    public Rgba Mix(Rgba other, double t) => new(
        ToByte((R + (other.R - R) * t) / 255.0), ToByte((G + (other.G - G) * t) / 255.0),
        ToByte((B + (other.B - B) * t) / 255.0), ToByte((A + (other.A - A) * t) / 255.0));

    public float[] ToFloats() => new[] { R / 255f, G / 255f, B / 255f, A / 255f };

    /// <summary>
    /// The clamp stops results beyond 0 to 1, as from Mix with t above 1, from wrapping in the
    /// cast.
    /// </summary>
    private static byte ToByte(double unit) => (byte)Math.Clamp((int)Math.Round(unit * 255), 0, 255);
}
