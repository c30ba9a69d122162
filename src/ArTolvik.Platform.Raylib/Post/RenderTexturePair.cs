using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace ArTolvik.Platform.Raylib.Post;

/// <summary>
/// Two off-screen pictures of one size, used in turn by a pass that reads one while drawing the other.
/// Both filter bilinearly, since the passes sample between pixels and some stretch the result.
/// </summary>
internal sealed class RenderTexturePair : IDisposable
{
    private RenderTexture2D first, second;

    public RenderTexture2D First => first;
    public RenderTexture2D Second => second;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Makes both pictures the given size, loading them again only when the size changed.</summary>
    public void Ensure(int w, int h)
    {
        if (w == Width && h == Height && first.Id != 0) return;
        Free();
        Width = w;
        Height = h;
        first = RL.LoadRenderTexture(w, h);
        second = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(first.Texture, TextureFilter.Bilinear);
        RL.SetTextureFilter(second.Texture, TextureFilter.Bilinear);
    }

    private void Free()
    {
        if (first.Id != 0) RL.UnloadRenderTexture(first);
        if (second.Id != 0) RL.UnloadRenderTexture(second);
        first = second = default;
    }

    public void Dispose() => Free();
}
