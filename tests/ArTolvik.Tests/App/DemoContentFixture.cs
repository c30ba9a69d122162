using ArTolvik.Content.Demo;

namespace ArTolvik.Tests.App;

/// <summary>The demo catalogue built once and served on loopback for the app tests that need real content.</summary>
public sealed class DemoContentFixture : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "artolvik-app-demo-" + Guid.NewGuid().ToString("N"));

    public DemoContentFixture() => Host = DemoContentHost.Start(folder);

    public DemoContentHost Host { get; }

    public Uri BaseUrl => new(Host.BaseUrl);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
