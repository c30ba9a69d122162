using ArTolvik.Platform.Assets;

namespace ArTolvik.Catalogue;

/// <summary>A file list of pictures, with the textures shipped alongside looked up by name.</summary>
public class JpgDownloadResource : FileListDownloadResource
{
    public Dictionary<string, Texture2D> textureCache = new(StringComparer.Ordinal);

    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    private readonly HashSet<string> freed = new(StringComparer.Ordinal);

    /// <summary>
    /// The first shipped texture named <paramref name="textureName"/>, else the downloaded picture of that name
    /// (one that arrived after the AR view started is decoded now), or null.
    /// </summary>
    public Texture2D? GetTexture(string textureName)
    {
        var shipped = (filesToLoad ?? Array.Empty<Asset>()).OfType<Texture2D>().FirstOrDefault(t => t.Name == textureName);
        if (shipped is not null) return shipped;
        if (textureCache.TryGetValue(textureName, out var cached)) return cached;
        // A picture given back with FreeTexture stays given back until the view starts again.
        if (freed.Contains(textureName)) return null;
        var late = ResourceDownloadObjects.FirstOrDefault(d => d.Downloaded && d.DownloadedFilePath is { } p && Path.GetFileName(p) == textureName);
        return late is null ? null : Decode(late.DownloadedFilePath!);
    }

    /// <summary>Decodes every downloaded picture once, under its resource name, when the AR view starts.</summary>
    public override void InitializeResource()
    {
        base.InitializeResource();
        freed.Clear();
        foreach (var download in ResourceDownloadObjects)
            if (download.Downloaded && download.DownloadedFilePath is { } path) Decode(path);
    }

    private Texture2D? Decode(string path)
    {
        // Files are cached under their resource names.
        var name = Path.GetFileName(path);
        if (textureCache.TryGetValue(name, out var known)) return known;
        if (unreadable.Contains(name)) return null;
        try
        {
            return textureCache[name] = Texture2D.Decode(File.ReadAllBytes(path), name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            // One unreadable picture leaves the others usable; the game shows what it has. It is reported once.
            unreadable.Add(name);
            ArTolvik.Platform.Log.Error($"picture '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    public void FreeTexture(string textureName)
    {
        if (textureCache.Remove(textureName, out var texture)) texture.Unload();
        freed.Add(textureName);
    }

    public override void FreeResources()
    {
        base.FreeResources();
        foreach (var texture in textureCache.Values) texture.Unload();
        textureCache.Clear();
    }
}
