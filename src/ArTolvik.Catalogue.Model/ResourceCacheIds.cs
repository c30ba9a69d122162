namespace ArTolvik.Catalogue;

/// <summary>
/// How the downloads name what they store, in one place, so that the code that stores a resource
/// and the code that finds or deletes it agree.
/// </summary>
public static class ResourceCacheIds
{
    /// <summary>
    /// The id a bundle download (and an unnamed file download) caches an entry under: the bundle
    /// name of a bundle entry, or the address when there is no bundle name or it is a plain entry.
    /// </summary>
    public static string ResourceId(ResourceDownloadInfo info) =>
        info is AssetBundleResourceDownloadInfo { AssetBundleName.Length: > 0 } bundle ? bundle.AssetBundleName : info.Url;

    /// <summary>
    /// Whether <paramref name="name"/> can be used as one file name inside a cache folder: not empty,
    /// no path separator, not "." or "..", no drive or root, no characters file systems refuse.
    /// </summary>
    public static bool IsUsableFileName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (name is "." or "..") return false;
        foreach (char c in name)
        {
            if (c is '/' or '\\' or ':' or '\0' || char.IsControl(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether <paramref name="cachePath"/> is a usable sub-folder of the cache: one or more segments
    /// separated by "/", each a usable file name or empty (an empty segment adds no folder). No
    /// rooted path, no "." or ".." segment, no backslash.
    /// </summary>
    public static bool IsUsableCachePath(string? cachePath)
    {
        if (string.IsNullOrEmpty(cachePath)) return true;
        if (cachePath.Contains('\\') || Path.IsPathRooted(cachePath)) return false;
        foreach (string segment in cachePath.Split('/'))
        {
            if (segment.Length == 0) continue;
            if (!IsUsableFileName(segment)) return false;
        }
        return true;
    }
}
