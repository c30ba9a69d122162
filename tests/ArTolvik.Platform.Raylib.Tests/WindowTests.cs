/*
 * Runs the real window host and checks what it drew. The picture tests register a scene builder as
 * scene 0, load it, run the host for a fixed number of frames and sample pixels of the decoded
 * screenshot; one also checks a texture read back during the run. The engine has to be made
 * current before the scene is loaded, because the builders create objects without naming an
 * engine. Objects made inside a builder are captured in locals so the test can ask where they were
 * laid out. The last test takes the display away and expects an exit code and message instead of a
 * window.
 */
using System.Numerics;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.Tests.Rendering;
using ArTolvik.Gallery;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Raylib.Tests;

/// <summary>
/// Membership of this collection gives the tests the shared display fixture and keeps them from
/// running in parallel with others, which matters because one test changes process-wide environment
/// variables.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each one its own folder and a
    /// screenshot can never be one left by another test.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "artolvik-window-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The window size is fixed because the tests sample absolute pixel positions. The frame count
    /// ends the run, and with no cap or vertical sync those frames pass as fast as they can be
    /// drawn.
    /// </summary>
    private static RaylibHostOptions Shot(string path, int frames = 20) =>
        new() { ScreenshotPath = path, Frames = frames, FpsCap = 0, VSync = false, Width = 1280, Height = 800, Resizable = false };

    /// <summary>
    /// Compares channel by channel and ignores alpha. The default of 0.08 is about 20 steps out of
    /// 255, enough for rounding and slight blending but not for a different palette colour.
    /// </summary>
    private static bool Near(Color actual, Color expected, float tolerance = 0.08f) =>
        MathF.Abs(actual.r - expected.r) <= tolerance && MathF.Abs(actual.g - expected.g) <= tolerance && MathF.Abs(actual.b - expected.b) <= tolerance;

    /// <summary>Finds the window point of a rectangle's centre (canvas y up, screen y down).</summary>
    private static (int X, int Y) Centre(RectTransform rt, int screenHeight, float scale = 1f)
    {
        // Scale turns canvas units into pixels, then y is flipped: a centre at canvas height 700
        // in an 800 pixel window lands on row 100.
        var c = rt.WorldRect.Center * scale;
        return ((int)c.X, (int)(screenHeight - c.Y));
    }

    [Fact]
    public void The_gallery_draws_its_widgets_where_the_layout_puts_them()
    {
        using var engine = new Engine(dir);
        engine.MakeCurrent();
        // Filled by the scene builder, so it is null until the scene has been loaded.
        UiGallery.Handles? h = null;
        engine.Scenes.Register(0, UiGallery.SceneName, _ => h = UiGallery.Create());
        engine.Scenes.LoadSceneNow(0);
        var path = Path.Combine(dir, "gallery.png");

        var rc = RaylibHost.Run(engine, Shot(path));

        Assert.Equal(0, rc);
        var shot = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((1280, 800), (shot.Width, shot.Height));
        // The page background, a white card, the indigo primary button and the grey disabled one.
        Assert.True(Near(shot.GetPixel(5, 790), UiGallery.Background), $"background {shot.GetPixel(5, 790)}");
        // The scale stays at 1 here, so one canvas unit is taken as one window pixel.
        var (bx, by) = Centre((RectTransform)h!.PrimaryButton.Transform, 800);
        // Sample off the label so text does not decide the colour.
        Assert.True(Near(shot.GetPixel(bx - 45, by - 15), UiGallery.Accent), $"primary button {shot.GetPixel(bx - 45, by - 15)}");
        var (dx, dy) = Centre((RectTransform)h.DisabledButton.Transform, 800);
        var disabled = shot.GetPixel(dx - 38, dy - 15);
        // Two conditions together: blue above red keeps the accent's hue, and a difference over
        // 0.03 in at least one channel shows that it is not the plain accent.
        Assert.True(disabled.b > disabled.r && !Near(disabled, UiGallery.Accent, 0.03f), $"disabled button is a faded accent, was {disabled}");
        var (px, py) = Centre((RectTransform)h.Picture.Transform, 800);
        Assert.True(Near(shot.GetPixel(px - 40, py + 40), new Color(0.09f, 0.5f, 0.23f), 0.15f), $"raw image hill {shot.GetPixel(px - 40, py + 40)}");
        // Text drew dark pixels inside the top bar title.
        var title = (RectTransform)GameObject.Find("Gallery")!.Transform.Find("TopBar/Title")!.Transform;
        // The rectangle's y grows upwards, so its top edge YMax becomes the first row scanned and
        // Y the last. Only the first 120 columns are searched, and more than 100 dark pixels are
        // needed so that a few stray ones cannot pass for text.
        var tr = title.WorldRect;
        var dark = 0;
        for (var x = (int)tr.X; x < tr.X + 120; x++)
        for (var y = (int)(800 - tr.YMax); y < 800 - tr.Y; y++)
            if (shot.GetPixel(x, y).r < 0.4f) dark++;
        Assert.True(dark > 100, $"title text pixels: {dark}");

        // The engine outlives the window: further frames draw into the null device, not the closed window.
        engine.Frame(1 / 60.0);
        Assert.IsType<NullRenderDevice>(Graphics.DeviceOf(engine));
    }

    [Fact]
    public void A_lit_gltf_model_is_shaded_brighter_on_the_side_facing_the_light()
    {
        using var engine = new Engine(dir);
        engine.MakeCurrent();
        var background = new Color(0.1f, 0.1f, 0.12f);
        engine.Scenes.Register(0, "model", _ =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.BackgroundColor = background;
            cam.Transform.Position = new Vector3(0, 0, -3.2f);
            var light = new GameObject("Sun").AddComponent<Light>();
            // A weak ambient keeps the face turned away from the light dark but not black; the
            // check that it is still red, with a value above 0.1, depends on that.
            light.Ambient = new Color(0.15f, 0.15f, 0.15f);
            // Light from the left and a little from the front.
            light.Transform.LookAt(new Vector3(1, 0, 0.35f));
            var model = new GameObject("Model").AddComponent<ModelRenderer>();
            model.Model = new ModelAsset(TestGlb.TwoCubes(new Vector4(0.9f, 0.25f, 0.2f, 1))) { Name = "cubes" };
            model.Transform.Position = new Vector3(-0.3f, 0, 0);
            // The turn about the vertical axis shows the camera two side faces at once, which the
            // samples at columns 560 and 680 compare.
            model.Transform.Rotation = Mathf.FromEuler(0, 35, 0);
            // Holds the cubes in one pose, so the fixed sample points do not depend on how much
            // time the frames took.
            model.Animator!.Stop();
        });
        engine.Scenes.LoadSceneNow(0);
        var path = Path.Combine(dir, "model.png");

        var rc = RaylibHost.Run(engine, Shot(path, 5));

        Assert.Equal(0, rc);
        var shot = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.True(Near(shot.GetPixel(20, 20), background, 0.03f), $"corner is the clear colour, was {shot.GetPixel(20, 20)}");
        // The body cube fills the middle of the view in its red paint.
        var lit = Brightest(shot, 300, 200, 680, 600);
        // The paint's red is 3.6 times its green (0.9 against 0.25). Asking for 1.8 leaves room
        // for lighting to wash the colour out a little.
        Assert.True(lit.r > 0.6f && lit.r > lit.g * 1.8f, $"lit red face expected, brightest was {lit}");
        // Its two visible faces differ: one turned to the light, one away.
        var left = shot.GetPixel(560, 400);
        var right = shot.GetPixel(680, 400);
        Assert.True(left.r > left.g * 2 && right.r > right.g * 2 && right.r > 0.1f, $"both faces are red: {left} {right}");
        // The light comes from the left, so the face turned left is the bright one.
        Assert.True(left.r > right.r + 0.3f, $"faces shaded by the light: {left} {right}");
    }

    [Fact]
    public void A_camera_renders_into_a_pooled_texture_that_reads_back_and_shows_upright()
    {
        using var engine = new Engine(dir);
        engine.MakeCurrent();
        // The texture is taken inside the builder but given back by the test after the run, since
        // both the camera and the raw image use it on every frame.
        RenderTexture? rt = null;
        Texture2D? readBack = null;
        engine.Scenes.Register(0, "offscreen", _ =>
        {
            rt = RenderTexture.GetTemporary(256, 256);
            var cam = new GameObject("Offscreen").AddComponent<Camera>();
            cam.BackgroundColor = new Color(0, 0, 1);
            cam.TargetTexture = rt;
            cam.Transform.Position = new Vector3(0, 0, -4);
            // A red unlit block in the upper half of the view only.
            var block = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Block");
            // Off-centre on purpose: with red above and blue below, a picture flipped on read-back
            // or on display would swap the two sampled colours.
            block.Transform.Position = new Vector3(0, 0.9f, 0);
            block.Transform.LocalScale = new Vector3(3, 1, 1);
            block.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Material.Unlit) { Color = Color.Red };
            // The reference size equals the window size, so the 256 unit image covers 256 pixels
            // and its rows can be compared one to one with the texture's.
            var canvas = UiFactory.CreateCanvas("Ui", new Vector2(1280, 800), 0.5f);
            var raw = UiFactory.CreateRect("View", canvas.Transform).GameObject.AddComponent<RawImage>();
            raw.RectTransform.AnchorMin = raw.RectTransform.AnchorMax = raw.RectTransform.Pivot = Vector2.Zero;
            raw.RectTransform.SizeDelta = new Vector2(256, 256);
            raw.Texture = rt;
            var driver = new GameObject("Driver").AddComponent<RenderEachFrame>();
            driver.Camera = cam;
            // Overwritten on every frame, so the checks see the read-back of the last frame.
            driver.Done = t => readBack = t;
        });
        engine.Scenes.LoadSceneNow(0);
        var path = Path.Combine(dir, "offscreen.png");

        Assert.Equal(0, RaylibHost.Run(engine, Shot(path, 4)));

        Assert.NotNull(readBack);
        // Rows count from the top in a read-back as they do in a screenshot: 40 is near the top
        // edge and 220 near the bottom.
        Assert.True(Near(readBack!.GetPixel(128, 40), Color.Red), $"top of the read-back is the block, was {readBack.GetPixel(128, 40)}");
        Assert.True(Near(readBack.GetPixel(128, 220), new Color(0, 0, 1)), $"bottom is the clear colour, was {readBack.GetPixel(128, 220)}");
        var shot = Texture2D.Decode(File.ReadAllBytes(path));
        // The raw image sits in the bottom-left corner of the window: 800-256 .. 800 from the top.
        Assert.True(Near(shot.GetPixel(128, 800 - 256 + 40), Color.Red), $"shown upright, top was {shot.GetPixel(128, 800 - 256 + 40)}");
        // Window row 764 is texture row 220, because the image starts at row 544. It is the same
        // spot that was checked in the read-back.
        Assert.True(Near(shot.GetPixel(128, 800 - 36), new Color(0, 0, 1)), $"shown upright, bottom was {shot.GetPixel(128, 800 - 36)}");
        RenderTexture.ReleaseTemporary(rt);
    }

    /// <summary>
    /// Renders the camera by hand once per frame and passes on a copy of its target. Camera and its
    /// TargetTexture must be set before the first LateUpdate, as neither is checked for null; Done
    /// may be left unset.
    /// </summary>
    private sealed class RenderEachFrame : Component
    {
        public Camera? Camera;
        public Action<Texture2D>? Done;

        protected override void LateUpdate()
        {
            Camera!.Render();
            // Starts at one pixel, yet the test samples row 220, so ReadPixels has to resize it to
            // the target. A new texture per frame leaves those already handed out untouched.
            var t = new Texture2D(1, 1);
            Camera.TargetTexture!.ReadPixels(t);
            Done?.Invoke(t);
        }
    }

    /// <summary>
    /// Samples every fourth pixel in both directions, with the right and bottom bounds excluded;
    /// 300 to 680 by 200 to 600 makes 95 by 100 samples. Brightness is the plain sum of the
    /// channels, the first of equals wins, and an all-black area gives black.
    /// </summary>
    private static Color Brightest(Texture2D t, int x0, int y0, int x1, int y1)
    {
        var best = Color.Black;
        for (var y = y0; y < y1; y += 4)
        for (var x = x0; x < x1; x += 4)
        {
            var c = t.GetPixel(x, y);
            if (c.r + c.g + c.b > best.r + best.g + best.b) best = c;
        }
        return best;
    }

    [Fact]
    public void Without_a_display_the_host_refuses_with_a_message()
    {
        // Both variables are saved and cleared, since either one could name a display for the host
        // to use.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var err = new StringWriter();
        var oldErr = Console.Error;
        try
        {
            VirtualDisplay.SetDisplayVariable(null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Console.SetError(err);
            using var engine = new Engine(dir);
            Assert.Equal(2, RaylibHost.Run(engine, new RaylibHostOptions()));
            Assert.Contains(RaylibHost.NoDisplayMessage, err.ToString());
        }
        finally
        {
            // These settings belong to the whole process, so they are restored even when an
            // assertion fails; otherwise later window tests would find no display.
            Console.SetError(oldErr);
            VirtualDisplay.SetDisplayVariable(saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }
}
