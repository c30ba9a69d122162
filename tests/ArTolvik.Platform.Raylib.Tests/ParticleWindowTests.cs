using System.Numerics;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Particles;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class ParticleWindowTests
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "artolvik-window-tests", Guid.NewGuid().ToString("N"));

    private static ParticleSystem Burst(string name, Vector3 at, int count)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.Transform.Position = at;
        ps.Looping = false;
        ps.Duration = 100;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst(0, count));
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.2f;
        ps.StartSpeedMin = ps.StartSpeedMax = 0;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 100;
        ps.StartSizeMin = ps.StartSizeMax = 0.6f;
        ps.StartColor = new Color(1f, 0.55f, 0.15f, 0.6f);
        ps.BlendMode = ParticleBlendMode.Additive;
        return ps;
    }

    [Fact]
    public void Additive_particles_brighten_the_view_where_they_are_and_nowhere_else()
    {
        using var engine = new Engine(dir);
        engine.MakeCurrent();
        var background = new Color(0.05f, 0.05f, 0.1f);
        var wall = new Color(0.1f, 0.4f, 0.1f);
        ParticleSystem? stopped = null, hidden = null;
        engine.Scenes.Register(0, "particles", _ =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.BackgroundColor = background;
            cam.Transform.Position = new Vector3(0, 0, -4);
            Burst("Lit", Vector3.Zero, 60);
            // Emitted, then stopped and cleared: nothing is left to draw.
            stopped = Burst("Stopped", new Vector3(-2.5f, 0, 0), 0);
            stopped.Emit(60);
            stopped.Stop(clear: true);
            // A burst straight behind an opaque block, on the same line of sight.
            hidden = Burst("Hidden", new Vector3(2.5f * 5 / 4, 0, 1), 60);
            var block = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Block");
            block.Transform.Position = new Vector3(2.5f, 0, 0);
            block.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Material.Unlit) { Color = wall };
        });
        engine.Scenes.LoadSceneNow(0);
        var path = Path.Combine(dir, "particles.png");

        var rc = RaylibHost.Run(engine, new RaylibHostOptions { ScreenshotPath = path, Frames = 5, FpsCap = 0, VSync = false, Width = 1280, Height = 800, Resizable = false });

        Assert.Equal(0, rc);
        Assert.Equal(0, stopped!.ParticleCount);
        Assert.Equal(60, hidden!.ParticleCount);
        var shot = Texture2D.Decode(File.ReadAllBytes(path));
        static float Sum(Color c) => c.r + c.g + c.b;
        // The burst at the origin sits in the middle of the window, about 170 px to a unit at its depth.
        var centre = shot.GetPixel(640, 400);
        Assert.True(centre.r > 0.8f && Sum(centre) > Sum(background) + 1f, $"burst brightens the middle, was {centre}");
        Assert.True(MathF.Abs(shot.GetPixel(640, 200).r - background.r) < 0.03f, $"above the burst is clear, was {shot.GetPixel(640, 200)}");
        // Soft sprites fade out towards their rim rather than ending in a hard square edge.
        var rim = shot.GetPixel(640 + 75, 400);
        Assert.True(rim.r < centre.r - 0.2f && rim.r > background.r, $"soft edge, was {rim} against {centre}");
        // The stopped system leaves its side of the window as the clear colour.
        for (var x = 140; x <= 290; x += 10)
            Assert.True(MathF.Abs(shot.GetPixel(x, 400).r - background.r) < 0.03f, $"stopped system drew at {x}: {shot.GetPixel(x, 400)}");
        // The block in front hides the burst behind it: depth is tested.
        var front = shot.GetPixel(1073, 400);
        Assert.True(MathF.Abs(front.r - wall.r) < 0.04f && MathF.Abs(front.g - wall.g) < 0.04f, $"block hides the burst behind it, was {front}");
    }
}
