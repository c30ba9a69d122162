using ArTolvik.Platform.Raylib;

namespace ArTolvik.Tests.ArView;

/// <summary>A display for the AR window tests: the existing one, or a private Xvfb for the run.</summary>
public sealed class ArWindowFixture : IDisposable
{
    private readonly VirtualDisplay display = VirtualDisplay.EnsureDisplay();

    public void Dispose() => display.Dispose();
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ArWindowCollection : ICollectionFixture<ArWindowFixture>
{
    public const string Name = "ar-window";
}
