namespace ArTolvik.Catalogue;

public partial class AppManifestInfo
{
    /// <summary>Address of "manifest.bin" on the content server; each edition has its own record.</summary>
    public string manifestUrl = string.Empty;
}
