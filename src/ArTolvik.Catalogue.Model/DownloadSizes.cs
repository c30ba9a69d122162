namespace ArTolvik.Catalogue;

/// <summary>
/// Byte-count arithmetic for download progress. Sums start from zero, skip unknown (negative)
/// sizes and saturate at <see cref="long.MaxValue"/>, so an empty list is zero bytes and a
/// progress fraction never divides by a wrapped total.
/// </summary>
public static class DownloadSizes
{
    public static long Sum(IEnumerable<long> sizes)
    {
        long total = 0;
        foreach (long size in sizes)
        {
            if (size <= 0) continue;
            total = size > long.MaxValue - total ? long.MaxValue : total + size;
        }
        return total;
    }

    /// <summary>
    /// Received over expected, clamped to [0, 1]. Nothing expected yet reads as no progress
    /// (0) rather than as NaN or as done.
    /// </summary>
    public static float Fraction(long downloaded, long total)
    {
        if (total <= 0 || downloaded <= 0) return 0f;
        if (downloaded >= total) return 1f;
        return (float)((double)downloaded / total);
    }
}
