/*
 * Formats numbers with the invariant culture, so the decimal separator stays a point.
 */
using System.Globalization;

namespace ArTolvik.Bench;

public static class BenchFormat
{
    public static string F(double value, int decimals = 2) => value.ToString("F" + decimals, CultureInfo.InvariantCulture);
}
