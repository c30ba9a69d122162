/*
 * Builds the demo catalogue into a temporary folder once and hands the result to the test classes
 * of the "demo" collection. The folder lives until the fixture is disposed, so tests must copy it
 * before changing anything.
 */
using ArTolvik.Content.Demo;

namespace ArTolvik.Content.Tests;

/// <summary>One demo build shared by the tests that only read it.</summary>
public sealed class BuiltDemo : IDisposable
{
    public BuiltDemo()
    {
        Folder = Directory.CreateTempSubdirectory("artolvik-demo").FullName;
        Result = new DemoCatalogueBuilder(SourceFolder, Folder).Build();
    }

    public static string SourceFolder { get; } = FindSources();

    public string Folder { get; }
    public DemoBuildResult Result { get; }

    public string Edition(string name) => Path.Combine(Folder, name);

    public void Dispose() => Directory.Delete(Folder, true);

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds content/demo/ARTolvik.json, so it
    /// works at any build output depth.
    /// </summary>
    private static string FindSources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "demo");
            if (File.Exists(Path.Combine(candidate, "ARTolvik.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/demo not found above the test folder");
    }
}

[CollectionDefinition("demo")]
public sealed class DemoCollection : ICollectionFixture<BuiltDemo>
{
}
