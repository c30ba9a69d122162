namespace ArTolvik.Catalogue;

/// <summary>
/// What an item needs from the bundle cache to list and delete its cached resources. The cache
/// stores a resource entry under the Base64 form of its id and a named file under its plain name.
/// </summary>
public interface IResourceCacheIndex
{
    /// <summary>Whether a file anywhere in the cache is named <paramref name="resourceId"/> or its Base64 form.</summary>
    bool IsCached(string resourceId);

    /// <summary>Deletes every file in the cache named with the Base64 form of <paramref name="resourceId"/>.</summary>
    void DeleteResource(string resourceId);

    /// <summary>Deletes every file in the cache named exactly <paramref name="fileName"/> (files stored under a given name).</summary>
    void DeleteNamedFile(string fileName);
}
