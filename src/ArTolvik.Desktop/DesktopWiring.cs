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
internal sealed class DesktopWiring
{
    // What the script asked of the window this run: a marked screenshot to save after the frame, the end.
    private string? pendingShot;
    private bool scriptDone;

    public void RegisterApp(Engine engine, DesktopOptions options, Task<ContentAddress?> content)
    {
        PrepareCamera(options);
        ArTolvikApp.Register(engine, new AppStartOptions
        {
            Edition = options.Edition,
            Language = options.Language,
            PendingContentBaseUrl = content.ContinueWith(t => t.IsCompletedSuccessfully ? t.Result?.Base : null, TaskScheduler.Default),
            Location = options.Location,
            OpenItemName = options.OpenItem,
            GameSeed = options.GameSeed ?? 0,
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
    private bool ConfigureAr(MainAppHandler main, DesktopOptions options)
    {
        var engine = main.GameObject.Engine;
        var rig = ArCameraRig.BuildWithInterface(main, setting => OpenBackend(setting, options.CameraLoop, engine, main), options.CameraSetting, options.Place);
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

    /// <summary>A camera may open on a worker thread; a missing webcam is told on screen from the engine's thread.</summary>
    private IArBackend OpenBackend(ArCameraSourceSetting setting, bool loopFiles, Engine engine, MainAppHandler main)
    {
        var name = setting.ToString();
        if (TakePreparedDesk(name) is { } desk) return new VisionArBackend(desk);
        var source = CameraSources.Open(name, out var missing, loopFiles: loopFiles);
        if (missing is not null)
            engine.Dispatcher.Post(() =>
            {
                var text = string.Format(System.Globalization.CultureInfo.CurrentCulture, Localisation.LanguageManager.GetText("message_webcam_missing"), missing);
                main.messagePanel?.Open(text);
                main.userMessage?.Invoke(text);
            });
        return new VisionArBackend(source);
    }

    private Task<ICameraSource>? preparedDesk;

    /// <summary>
    /// Opens the virtual desk on a worker while the window opens and the splash shows: it renders its pages
    /// and loads the vision library, the slowest part of composing the AR view. Only when no other camera was
    /// asked for on the command line; a remembered webcam leaves the desk unused.
    /// </summary>
    public void PrepareCamera(DesktopOptions options)
    {
        if (options.Camera is not (null or "virtual")) return;
        preparedDesk = Task.Run(() => CameraSources.Open("virtual"));
    }

    private ICameraSource? TakePreparedDesk(string setting)
    {
        var prepared = preparedDesk;
        preparedDesk = null;
        if (prepared is null) return null;
        if (setting == "virtual")
        {
            try
            {
                return prepared.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning($"the virtual desk prepared at start failed ({e.Message}); opening it again");
                return null;
            }
        }
        // Another camera was remembered: the desk is not needed.
        prepared.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
        return null;
    }

    public void ConfigureHost(Engine engine, DesktopOptions options, RaylibHostOptions hostOptions, RaylibHost host)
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
