/*
 * Runs the AR view in a real window with the vision backend looking at a virtual desk. RunWindow
 * blocks until the engine quits, so the test's steps live in the AfterFrame callback: it starts
 * the view, waits for it, has a model placed in trackerless mode, and once a model is tracked
 * captures the screen, saves a photo and quits. The checks come afterwards and read the written
 * pictures back from disk. The callback and the checks share the captured locals, mainly the
 * handlers, the settled frame and the photo result.
 */
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Device;
using ArTolvik.Platform.Raylib;
using ArTolvik.Platform.Rendering;
using ArTolvik.Screens;
using ArTolvik.Tests.Localisation;
using ArTolvik.Vision;
using ArTolvik.Vision.Desk;

namespace ArTolvik.Tests.ArView;

/// <summary>
/// Both AR modes in a real window on the virtual desk: tracker mode shows the pages' models, trackerless
/// mode places a model at the centre of the desk plane and takes a photo that lands in the gallery. The
/// screenshots are kept in the test's folder for a look.
/// </summary>
[Collection(ArWindowCollection.Name)]
public sealed class ArWindowWalkthroughTests : IDisposable
{
    /// <summary>
    /// A new name per test instance keeps the two modes and parallel runs out of each other's
    /// pictures.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "artolvik-arwindow-" + Guid.NewGuid().ToString("N"));

    public ArWindowWalkthroughTests()
    {
        // Language, gallery and AR flag are static, so they are set before each case and not
        // inherited from an earlier test.
        LanguageManager.Reset();
        DeviceLanguage.Override = SystemLanguage.English;
        DeviceGallery.Current = new DeviceGallery(Path.Combine(data, "Pictures"));
        MainAppHandler.IsArEnabled = false;
    }

    public void Dispose()
    {
        // A folder that is missing or still in use must not turn a finished test into a failure.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(MainAppHandler.ARMode.Tracker)]
    [InlineData(MainAppHandler.ARMode.Trackerless)]
    public void TheArViewRunsInAWindow(MainAppHandler.ARMode mode)
    {
        using var engine = new Engine(data);
        engine.MakeCurrent();
        var main = new GameObject("Main").AddComponent<MainAppHandler>();
        main.messagePanel = new GameObject("messagePanel").AddComponent<MessagePanel>();
        var rig = ArCameraRig.Build(main, _ => new VisionArBackend(new VirtualDesk(640, 480) { Distance = 0.6f }));
        ArBottomBarLayout.Build(main, rig);
        new GameObject("Sun").AddComponent<Light>();
        ArObjectHandler[] handlers = Array.Empty<ArObjectHandler>();
        Routine? placing = null;
        var shot = Path.Combine(data, mode + ".png");
        GallerySaveResult? photo = null;
        // The frame at which the AR view was seen running, or -1 until then; it also makes that
        // step run once.
        int settled = -1;

        var window = new RaylibHost();
        // The size is fixed and high DPI is off so that a captured picture has exactly the 1280 by
        // 800 pixels checked below; without a frame cap or vertical sync the run is not held to
        // the display's rate.
        var options = new RaylibHostOptions { Width = 1280, Height = 800, FpsCap = 0, VSync = false, Resizable = false, HighDpi = false, Msaa = false, EscapeQuits = false };
        options.AfterFrame = frame =>
        {
            if (frame == 3)
            {
                handlers = Content(main, mode);
                main.StartArItem(mode);
            }
            // Before the start is requested ArStarting says nothing useful, hence the test for
            // later frames; the enabled flag rules out a start that ended without the view.
            if (frame > 3 && settled < 0 && !main.ArStarting && MainAppHandler.IsArEnabled)
            {
                main.messagePanel.Close();
                if (mode == MainAppHandler.ARMode.Trackerless) placing = main.StartRoutine(main.PlaceFirstModelAtPlaneCentre());
                settled = (int)frame;
            }
            // With the view settled at frame 40, the earliest ready frame is 71. In tracker mode
            // the placing routine is null, which passes the pattern. Trackerless mode needs
            // handler 0, because the routine places the first model; in tracker mode either page
            // will do.
            bool ready = settled > 0 && frame > settled + 30 && placing is not { IsRunning: true } &&
                         (mode == MainAppHandler.ARMode.Trackerless ? handlers[0].IsTracked : handlers.Any(h => h.IsTracked));
            if (ready && photo is null)
            {
                // The screen is captured before the photo is taken, so whatever the photo brings
                // up is not in it.
                File.WriteAllBytes(shot, window.CaptureScreen().EncodeToPng());
                rig.BottomBar.TakeScreenShot();
                rig.BottomBar.SaveScreenshotToGallery();
                photo = rig.BottomBar.LastSave;
                engine.Quit();
            }
            // Gives up after 1500 frames; the photo is then still null and the check below reports
            // the AR trace.
            if (frame > 1500) engine.Quit();
        };
        Assert.Equal(0, window.RunWindow(engine, options));
        // ARTOLVIK_KEEP_SHOTS=DIR keeps the pictures for a look.
        if (Environment.GetEnvironmentVariable("ARTOLVIK_KEEP_SHOTS") is { Length: > 0 } keep && File.Exists(shot))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
            // Both modes may copy into the same folder, so the mode goes into the file name.
            if (photo?.Path is { } p) File.Copy(p, Path.Combine(keep, mode + "-photo.png"), overwrite: true);
        }

        Assert.True(photo is { Success: true }, "no photo: " + string.Join(", ", main.ArTrace) + " " + photo?.Error);
        var saved = Texture2D.Decode(File.ReadAllBytes(photo!.Path!));
        // The photo has the size of the window, not the 640 by 480 of the virtual camera.
        Assert.Equal((1280, 800), (saved.Width, saved.Height));
        var screen = Texture2D.Decode(File.ReadAllBytes(shot));
        Assert.Equal(1280, screen.Width);
        // The model colour shows on the screen where the content stands.
        Assert.True(CountNear(screen, ModelColour) > 200, "no model on the screenshot " + shot);
        if (mode == MainAppHandler.ARMode.Trackerless) Assert.True(CountNear(saved, ModelColour) > 200, "no model on the photo");
    }

