namespace ArTolvik.Catalogue;

/// <summary>A place on the globe in degrees, kept in double precision.</summary>
public struct HighPrecisionPosition : IEquatable<HighPrecisionPosition>
{
    /// <summary>Latitude in degrees.</summary>
    public double x;

    /// <summary>Longitude in degrees.</summary>
    public double y;

    public HighPrecisionPosition(double x, double y)
    {
        this.x = x;
        this.y = y;
    }

    // Bitwise, so that NaN and -0 compare the way the file stores them.
    public readonly bool Equals(HighPrecisionPosition other) =>
        BitConverter.DoubleToInt64Bits(x) == BitConverter.DoubleToInt64Bits(other.x)
        && BitConverter.DoubleToInt64Bits(y) == BitConverter.DoubleToInt64Bits(other.y);

    public override readonly bool Equals(object? obj) => obj is HighPrecisionPosition p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y})");
}
