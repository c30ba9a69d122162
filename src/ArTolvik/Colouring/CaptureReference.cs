using System.Numerics;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Colouring;

/// <summary>
/// What the printed page looks like under a capture area, worked out once per page and texture size from the
/// page's own uncoloured picture: where the black outlines run (and how far each texel is from one), where
/// plain white paper lies around the area (to measure the room's light on it), and where the thick middles of
/// the outlines are (to measure the ink's black).
/// </summary>
public sealed class CaptureReference
{
    private const int MaxProbes = 256;
    private readonly Dictionary<int, int[]> fillMaps = new();
    private readonly Dictionary<int, (int[] To, int[] From)> fillLists = new();
    private (int[] Index, byte[] Keep)? inkList;
    // Captures of two registrations may share one reference and run on different workers.
    private readonly object cacheGate = new();
    private readonly int[] distance;

    /// <summary>
    /// Builds the reference for the area whose top-left, top-right and bottom-left corners are given in page
    /// units (u to the right, v down, the whole page 0..1).
    /// </summary>
    public CaptureReference(ArImage page, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft, int size)
    {
        ArgumentNullException.ThrowIfNull(page);
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size));
        Size = size;
        TopLeft = topLeft;
        AxisS = topRight - topLeft;
        AxisT = bottomLeft - topLeft;
        Ink = new float[size * size];
        BuildInk(page);
        distance = DistanceToLines();
        LineWidthTexels = EstimateLineWidth();
        WhiteProbes = FindWhiteProbes(page);
        BlackProbes = FindBlackProbes();
    }

    public int Size { get; }

    public Vector2 TopLeft { get; }
    public Vector2 AxisS { get; }
    public Vector2 AxisT { get; }

    /// <summary>Per texel, how much of it the printed outlines cover (0 paper, 1 ink).</summary>
    public float[] Ink { get; }

    /// <summary>Typical width of the outlines in texels (0 without outlines).</summary>
    public float LineWidthTexels { get; }

    /// <summary>Points of plain paper around the area, in the area's (s, t) coordinates (outside 0..1).</summary>
    public IReadOnlyList<Vector2> WhiteProbes { get; }

    /// <summary>Texel centres in the middle of the outlines, in (s, t).</summary>
    public IReadOnlyList<Vector2> BlackProbes { get; }

    public bool IsLine(int index) => Ink[index] >= 0.5f;

    /// <summary>Steps (4-neighbour) from a texel to the nearest outline texel; int.MaxValue without outlines.</summary>
    public int DistanceToLine(int index) => distance[index];

    public Vector2 PageUv(float s, float t) => TopLeft + AxisS * s + AxisT * t;

    /// <summary>The area coordinates (s, t) of a page point.</summary>
    public Vector2 AreaCoordinates(Vector2 pageUv)
    {
        var d = pageUv - TopLeft;
        float det = AxisS.X * AxisT.Y - AxisS.Y * AxisT.X;
        if (MathF.Abs(det) < 1e-12f) return new Vector2(float.NaN);
        return new Vector2((d.X * AxisT.Y - d.Y * AxisT.X) / det, (AxisS.X * d.Y - AxisS.Y * d.X) / det);
    }

    /// <summary>
    /// For each texel within <paramref name="band"/> steps of an outline, the index of the nearest texel
    /// farther away than that (whose colour it takes); -1 elsewhere. Cached per band.
    /// </summary>
    public int[] FillMap(int band)
    {
        lock (cacheGate) return FillMapLocked(band);
    }

    private int[] FillMapLocked(int band)
    {
        band = Math.Clamp(band, 0, 64);
        if (fillMaps.TryGetValue(band, out var map)) return map;
        int n = Size * Size;
        map = new int[n];
        var source = new int[n];
        var queue = new int[n];
        int head = 0, tail = 0;
        for (int i = 0; i < n; i++)
        {
            if (distance[i] > band)
            {
                source[i] = i;
                queue[tail++] = i;
            }
            else source[i] = -1;
        }
        while (head < tail)
        {
            int i = queue[head++];
            int x = i % Size, y = i / Size;
            if (x > 0) Visit(i - 1);
            if (x < Size - 1) Visit(i + 1);
            if (y > 0) Visit(i - Size);
            if (y < Size - 1) Visit(i + Size);

            void Visit(int k)
            {
                if (source[k] >= 0) return;
                source[k] = source[i];
                queue[tail++] = k;
            }
        }
        for (int i = 0; i < n; i++) map[i] = distance[i] <= band ? source[i] : -1;
        fillMaps[band] = map;
        return map;
    }

    /// <summary>The texels that take another's colour for <paramref name="band"/>, as parallel lists (target, source).</summary>
    public (int[] To, int[] From) FillList(int band)
    {
        lock (cacheGate) return FillListLocked(band);
    }

    private (int[] To, int[] From) FillListLocked(int band)
    {
        band = Math.Clamp(band, 0, 64);
        if (fillLists.TryGetValue(band, out var list)) return list;
        var map = FillMapLocked(band);
        var to = new List<int>();
        var from = new List<int>();
        for (int i = 0; i < map.Length; i++)
        {
            if (map[i] < 0 || map[i] == i) continue;
            to.Add(i);
            from.Add(map[i]);
        }
        list = (to.ToArray(), from.ToArray());
        fillLists[band] = list;
        return list;
    }

    /// <summary>The texels with visible ink and, per texel, how much of the colour beneath stays (0..256).</summary>
    public (int[] Index, byte[] Keep) InkList()
    {
        lock (cacheGate) return InkListLocked();
    }

    private (int[] Index, byte[] Keep) InkListLocked()
    {
        if (inkList is { } l) return l;
        var index = new List<int>();
        var keep = new List<byte>();
        for (int i = 0; i < Ink.Length; i++)
        {
            if (Ink[i] <= 0.02f) continue;
            index.Add(i);
            keep.Add((byte)Math.Clamp((int)MathF.Round((1f - Ink[i]) * 255f), 0, 255));
        }
        var made = (index.ToArray(), keep.ToArray());
        inkList = made;
        return made;
    }

    private void BuildInk(ArImage page)
    {
        // 3x3 samples per texel: the reference is usually downscaled, and the capture sees lines averaged the same way.
        for (int j = 0; j < Size; j++)
        for (int i = 0; i < Size; i++)
        {
            float sum = 0;
            for (int sy = 0; sy < 3; sy++)
            for (int sx = 0; sx < 3; sx++)
            {
                var uv = PageUv((i + (sx + 0.5f) / 3f) / Size, (j + (sy + 0.5f) / 3f) / Size);
                sum += Luma(page, uv);
            }
            Ink[j * Size + i] = Math.Clamp(1f - sum / 9f / 255f, 0f, 1f);
        }
    }

    private int[] DistanceToLines()
    {
        int n = Size * Size;
        var d = new int[n];
        var queue = new int[n];
        int head = 0, tail = 0;
        for (int i = 0; i < n; i++)
        {
            if (IsLine(i))
            {
                d[i] = 0;
                queue[tail++] = i;
            }
            else d[i] = int.MaxValue;
        }
        while (head < tail)
        {
            int i = queue[head++];
            int x = i % Size, y = i / Size, next = d[i] + 1;
            if (x > 0 && d[i - 1] > next) { d[i - 1] = next; queue[tail++] = i - 1; }
            if (x < Size - 1 && d[i + 1] > next) { d[i + 1] = next; queue[tail++] = i + 1; }
            if (y > 0 && d[i - Size] > next) { d[i - Size] = next; queue[tail++] = i - Size; }
            if (y < Size - 1 && d[i + Size] > next) { d[i + Size] = next; queue[tail++] = i + Size; }
        }
        return d;
    }

    private float EstimateLineWidth()
    {
        // Area over half the boundary length of the ink: the width of a long stroke.
        long area = 0, boundary = 0;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            int i = y * Size + x;
            if (!IsLine(i)) continue;
            area++;
            if (x > 0 && !IsLine(i - 1)) boundary++;
            if (x < Size - 1 && !IsLine(i + 1)) boundary++;
            if (y > 0 && !IsLine(i - Size)) boundary++;
            if (y < Size - 1 && !IsLine(i + Size)) boundary++;
        }
        return boundary == 0 ? 0 : 2f * area / boundary;
    }

    private List<Vector2> FindWhiteProbes(ArImage page)
    {
        var candidates = new List<(Vector2 St, float Ring)>();
        const int grid = 96;
        float du = 1f / page.Width * 4, dv = 1f / page.Height * 4;
        for (int gy = 0; gy < grid; gy++)
        for (int gx = 0; gx < grid; gx++)
        {
            var uv = new Vector2((gx + 0.5f) / grid, (gy + 0.5f) / grid);
            if (uv.X < 0.02f || uv.X > 0.98f || uv.Y < 0.02f || uv.Y > 0.98f) continue;
            var st = AreaCoordinates(uv);
            if (!float.IsFinite(st.X)) continue;
            float outside = MathF.Max(MathF.Max(-st.X, st.X - 1), MathF.Max(-st.Y, st.Y - 1));
            if (outside < 0.02f) continue;
            // Plain paper: white here and a few page pixels around, so blur and small pose errors do not reach ink.
            bool white = true;
            for (int k = -1; k <= 1 && white; k++)
            for (int l = -1; l <= 1 && white; l++)
                white = Luma(page, uv + new Vector2(k * du, l * dv)) > 235;
            if (white) candidates.Add((st, outside));
        }
        // The paper nearest the area first: its light is the area's light.
        candidates.Sort((a, b) => a.Ring.CompareTo(b.Ring));
        var probes = new List<Vector2>(MaxProbes);
        foreach (var c in candidates)
        {
            if (probes.Count >= MaxProbes) break;
            if (c.Ring > 0.35f && probes.Count >= 24) break;
            probes.Add(c.St);
        }
        return probes;
    }

    private List<Vector2> FindBlackProbes()
    {
        var probes = new List<Vector2>();
        int maxDepth = 0;
        var depth = new int[Size * Size];
        // Depth of ink: steps to the nearest paper texel, found by peeling the ink one ring at a time.
        for (int i = 0; i < depth.Length; i++) depth[i] = IsLine(i) ? int.MaxValue : 0;
        bool changed = true;
        for (int level = 1; changed && level < 16; level++)
        {
            changed = false;
            for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int i = y * Size + x;
                if (depth[i] != int.MaxValue) continue;
                bool edge = x == 0 || y == 0 || x == Size - 1 || y == Size - 1 ||
                            depth[i - 1] == level - 1 || depth[i + 1] == level - 1 || depth[i - Size] == level - 1 || depth[i + Size] == level - 1;
                if (!edge) continue;
                depth[i] = level;
                maxDepth = Math.Max(maxDepth, level);
                changed = true;
            }
        }
        int want = Math.Max(1, maxDepth);
        int stride = 1;
        int count = depth.Count(d => d >= want && d != int.MaxValue);
        if (count > MaxProbes) stride = count / MaxProbes + 1;
        int seen = 0;
        for (int i = 0; i < depth.Length; i++)
        {
            if (depth[i] < want || depth[i] == int.MaxValue) continue;
            if (seen++ % stride != 0) continue;
            probes.Add(new Vector2((i % Size + 0.5f) / Size, (i / Size + 0.5f) / Size));
        }
        return probes;
    }

    private static float Luma(ArImage page, Vector2 uv)
    {
        int x = Math.Clamp((int)(uv.X * page.Width), 0, page.Width - 1);
        int y = Math.Clamp((int)(uv.Y * page.Height), 0, page.Height - 1);
        int i = (y * page.Width + x) * page.BytesPerPixel;
        var p = page.Pixels;
        return page.Format switch
        {
            ArPixelFormat.Gray8 => p[i],
            ArPixelFormat.Bgr24 => 0.114f * p[i] + 0.587f * p[i + 1] + 0.299f * p[i + 2],
            _ => 0.299f * p[i] + 0.587f * p[i + 1] + 0.114f * p[i + 2],
        };
    }
}
