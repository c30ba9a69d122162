using System.Runtime.CompilerServices;

namespace ArTolvik.Colouring;

/// <summary>The passes after the warp: colours for texels the camera did not see, then the outlines.</summary>
public static class CapturePost
{
    /// <summary>Gives every unseen texel (alpha 0) a colour as <paramref name="mode"/> says and makes it opaque.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FillUnseen(byte[] rgba, int size, UnseenFill mode, int[] scratchRows)
    {
        if (mode == UnseenFill.Mirror)
        {
            for (int y = 0; y < size; y++)
            {
                int row = y * size * 4;
                for (int x = 0; x < size; x++)
                {
                    int o = row + x * 4, m = row + (size - 1 - x) * 4;
                    if (rgba[o + 3] != 0 || rgba[m + 3] != 255) continue;
                    rgba[o] = rgba[m]; rgba[o + 1] = rgba[m + 1]; rgba[o + 2] = rgba[m + 2];
                    // Marked as filled, not as seen, so it is never itself a mirror source.
                    rgba[o + 3] = 254;
                }
            }
        }

        // Within each row: each unseen run takes the nearer seen neighbour's colour.
        if (scratchRows.Length < size) throw new ArgumentException("scratch is smaller than the size", nameof(scratchRows));
        for (int y = 0; y < size; y++)
        {
            int row = y * size * 4;
            int last = -1;
            bool any = false;
            for (int x = 0; x < size; x++)
            {
                if (rgba[row + x * 4 + 3] == 0) continue;
                any = true;
                for (int k = last + 1; k < x; k++)
                {
                    int from = last < 0 || x - k <= k - last ? x : last;
                    Copy(rgba, row + from * 4, row + k * 4);
                }
                last = x;
            }
            if (any) for (int k = last + 1; k < size; k++) Copy(rgba, row + last * 4, row + k * 4);
            scratchRows[y] = any ? 1 : 0;
        }
        // Rows with nothing seen copy the nearest row that had something.
        int prev = -1;
        for (int y = 0; y < size; y++)
        {
            if (scratchRows[y] == 0) continue;
            for (int k = prev + 1; k < y; k++)
            {
                int from = prev < 0 || y - k <= k - prev ? y : prev;
                Buffer.BlockCopy(rgba, from * size * 4, rgba, k * size * 4, size * 4);
            }
            prev = y;
        }
        if (prev >= 0)
            for (int k = prev + 1; k < size; k++) Buffer.BlockCopy(rgba, prev * size * 4, rgba, k * size * 4, size * 4);
        for (int i = 3; i < rgba.Length && i < size * size * 4; i += 4) rgba[i] = 255;
    }

    /// <summary>
    /// Cleans or redraws the outlines: texels within <paramref name="band"/> of an outline take the colour of
    /// the nearest texel beyond it (the camera's blur darkens them), then, to keep the outlines, the page's own
    /// ink is laid over them crisply.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ApplyLines(byte[] rgba, CaptureReference reference, CaptureLineMode mode, int band)
    {
        if (mode == CaptureLineMode.AsCaptured || reference.LineWidthTexels <= 0) return;
        // Sources lie beyond the band, so no texel is read after it was overwritten.
        var (to, from) = reference.FillList(band);
        for (int k = 0; k < to.Length; k++) Copy(rgba, from[k] * 4, to[k] * 4);
        if (mode != CaptureLineMode.Keep) return;
        var (index, keep) = reference.InkList();
        for (int k = 0; k < index.Length; k++)
        {
            int o = index[k] * 4, w = keep[k];
            rgba[o] = (byte)((rgba[o] * w + 127) / 255);
            rgba[o + 1] = (byte)((rgba[o + 1] * w + 127) / 255);
            rgba[o + 2] = (byte)((rgba[o + 2] * w + 127) / 255);
        }
    }

    private static void Copy(byte[] rgba, int from, int to)
    {
        rgba[to] = rgba[from]; rgba[to + 1] = rgba[from + 1]; rgba[to + 2] = rgba[from + 2];
    }
}
