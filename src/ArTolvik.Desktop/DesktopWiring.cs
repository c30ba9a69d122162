using ArTolvik.Platform;
using ArTolvik.Platform.Raylib;

namespace ArTolvik.Desktop;

/// <summary>Registers the app's scenes and services on the engine.</summary>
internal static class DesktopWiring
{
    public static void RegisterApp(Engine engine, DesktopOptions options, string manifestUrl)
    {
        // The app shell replaces this placeholder scene.
        engine.Scenes.Register(0, "InitializationScene", _ => { });
        Log.Info($"manifest at {manifestUrl}");
    }

    public static void ConfigureHost(Engine engine, DesktopOptions options, RaylibHostOptions hostOptions)
    {
    }
}
