namespace ArTolvik.Platform.Raylib.Tests;

/// <summary>Gives window tests a display: the existing one, or a private Xvfb when DISPLAY is unset.</summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly VirtualDisplay display = VirtualDisplay.EnsureDisplay();

    public void Dispose() => display.Dispose();
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XvfbFixture>
{
    public const string Name = "window";
}
