using ArTolvik.Platform.Rendering;

namespace ArTolvik.Platform.Raylib.Post;

/// <summary>One kind of <see cref="PostEffect"/>: draws a full-screen picture from the previous one into the current target.</summary>
internal interface IRaylibPostPass : IDisposable
{
    /// <summary>The <see cref="PostEffect.Name"/> this pass implements.</summary>
    string Name { get; }

    /// <summary>
    /// Called once a frame after the camera's picture is finished, outside any target, before the passes
    /// run: a pass draws what it needs of its own here, or answers false to be skipped this frame.
    /// </summary>
    bool Prepare(PostEffect effect, int width, int height) => true;

    /// <param name="content">Where the camera drew geometry (pixels, origin top-left), or null for anywhere:
    /// a pass that only matters on geometry may leave the rest of the picture as it is.</param>
    /// <param name="toScreen">Whether the current target is the screen (the last pass) rather than the next picture.</param>
    void Draw(Raylib_cs.RenderTexture2D source, bool toScreen, int width, int height, PostEffect effect, IReadOnlyList<Raylib_cs.Rectangle>? content);
}
