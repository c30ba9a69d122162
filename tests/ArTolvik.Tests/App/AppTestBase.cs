using ArTolvik.App;
using ArTolvik.Catalogue;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Logging;
using ArTolvik.Screens;
using ArTolvik.Tests.Localisation;

namespace ArTolvik.Tests.App;

/// <summary>
/// A headless engine, a fresh language manager (English) and a log to read. The app's state (the language
/// manager, the controller's instance, the location service) belongs to the engine, so these tests run
/// side by side with any others.
/// </summary>
public abstract class AppTestBase : IDisposable
{
    protected readonly MemoryLogSink log = new();
    protected readonly string dataPath = Path.Combine(Path.GetTempPath(), "artolvik-app-" + Guid.NewGuid().ToString("N"));
    protected HeadlessHost host;

    protected AppTestBase()
    {
        host = new HeadlessHost(dataPath);
        StartApp();
        TestVideo.InstallRealDecoder(host.Engine);
        log.Owner = host.Engine;
        Log.AddSink(log);
    }

    /// <summary>What a fresh start of the app on this engine has: English, no simulated position.</summary>
    private static void StartApp()
    {
        LanguageManager.Reset();
        DeviceLanguage.Override = SystemLanguage.English;
        LocationProvider.Current = new SimulatedLocationService();
    }

    /// <summary>The download manager outlives scenes; it goes with its engine, so the next test's app makes its own.</summary>
    private void EndEngine() => EndEngine(host);

    protected static void EndEngine(HeadlessHost h)
    {
        if (ArTolvik.Download.ObjectDownloader.Instance is { IsDestroyed: false } downloader && ReferenceEquals(downloader.GameObject.Engine, h.Engine))
        {
            h.Engine.MakeCurrent();
            GameObject.Destroy(downloader.GameObject);
            h.Step();
        }
        h.Dispose();
    }

    protected void Restart()
    {
        EndEngine();
        host = new HeadlessHost(dataPath);
        StartApp();
        TestVideo.InstallRealDecoder(host.Engine);
        log.Owner = host.Engine;
    }

    public void Dispose()
    {
        EndEngine();
        Log.RemoveSink(log);
        try { Directory.Delete(dataPath, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected static ArCategoryItem Item(string name, string[]? tags = null, string password = "", params (double Lat, double Lon)[] gps) => new()
    {
        Name = name,
        categoryItemName = name,
        tags = tags ?? Array.Empty<string>(),
        acessPassword = password,
        gpsLocations = gps.Select(p => new HighPrecisionPosition(p.Lat, p.Lon)).ToList(),
    };

    protected static ArCategory Category(string name, params ArCategoryItem[] items) => new() { Name = name, items = items };

    /// <summary>A list with its header row, as the scene has it.</summary>
    protected static ArCategoryItemList NewList(ArCategoryItemList.CategoryItemListType type = ArCategoryItemList.CategoryItemListType.Default)
    {
        var go = new GameObject("list");
        var root = new GameObject("listRoot");
        root.Transform.SetParent(go.Transform, false);
        var header = new GameObject("header");
        header.Transform.SetParent(root.Transform, false);
        var list = new ArCategoryItemList { listType = type, listRoot = root.Transform, categoryNameItem = header.Transform };
        go.AddComponent(list);
        return list;
    }

    protected static MessagePanel NewPanel(string name) => new GameObject(name).AddComponent<MessagePanel>();
}
