using ArTolvik.Platform.Assets;

namespace ArTolvik.Catalogue;

/// <summary>A file list of pictures, with the textures shipped alongside looked up by name.</summary>
public class JpgDownloadResource : FileListDownloadResource
{
    public Dictionary<string, Texture2D> textureCache = new(StringComparer.Ordinal);

    /// <summary>The first shipped texture named <paramref name="textureName"/>, or null.</summary>
    public Texture2D? GetTexture(string textureName) =>
        (filesToLoad ?? Array.Empty<Asset>()).OfType<Texture2D>().FirstOrDefault(t => t.Name == textureName);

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
