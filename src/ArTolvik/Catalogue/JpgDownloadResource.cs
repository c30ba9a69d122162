using ArTolvik.Platform.Assets;

namespace ArTolvik.Catalogue;

/// <summary>A file list of pictures, with the textures shipped alongside looked up by name.</summary>
public class JpgDownloadResource : FileListDownloadResource
{
    public Dictionary<string, Texture2D> textureCache = new(StringComparer.Ordinal);

    /// <summary>The first shipped texture named <paramref name="textureName"/>, else the downloaded picture of that name, or null.</summary>
    public Texture2D? GetTexture(string textureName) =>
        (filesToLoad ?? Array.Empty<Asset>()).OfType<Texture2D>().FirstOrDefault(t => t.Name == textureName)
        ?? textureCache.GetValueOrDefault(textureName);

    /// <summary>Decodes every downloaded picture once, under its resource name, when the AR view starts.</summary>
    public override void InitializeResource()
    {
        base.InitializeResource();
        foreach (var download in ResourceDownloadObjects)
        {
            // Files are cached under their resource names.
            if (!download.Downloaded || download.DownloadedFilePath is not { } path) continue;
            var name = Path.GetFileName(path);
            if (textureCache.ContainsKey(name)) continue;
            try
            {
                textureCache[name] = Texture2D.Decode(File.ReadAllBytes(path), name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                // One unreadable picture leaves the others usable; the game shows what it has.
                ArTolvik.Platform.Log.Error($"picture '{name}' could not be read: {e.Message}");
            }
        }
    }

    public void FreeTexture(string textureName)
    {
        if (textureCache.Remove(textureName, out var texture)) texture.Unload();
    }

    public override void FreeResources()
    {
        base.FreeResources();
        foreach (var texture in textureCache.Values) texture.Unload();
        textureCache.Clear();
    }
}
