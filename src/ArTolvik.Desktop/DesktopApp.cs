using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Platform;
using ArTolvik.Platform.Logging;
using ArTolvik.Platform.Raylib;
using ArTolvik.Gallery;
using ArTolvik.Platform.UI;
using ArTolvik.Vision.Video;
using ArTolvik.App;

namespace ArTolvik.Desktop;

/// <summary>Wires the engine, the window, the content server and the app together.</summary>
public static class DesktopApp
{
    /// <summary>
    /// The embedded server tries this port first so that content addresses, and with them the download
    /// cache, stay the same from one start to the next; a busy port falls back to a free one.
    /// </summary>
    public const int PreferredContentPort = 47615;

    public static int Run(DesktopOptions options) => Run(options, null);

    internal static int Run(DesktopOptions options, StartupTrace? trace)
    {
        // The window library crashes the process when there is no display; say so before anything starts.
        if (!RaylibHost.HasDisplay())
        {
            Console.Error.WriteLine(RaylibHost.NoDisplayMessage);
            return 3;
        }

        var dataDir = options.DataDir ?? Engine.DefaultDataPath();
        Directory.CreateDirectory(dataDir);
        using var fileLog = new RollingFileLogSink(Path.Combine(dataDir, "logs"));
        RaylibHost? window = null;
        using var memoryReport = MemoryReport.Start(() => window?.LoopStatus ?? "starting");
        Log.AddSink(fileLog);
        try
        {
            using var engine = new Engine(dataDir);
            engine.MakeCurrent();
            OpenCvVideoDecoder.Install();
            // The camera, the tracker and the decoder each have their own thread already; the vision
            // library's own worker pool on top of them only spins between jobs (two cores in the AR view).
            OpenCvSharp.Cv2.SetNumThreads(1);

            DemoContentHost? contentHost = null;
            Task<ContentAddress?>? content = null;
            var wiring = new DesktopWiring();
            try
            {
                if (options.Scene is { } scene)
                {
                    engine.Scenes.Register(0, scene, GalleryScenes.Find(scene)!);
                }
                else
                {
                    // The embedded server starts beside the window: the splash needs no content, the main scene waits for it.
                    content = Task.Run(() =>
                    {
                        var address = ResolveContent(options, dataDir, out contentHost);
                        if (address is not null) Log.Info($"manifest at {address.Manifest}");
                        trace?.Mark("content");
                        return address;
                    });
                    wiring.RegisterApp(engine, options, content);
                    if (trace is not null) ArTolvikContext.Of(engine).MainSceneBuilt += _ => trace.Mark("main-scene");
                }

                engine.Scenes.LoadSceneNow(0);
                trace?.Mark("scene");
                var hostOptions = new RaylibHostOptions
                {
                    Title = options.Edition == ContentAddress.KidsEdition ? "ARTolvik Kids" : "ARTolvik",
                    Width = options.Width,
                    Height = options.Height,
                    ScreenshotPath = options.ScreenshotPath,
                    Frames = options.ScreenshotPath is null ? 0 : options.Frames,
                    // Screenshots are taken headless: run frames as fast as they render.
                    FpsCap = options.ScreenshotPath is null ? 60 : 0,
                    VSync = options.ScreenshotPath is null,
                    EscapeQuits = false,
                    // Left alone, the window draws nothing and sleeps; screenshots and scripts count every frame as before.
                    RenderOnDemand = options.ScreenshotPath is null && options.ScriptFile is null,
                };
                var host = window = new RaylibHost();
                wiring.ConfigureHost(engine, options, hostOptions, host);
                var noContent = false;
                var after = hostOptions.AfterFrame;
                hostOptions.AfterFrame = frame =>
                {
                    after?.Invoke(frame);
                    trace?.AfterFrame();
                    if (content is { IsCompleted: true } done && (!done.IsCompletedSuccessfully || done.Result is null) && !noContent)
                    {
                        if (done.Exception is { } e)
                        {
                            Console.Error.WriteLine($"the content server could not be started: {e.InnerException?.Message}");
                            Log.Error($"the content server could not be started: {e}");
                        }
                        noContent = true;
                        engine.Quit();
                    }
                };
                trace?.Mark("window");
                var result = host.RunWindow(engine, hostOptions);
                if (noContent) return 4;
                if (result == 0 && options.ScreenshotPath is not null)
                    Console.WriteLine($"screenshot written to {options.ScreenshotPath}");
                return result;
            }
            finally
            {
                // The server may still be starting; it is ours to stop once it is up.
                try { content?.Wait(); } catch (AggregateException) { }
                contentHost?.Dispose();
            }
        }
        finally
        {
            Log.RemoveSink(fileLog);
        }
    }

    private static ContentAddress? ResolveContent(DesktopOptions options, string dataDir, out DemoContentHost? host)
    {
        host = null;
        if (options.ContentUrl is { } baseUrl) return new ContentAddress(baseUrl, options.Edition);
        var cache = Path.Combine(dataDir, "demo-content");
        try
        {
            try
            {
                host = DemoContentHost.Start(cache, port: PreferredContentPort);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                // Another program (or another copy of the app) has the usual port: any free one will do.
                Log.Info($"port {PreferredContentPort} is taken ({e.GetType().Name}); serving the demo on a free port");
                host = DemoContentHost.Start(cache);
            }
            Log.Info($"demo content served at {host.BaseUrl}");
            return host.Content(options.Edition);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"the demo catalogue could not be prepared: {e.Message}");
            Log.Error($"the demo catalogue could not be prepared: {e}");
            return null;
        }
    }
}