    private static readonly Color ModelColour = new(0.95f, 0.2f, 0.2f);

    /// <summary>
    /// Counts red pixels by fixed limits: red above 150, green and blue below 110, alpha ignored.
    /// The model colour is about (242, 51, 51) in bytes, so a shaded face still counts until its
    /// red falls to 150.
    /// </summary>
    private static int CountNear(Texture2D t, Color c)
    {
        int n = 0;
        var p = t.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            if (p[i] > 150 && p[i + 1] < 110 && p[i + 2] < 110) n++;
        }
        return n;
    }

    private static ArObjectHandler[] Content(MainAppHandler main, MainAppHandler.ARMode mode)
    {
        var content = new GameObject("Content");
        for (int i = 0; i < 2; i++)
        {
            var ho = new GameObject("Page" + i);
            ho.Transform.SetParent(content.Transform, false);
            // 420 by 594 has the same proportions as the target size of 0.21 by 0.297 set below;
            // if they differed, the tracked page would be stretched.
            using var page = SyntheticPage.Create(1001 + i, 420, 594);
            var image = ArImageConvert.FromMat(page);
            var rgba = new byte[image.Width * image.Height * 4];
            ArCameraImage.ToRgba(image, rgba);
            ho.AddComponent(new ArTolvik.Ar.ImageTargetSize { size = new Vector2(0.21f, 0.297f) });
            ho.AddComponent<CustomTrackEvents>();
            ho.AddComponent<ArTolvik.Platform.Ar.AnchorBehaviour>();
            var model = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Model" + i);
            model.GetComponent<MeshRenderer>()!.Material.Color = ModelColour;
            model.Transform.SetParent(ho.Transform, false);
            model.Transform.LocalScale = new Vector3(0.08f, 0.08f, 0.08f);
            // Raised by half of its 0.08 edge, so the cube stands on the page instead of sinking
            // into it.
            model.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
            ho.AddComponent(new ArObjectHandler
            {
                itemId = "Model" + i + "_Prefab",
                targetTexture = new Texture2D(image.Width, image.Height, rgba) { Name = "page" + i },
                target = model,
            });
        }
        return main.SetHandler(content);
    }
}
