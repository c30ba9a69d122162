using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Desk;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Raylib;
using ArTolvik.Vision;
using ArTolvik.Vision.Sources;

namespace ArTolvik.Desktop;

/// <summary>Registers the app's scenes and services on the engine, and hooks the script's screenshots to the window.</summary>
internal static class DesktopWiring
{
    private static string? pendingShot;
    private static bool scriptDone;

    public static void RegisterApp(Engine engine, DesktopOptions options, ContentAddress content)
    {
        Log.Info($"manifest at {content.Manifest}");
        pendingShot = null;
        scriptDone = false;
        ArTolvikApp.Register(engine, new AppStartOptions
        {
            Edition = content.Edition,
            Language = options.Language,
            ContentBaseUrl = content.Base,
            Location = options.Location,
            OpenItemName = options.OpenItem,
            UserMessage = message => Console.WriteLine(message),
            ScriptText = options.ScriptFile is { } file ? File.ReadAllText(file) : null,
            Screenshot = name => pendingShot = name,
            ScriptFinished = () => scriptDone = true,
            ConfigureMain = main => ConfigureAr(main, options),
        });
    }

    /// <summary>
    /// The AR view over the chosen camera (the command line's, else the remembered one): its session is
    /// made before any content, the store page presses start itself for --start-ar, and the window's
    /// mouse and keys move the virtual desk while the view is on.
    /// </summary>
    private static bool ConfigureAr(MainAppHandler main, DesktopOptions options)
    {
        var rig = ArCameraRig.BuildWithInterface(main, setting => OpenBackend(setting, options.CameraLoop), options.CameraSetting, options.Place);
        rig.SessionHost.StartSession();
        // The app's pages sit on one root canvas; the AR view hides it and brings it back when it ends.
        if (main.pagesCanvas is null && main.goBackButton is { } back)
        {
            var root = back.Transform;
            while (root.Parent is not null) root = root.Parent;
            main.pagesCanvas = root.GameObject;
        }
        if (options.StartAr is { } mode && main.storePage is { } store)
            store.autoStartMode = mode == "trackerless" ? MainAppHandler.ARMode.Trackerless : MainAppHandler.ARMode.Tracker;
        var input = new GameObject("DeskInput");
        var deskInput = new DeskInput { sessionHost = rig.SessionHost };
        input.AddComponent(deskInput);
        ColouringWiring.Configure(rig, deskInput);
        return true;
    }

    private static IArBackend OpenBackend(ArCameraSourceSetting setting, bool loopFiles) =>
        new VisionArBackend(CameraSources.Open(setting.ToString(), loopFiles: loopFiles));

    public static void ConfigureHost(Engine engine, DesktopOptions options, RaylibHostOptions hostOptions, RaylibHost host)
    {
        if (options.ScriptFile is null) return;
        // A script runs to its end; --screenshot then names the last picture, and the marked steps
        // are saved beside it as NAME-<mark>.png (or in the data folder's "screenshots" without it).
        var finalShot = options.ScreenshotPath;
        hostOptions.ScreenshotPath = null;
        hostOptions.Frames = 0;
        var folder = finalShot is null ? Path.Combine(engine.DataPath, "screenshots") : Path.GetDirectoryName(finalShot)!;
        var stem = finalShot is null ? "shot" : Path.GetFileNameWithoutExtension(finalShot);
        hostOptions.AfterFrame = _ =>
        {
            if (pendingShot is { } mark)
            {
                pendingShot = null;
                Save(host, Path.Combine(folder, stem + "-" + mark + ".png"));
            }
            if (!scriptDone) return;
            scriptDone = false;
            if (finalShot is not null) Save(host, finalShot);
            engine.Quit();
        };
    }

    private static void Save(RaylibHost host, string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllBytes(path, host.CaptureScreen().EncodeToPng());
            Console.WriteLine($"screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"screenshot not written to {path}: {e.Message}");
        }
    }
}
