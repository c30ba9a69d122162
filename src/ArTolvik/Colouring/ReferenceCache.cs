using System.Numerics;
using System.Runtime.CompilerServices;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Colouring;

/// <summary>Page references by picture, area and size, so a page found again does not rebuild its reference.</summary>
internal static class ReferenceCache
{
    private static readonly ConditionalWeakTable<ArImage, List<CaptureReference>> Cache = new();

    public static CaptureReference Get(ArImage page, Vector2 tl, Vector2 tr, Vector2 bl, int size)
    {
        var list = Cache.GetValue(page, static _ => new List<CaptureReference>());
        // Capture workers of two registrations may ask at once; the second waits and takes the first's.
        lock (list) return Find(list, page, tl, tr, bl, size);
    }

    private static CaptureReference Find(List<CaptureReference> list, ArImage page, Vector2 tl, Vector2 tr, Vector2 bl, int size)
    {
        foreach (var r in list)
            if (r.Size == size && Near(r.TopLeft, tl) && Near(r.TopLeft + r.AxisS, tr) && Near(r.TopLeft + r.AxisT, bl)) return r;
        var made = new CaptureReference(page, tl, tr, bl, size);
        if (list.Count >= 4) list.RemoveAt(0);
        list.Add(made);
        return made;
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-8f;
}
