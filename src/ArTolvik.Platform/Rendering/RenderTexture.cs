using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Rendering;

/// <summary>
/// An off-screen colour + depth target that cameras render into. Temporary ones come from a pool
/// (<see cref="GetTemporary"/>) and must go back with <see cref="ReleaseTemporary"/>.
/// </summary>
public sealed class RenderTexture : Asset
{
    private static readonly object PoolLock = new();
    private static readonly List<RenderTexture> Pool = new();

    public RenderTexture(int width, int height, int depthBits = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture sizes must be positive");
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public int Width { get; }

    public int Height { get; }

    public int DepthBits { get; }

    /// <summary>Opaque slot for the backend's GPU target.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Bumped each time something renders into it.</summary>
    public int Version { get; internal set; }

    public bool IsTemporary { get; private set; }

    /// <summary>Whether it sits in the pool (released) rather than with a user.</summary>
    public bool IsInPool { get; private set; }

    /// <summary>GPU bytes the pool may keep for reuse; the oldest released go first beyond it.</summary>
    public const long PoolBudgetBytes = 64L << 20;

    public static int PooledCount
    {
        get { lock (PoolLock) return Pool.Count; }
    }

    /// <summary>GPU bytes held by the released render textures waiting in the pool.</summary>
    public static long PooledBytes
    {
        get { lock (PoolLock) return Pool.Sum(r => r.Bytes); }
    }

    /// <summary>Colour plus depth bytes of the GPU target.</summary>
    public long Bytes => (long)Width * Height * (4 + Math.Max(0, DepthBits) / 8);

    /// <summary>A render texture of that size from the pool, or a new one.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 24)
    {
        lock (PoolLock)
        {
            for (var i = 0; i < Pool.Count; i++)
            {
                var rt = Pool[i];
                if (rt.Width == width && rt.Height == height && rt.DepthBits == depthBits)
                {
                    Pool.RemoveAt(i);
                    rt.IsInPool = false;
                    return rt;
                }
            }
        }
        return new RenderTexture(width, height, depthBits) { IsTemporary = true, Name = $"temporary {width}x{height}" };
    }

    /// <summary>Returns a temporary render texture to the pool; releasing one twice is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null) return;
        if (!rt.IsTemporary)
        {
            Log.Warning($"render texture '{rt.Name}' was not taken from the pool and is not released into it");
            return;
        }
        lock (PoolLock)
        {
            if (rt.IsInPool) return;
            rt.IsInPool = true;
            Pool.Add(rt);
            // A pool that only grows leaks GPU memory when sizes vary (window resizes): it keeps a
            // budget of bytes, so one full-screen target does not count the same as a thumbnail.
            while (Pool.Count > 1 && Pool.Sum(r => r.Bytes) > PoolBudgetBytes)
            {
                var old = Pool[0];
                Pool.RemoveAt(0);
                old.IsInPool = false;
                old.Release();
            }
        }
    }

    /// <summary>Copies the pixels into a texture (resizing it) and applies it.</summary>
    public void ReadPixels(Texture2D destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var device = Graphics.DeviceOf(Engine.Current);
        var rgba = device.ReadPixels(this);
        destination.SetData(Width, Height, rgba);
    }

    /// <summary>Frees the GPU copy; the object can be rendered into again later.</summary>
    public void Release()
    {
        var device = Engine.Current is { } e ? Graphics.DeviceOf(e) : null;
        device?.Release(this);
        BackendHandle = null;
    }
}
