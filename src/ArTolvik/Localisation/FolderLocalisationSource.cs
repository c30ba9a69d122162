namespace ArTolvik.Localisation;

/// <summary>
/// Tables as files &lt;folder&gt;/&lt;name&gt;.xml, for content that brings its own texts.
/// Resource names are plain file names: a name with a path in it is refused, so a configuration
/// cannot point outside the folder.
/// </summary>
public sealed class FolderLocalisationSource : ILocalisationSource
{
    private readonly string folder;

    public FolderLocalisationSource(string folder) => this.folder = Path.GetFullPath(folder);

    public LocalisationText? Load(string resourceName)
    {
        if (string.IsNullOrWhiteSpace(resourceName) || resourceName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 ||
            resourceName.Contains('/') || resourceName.Contains('\\') || resourceName is "." or "..")
        {
            Platform.Log.Error($"language resource name '{resourceName}' is not a plain file name");
            return null;
        }
        var path = Path.Combine(folder, resourceName + ".xml");
        return File.Exists(path) ? new LocalisationText(File.ReadAllText(path), path) : null;
    }
}
