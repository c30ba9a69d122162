using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using ArTolvik.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace ArTolvik.Platform.Raylib.Post;

/// <summary>
/// Runs a camera's <see cref="Camera.PostEffects"/>: the camera draws into an off-screen picture, each
/// pass draws the previous picture into the next one (two pictures, used in turn), and the last pass
/// draws onto the screen, where the interface then goes on top, untouched. A camera without a pass this
/// chain knows draws straight to the screen as before. New kinds of pass are added to <see cref="passes"/>.
/// </summary>
internal sealed class RaylibPostChain : IDisposable
{
    private readonly Dictionary<string, IRaylibPostPass> passes = new(StringComparer.Ordinal);
    private readonly List<(PostEffect Effect, IRaylibPostPass Pass)> active = new();
    private readonly List<(PostEffect Effect, IRaylibPostPass Pass)> running = new();
    private readonly HashSet<string> unknownLogged = new();
    private readonly Func<RaylibPostChain, IEnumerable<IRaylibPostPass>>? extra;
    private readonly RenderTexturePair pictures = new();
    private bool created;

    public RaylibPostChain(Func<RaylibPostChain, IEnumerable<IRaylibPostPass>>? extraPasses = null) => extra = extraPasses;

    private void EnsurePasses()
    {
        if (created) return;
        created = true;
        Register(new FxaaPass());
        if (extra is not null) foreach (var p in extra(this)) Register(p);
    }

    /// <summary>Whether a pass of this name is switched on for the camera being drawn (known after <see cref="Begin"/>).</summary>
    public bool IsActive(string name)
    {
        foreach (var (e, _) in active) if (e.Name == name) return true;
        return false;
    }

    private void Register(IRaylibPostPass pass) => passes[pass.Name] = pass;

    /// <summary>Starts drawing the camera off screen when it has passes to run; false leaves the screen as the target.</summary>
    public bool Begin(Camera camera, int w, int h)
    {
        active.Clear();
        if (camera.PostEffects.Count == 0) return false;
        EnsurePasses();
        foreach (var e in camera.PostEffects)
        {
            if (!e.Enabled) continue;
            if (passes.TryGetValue(e.Name, out var pass)) active.Add((e, pass));
            else if (unknownLogged.Add(e.Name)) Log.Warning($"no post pass named '{e.Name}'; it is skipped");
        }
        if (active.Count == 0) return false;
        pictures.Ensure(w, h);
        RL.BeginTextureMode(pictures.First);
        return true;
    }

    /// <summary>Ends the camera's picture and runs the passes, the last one onto the screen.</summary>
    /// <param name="content">Where geometry was drawn (pixels, origin top-left), null for anywhere.</param>
    public void Finish(IReadOnlyList<Rectangle>? content)
    {
        RL.EndTextureMode();
        int width = pictures.Width, height = pictures.Height;
        running.Clear();
        foreach (var (effect, pass) in active)
        {
            long begun = Timed();
            if (!pass.Prepare(effect, width, height)) continue;
            running.Add((effect, pass));
            if (RaylibPostTiming.Enabled && begun != 0)
            {
                GlFinish();
                RaylibPostTiming.Add(pass.Name + ".prepare", Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
            }
        }
        if (running.Count == 0)
        {
            // Every pass stood aside this frame: the picture goes to the screen as it is.
            Copy(pictures.First, true, width, height);
            return;
        }
        var source = pictures.First;
        var spare = pictures.Second;
        for (var i = 0; i < running.Count; i++)
        {
            bool last = i == running.Count - 1;
            var (effect, pass) = running[i];
            long start = Timed();
            if (!last) RL.BeginTextureMode(spare);
            pass.Draw(source, last, width, height, effect, content);
            Rlgl.DrawRenderBatchActive();
            if (!last)
            {
                RL.EndTextureMode();
                (source, spare) = (spare, source);
            }
            if (RaylibPostTiming.Enabled)
            {
                GlFinish();
                RaylibPostTiming.Add(pass.Name, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
    }

    private static long Timed()
    {
        if (!RaylibPostTiming.Enabled) return 0;
        Rlgl.DrawRenderBatchActive();
        GlFinish();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Copies a picture unchanged onto the target: onto the screen as a framebuffer blit, which software
    /// GL does as a plain memory copy, else as a drawn quad.
    /// </summary>
    internal static void Copy(RenderTexture2D source, bool toScreen, int w, int h)
    {
        if (!toScreen)
        {
            DrawFullScreen(source.Texture, w, h);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;
        const int Nearest = 0x2600;
        GlBindFramebuffer(ReadFramebuffer, source.Id);
        GlBindFramebuffer(DrawFramebuffer, 0);
        GlBlitFramebuffer(0, 0, source.Texture.Width, source.Texture.Height, 0, 0, w, h, ColorBufferBit, Nearest);
        GlBindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>A render texture drawn upright over the whole target (GL keeps them upside down).</summary>
    internal static void DrawFullScreen(RTexture texture, int w, int h) =>
        RL.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, Raylib_cs.Color.White);

    public void Dispose()
    {
        pictures.Dispose();
        foreach (var p in passes.Values) p.Dispose();
        passes.Clear();
    }

    [DllImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static extern void GlBindFramebuffer(int target, uint framebuffer);

    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void GlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinishNative();

    private static void GlFinish()
    {
        try { GlFinishNative(); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
