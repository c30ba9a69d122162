using System.Runtime.CompilerServices;

namespace ArTolvik.Colouring;

/// <summary>
/// Applies the levels to an already warped capture: one lookup table per channel and per tile of an 8 x 8 grid
/// (the white plane hardly changes within a tile), and marks texels with alpha under half as unseen.
/// </summary>
public sealed class CaptureLevelsPass
{
    private const int Grid = 8;
    private readonly byte[] tables = new byte[Grid * Grid * 3 * 256];

    /// <summary>Returns the number of seen texels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Apply(byte[] rgba, int size, CaptureLevels levels)
    {
        for (int ty = 0; ty < Grid; ty++)
        for (int tx = 0; tx < Grid; tx++)
        for (int c = 0; c < 3; c++)
        {
            float s = (tx + 0.5f) / Grid, t = (ty + 0.5f) / Grid;
            float span = levels.White(c, s, t) - levels.Black[c];
            float gain = span > 8f ? 255f / span : 255f / 8f, black = levels.Black[c];
            int o = ((ty * Grid + tx) * 3 + c) * 256;
            for (int v = 0; v < 256; v++)
            {
                float x = (v - black) * gain;
                tables[o + v] = x <= 0 ? (byte)0 : x >= 255 ? (byte)255 : (byte)(x + 0.5f);
            }
        }
        if (size * size < 128 * 1024 || Environment.ProcessorCount <= 2) return Rows(rgba, size, 0, size);
        // Bands of rows on the pool: the pass is memory-bound and splits cleanly.
        current = rgba;
        currentSize = size;
        seenTotal = 0;
        body ??= RunBand;
        Parallel.For(0, Bands, body);
        current = Array.Empty<byte>();
        return seenTotal;
    }

    private const int Bands = 4;
    private byte[] current = Array.Empty<byte>();
    private int currentSize, seenTotal;
    private Action<int>? body;

    private void RunBand(int b)
    {
        int j0 = currentSize * b / Bands, j1 = currentSize * (b + 1) / Bands;
        Interlocked.Add(ref seenTotal, Rows(current, currentSize, j0, j1));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe int Rows(byte[] rgba, int size, int j0, int j1)
    {
        int seen = 0;
        fixed (byte* p = rgba)
        fixed (byte* lut = tables)
        {
            for (int j = j0; j < j1; j++)
            {
                int ty = j * Grid / size;
                byte* row = p + (long)j * size * 4;
                for (int i = 0; i < size; i++)
                {
                    byte* o = row + i * 4;
                    if (o[3] < 128) { o[3] = 0; continue; }
                    byte* table = lut + (ty * Grid + i * Grid / size) * 3 * 256;
                    o[0] = table[o[0]];
                    o[1] = table[256 + o[1]];
                    o[2] = table[512 + o[2]];
                    o[3] = 255;
                    seen++;
                }
            }
        }
        return seen;
    }
}
