/*
 * Renders two cubes through the real Raylib host with a glow effect on the camera, then compares
 * pixels of the saved screenshot. The scene is registered and loaded before the host runs, and the
 * PNG is read only after the host has returned 0. The cubes differ only in side and emission
 * colour, so a difference in brightness on or around them comes from the emission.
 */
using System.Numerics;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Platform.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class GlowWindowTests
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "artolvik-window-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void An_emissive_block_gets_a_halo_and_one_whose_emission_is_black_does_not()
    {
        using var engine = new Engine(dir);
        // The scene below creates its objects without naming an engine, so this one has to be
        // current first.
        engine.MakeCurrent();
        var background = new Color(0.05f, 0.05f, 0.1f);
        var grey = new Color(0.4f, 0.4f, 0.4f);
        engine.Scenes.Register(0, "glow", _ =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.BackgroundColor = background;
            cam.Transform.Position = new Vector3(0, 0, -4);
            cam.PostEffects.Add(new PostEffect(PostEffect.Glow) { Intensity = 1.4f, Scattering = 4.5f });
            foreach (var (name, x, emission) in new[] { ("Glowing", -1.5f, Color.White), ("Dark", 1.5f, Color.Black) })
            {
                var block = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name);
                block.Transform.Position = new Vector3(x, 0, 0);
                // Unlit keeps light out of the result, so the face of the dark block can be
                // compared with this grey directly.
                var m = new Material(Material.Unlit) { Color = grey };
                m.SetColor(GlowPlan.EmissionColor, emission);
                block.GetComponent<MeshRenderer>()!.SharedMaterial = m;
            }
        });
        engine.Scenes.LoadSceneNow(0);
        var path = Path.Combine(dir, "glow.png");

        // The fixed, non-resizable 1280x800 window matters: every pixel position below is
        // hard-coded for that size.
        var rc = RaylibHost.Run(engine, new RaylibHostOptions { ScreenshotPath = path, Frames = 5, FpsCap = 0, VSync = false, Width = 1280, Height = 800, Resizable = false });

        Assert.Equal(0, rc);
        var shot = Texture2D.Decode(File.ReadAllBytes(path));
        static float Sum(Color c) => c.r + c.g + c.b;
        // The blocks span x 243..488 and 795..1035 across the middle row.
        var glowingFace = shot.GetPixel(365, 400);
        // The middle of the dark block's span, (795 + 1035) / 2 = 915; the glowing one is likewise
        // sampled at its middle.
        var darkFace = shot.GetPixel(915, 400);
        Assert.True(Sum(glowingFace) > Sum(darkFace) + 0.5f, $"the emissive block itself brightens: {glowingFace} against {darkFace}");
        Assert.True(MathF.Abs(darkFace.r - grey.r) < 0.04f, $"the block without emission keeps its colour, was {darkFace}");
        foreach (var gap in new[] { 12, 24 })
        {
            // The same distance outside the outer edge of each block.
            var nearGlowing = shot.GetPixel(243 - gap, 400);
            // A gap of 12 compares x = 231 with x = 1047, a gap of 24 compares 219 with 1059, both
            // on the sides facing away from the other block.
            var nearDark = shot.GetPixel(1035 + gap, 400);
            Assert.True(Sum(nearGlowing) > Sum(nearDark) + 0.15f, $"halo {gap} px out: {nearGlowing} against {nearDark}");
            Assert.True(MathF.Abs(nearDark.r - background.r) < 0.03f, $"no halo beside the dark block, was {nearDark}");
        }
        // The halo fades: far from both blocks the picture is the clear colour.
        Assert.True(MathF.Abs(shot.GetPixel(640, 120).r - background.r) < 0.03f, $"far away is clear, was {shot.GetPixel(640, 120)}");
    }
}
