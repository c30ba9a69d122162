using System.Reflection;

namespace ArTolvik.Content.Demo;

/// <summary>
/// The demo catalogue as the desktop app uses it when no content address is given: built once into a cache
/// folder (rebuilt only where sources or generators changed) and then served from there.
/// </summary>
public static class DemoCatalogue
{
    public const string SiteFolderName = "site";
    private const string SourceFolderName = "sources";

    /// <summary>Builds (or reuses) the demo in <paramref name="cacheFolder"/> and returns the folder to serve.</summary>
    public static string EnsureBuilt(string cacheFolder) => EnsureBuilt(cacheFolder, out _);

    public static string EnsureBuilt(string cacheFolder, out DemoBuildResult result) => EnsureBuilt(cacheFolder, null, out result);

    /// <param name="baseUrl">Absolute address the site folder is served at, written into the manifests; null for relative addresses.</param>
    public static string EnsureBuilt(string cacheFolder, string? baseUrl, out DemoBuildResult result)
    {
        var cache = Path.GetFullPath(cacheFolder);
        Directory.CreateDirectory(cache);
        // Two app instances sharing a cache take turns instead of writing the same files at once.
        using var lockFile = AcquireLock(Path.Combine(cache, ".build.lock"));
        var sources = Path.Combine(cache, SourceFolderName);
        ExtractSources(sources);
        var site = Path.Combine(cache, SiteFolderName);
        result = new DemoCatalogueBuilder(sources, site, baseUrl).Build();
        return site;
    }

    /// <summary>The names of the demo sources carried inside this assembly.</summary>
    public static IReadOnlyList<string> EmbeddedSourceNames =>
        typeof(DemoCatalogue).Assembly.GetManifestResourceNames().Where(n => n.StartsWith("demo/", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();

    /// <summary>Writes the embedded sources into <paramref name="folder"/>, touching only files whose bytes differ.</summary>
    public static void ExtractSources(string folder)
    {
        Directory.CreateDirectory(folder);
        var assembly = typeof(DemoCatalogue).Assembly;
        foreach (var name in EmbeddedSourceNames)
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            var bytes = copy.ToArray();
            var path = Path.Combine(folder, name["demo/".Length..]);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            File.WriteAllBytes(path, bytes);
        }
    }

    private static FileStream AcquireLock(string path)
    {
        var deadline = DateTime.UtcNow.AddMinutes(5);
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
        }
    }

}
