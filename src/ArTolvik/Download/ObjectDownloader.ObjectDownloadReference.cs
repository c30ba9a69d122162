/*
 * Counts the owners of one shared download, so that the manager can dispose it once a removal
 * brings RefCount to zero.
 */
namespace ArTolvik.Download;

public partial class ObjectDownloader
{
    /// <summary>A shared download and the owners holding it; each owner is listed once.</summary>
    public sealed class ObjectDownloadReference
    {
        public readonly List<object> references = new();

        public ObjectDownloadReference(ObjectDownload downloadObj)
        {
            DownloadObj = downloadObj;
        }

        public ObjectDownload DownloadObj { get; }

        public int RefCount => references.Count;

        internal void AddOwner(object owner)
        {
            // An owner asking twice still counts once, so a single RemoveOwner fully releases it.
            if (!references.Contains(owner)) references.Add(owner);
        }

        internal void RemoveOwner(object owner) => references.Remove(owner);
    }
}
