namespace ArTolvik.Catalogue;

/// <summary>Where the catalogue comes from and how it is read.</summary>
public class AppManifestInfo
{
    /// <summary>Address of "manifest.bin" on the content server; each edition has its own record.</summary>
    public string manifestUrl = string.Empty;

    /// <summary>The manifest file on disk.</summary>
    public class ApplicationManifest
    {
        public ApplicationManifest(string path)
        {
            Path = path;
        }

        /// <summary>Full path of the manifest file.</summary>
        public string Path { get; set; }

        public bool HasManifestFile() => File.Exists(Path);

        /// <summary>
        /// The categories in file order, or null when there is no file. A malformed file throws
        /// <see cref="ManifestFormatException"/> naming the problem and its byte offset.
        /// </summary>
        public ArCategory[]? ReadFromBinary()
        {
            if (!HasManifestFile()) return null;
            try
            {
                return ManifestFile.ReadFile(Path);
            }
            catch (FileNotFoundException)
            {
                return null;
            }
        }

        /// <summary>Writes the catalogue (the catalogue tool's job; the app never writes it).</summary>
        public void WriteToBinary(IReadOnlyList<ArCategory> categories, bool isStoreBuild) =>
            ManifestFile.WriteFile(Path, categories, isStoreBuild);
    }
}
