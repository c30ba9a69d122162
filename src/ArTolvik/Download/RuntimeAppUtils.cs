namespace ArTolvik.Download;

/// <summary>Helpers over lists of downloads, for progress displays.</summary>
public static partial class RuntimeAppUtils
{
    /// <summary>Each handler's active downloads in order, without nulls and without repeats.</summary>
    public static List<ObjectDownloader.ObjectDownload> GetUniqueActiveDownloadHandles<T>(
        IEnumerable<T> handlers, Func<T, IEnumerable<ObjectDownloader.ObjectDownload?>> getActiveDownloads)
    {
        var list = new List<ObjectDownloader.ObjectDownload>();
        foreach (var handler in handlers)
        {
            foreach (var download in getActiveDownloads(handler))
            {
                if (download is null || list.Contains(download)) continue;
                list.Add(download);
            }
        }
        return list;
    }

    /// <summary>Sum of the expected sizes; starts from 0 and skips unknown (negative) sizes.</summary>
    public static ulong GetTotalDownloadSize(IEnumerable<ObjectDownloader.ObjectDownload> dlHandles) =>
        Sum(dlHandles.Select(d => d.DownloadSize));

    /// <summary>Sum of the bytes received so far; starts from 0.</summary>
    public static ulong GetDownloaded(IEnumerable<ObjectDownloader.ObjectDownload> dlHandles) =>
        Sum(dlHandles.Select(d => d.DownloadedBytes));

    private static ulong Sum(IEnumerable<long> values)
    {
        ulong total = 0;
        foreach (var v in values)
        {
            if (v <= 0) continue;
            var add = (ulong)v;
            total = add > ulong.MaxValue - total ? ulong.MaxValue : total + add;
        }
        return total;
    }
}
