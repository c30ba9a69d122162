using System.Numerics;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Particles;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;
using Camera = ArTolvik.Platform.Rendering.Camera;
using Texture2D = ArTolvik.Platform.Assets.Texture2D;

namespace ArTolvik.Platform.Raylib;

/// <summary>
/// Draws the live particle systems of a camera's engine as quads facing the camera, inside the 3D pass
/// the device has set up (its view, and the background picture's projection where there is one). They
/// test against the depth of the geometry already drawn but leave it untouched, so particles never hide
/// one another by draw order; alpha particles go back to front so their blending reads right.
/// </summary>
internal sealed class RaylibParticles
{
    private const int SpriteSize = 64;
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    private ParticleDrawData[] buffer = new ParticleDrawData[256];
    private float[] depths = new float[256];
    private readonly List<(ParticleSystem System, float Depth)> order = new();
    private Texture2D? softSprite;

    /// <summary>A white disc whose alpha falls smoothly to nothing at the rim, for systems without a texture.</summary>
    internal static Texture2D CreateSoftSprite(int size = SpriteSize)
    {
        var px = new byte[size * size * 4];
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f - half) / half;
            var dy = (y + 0.5f - half) / half;
            var t = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(t * t * 255f);
        }
        return new Texture2D(size, size, px) { Name = "particle-soft", Bilinear = true };
    }

    /// <summary>Call between BeginMode3D and EndMode3D, after the camera's geometry.</summary>
    /// <summary>Systems drawn by the last <see cref="Draw"/> (they can be anywhere on the screen).</summary>
    public int Count => order.Count;

    public void Draw(Camera camera, Func<Asset?, (RTexture Tex, bool FlipV)> textureOf)
    {
        var systems = ParticleSystem.ActiveIn(camera.GameObject.Engine);
        order.Clear();
        if (systems.Count == 0) return;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        order.Clear();
        foreach (var ps in systems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            if ((camera.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            order.Add((ps, Vector3.Dot(ps.Transform.Position - eye, forward)));
        }
        if (order.Count == 0) return;
        // Far systems first, so nearer alpha systems blend over them.
        order.Sort((a, b) => b.Depth.CompareTo(a.Depth));

        var right = Vector3.Transform(camera.Transform.Right, FlipZ);
        var up = Vector3.Transform(camera.Transform.Up, FlipZ);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        try
        {
            foreach (var (ps, _) in order) DrawSystem(ps, eye, forward, right, up, textureOf);
        }
        finally
        {
            RL.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawSystem(ParticleSystem ps, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, Func<Asset?, (RTexture Tex, bool FlipV)> textureOf)
    {
        if (buffer.Length < ps.ParticleCount)
        {
            buffer = new ParticleDrawData[Math.Max(ps.ParticleCount, buffer.Length * 2)];
            depths = new float[buffer.Length];
        }
        var n = ps.GetParticles(buffer);
        if (n == 0) return;
        var alpha = ps.BlendMode == ParticleBlendMode.Alpha;
        if (alpha)
        {
            for (var i = 0; i < n; i++) depths[i] = -Vector3.Dot(buffer[i].Position - eye, forward);
            Array.Sort(depths, buffer, 0, n);
        }
        var (tex, flipV) = textureOf(ps.Texture ?? (softSprite ??= CreateSoftSprite()));
        float v0 = flipV ? 1 : 0, v1 = flipV ? 0 : 1;
        RL.BeginBlendMode(alpha ? BlendMode.Alpha : BlendMode.Additive);
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref buffer[i];
            var (r, g, b, a) = p.Color.ToBytes();
            if (a == 0 || p.Size <= 0) continue;
            var c = Vector3.Transform(p.Position, FlipZ);
            var angle = p.Rotation * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(angle);
            var h = p.Size * 0.5f;
            var rx = (right * cos + up * sin) * h;
            var uy = (up * cos - right * sin) * h;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(r, g, b, a);
            Vertex(c - rx + uy, 0, v0);
            Vertex(c - rx - uy, 0, v1);
            Vertex(c + rx - uy, 1, v1);
            Vertex(c + rx + uy, 1, v0);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
