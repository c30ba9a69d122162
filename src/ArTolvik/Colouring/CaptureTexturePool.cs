using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>
/// Square capture textures kept for reuse: a registration takes one for its lifetime and gives it back when
/// it ends, so following pages on and off never allocates texture memory again after the first time.
/// </summary>
public static class CaptureTexturePool
{
    /// <summary>Pixel bytes kept for reuse (a 1024 capture is 4 MB); the oldest given back go first beyond it.</summary>
    public const long BudgetBytes = 24L << 20;
    private static readonly object Gate = new();
    private static readonly List<Texture2D> Free = new();
    private static readonly HashSet<Texture2D> Lent = new(ReferenceEqualityComparer.Instance);

    public static int FreeCount { get { lock (Gate) return Free.Count; } }


    public static int LentCount { get { lock (Gate) return Lent.Count; } }

    public static bool IsLent(Texture2D texture) { lock (Gate) return Lent.Contains(texture); }

    public static Texture2D GetTemporary(int size)
    {
        lock (Gate)
        {
            for (int i = Free.Count - 1; i >= 0; i--)
            {
                var t = Free[i];
                if (t.Width != size || t.Height != size) continue;
                Free.RemoveAt(i);
                Lent.Add(t);
                return t;
            }
            var created = new Texture2D(size, size) { Name = $"capture {size}x{size}" };
            Lent.Add(created);
            return created;
        }
    }

    /// <summary>Gives a texture back; one not lent by the pool, or given back twice, is ignored.</summary>
    public static void ReleaseTemporary(Texture2D? texture)
    {
        if (texture is null) return;
        lock (Gate)
        {
            if (!Lent.Remove(texture)) return;
            Free.Add(texture);
            while (Free.Count > 1 && Free.Sum(t => (long)t.Pixels.Length) > BudgetBytes)
            {
                Free[0].Unload();
                Free.RemoveAt(0);
            }
        }
    }
}
