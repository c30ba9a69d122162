using System.Security.Cryptography;

namespace ArTolvik.Platform.Bundles;

/// <summary>
/// Writes a large asset to a file in <see cref="AssetBundle.MediaFolder"/> chunk by chunk, hashing on the way, so
/// a long video never sits in memory. Only a file whose length and SHA-256 match the index is handed out; any
/// other outcome deletes it.
/// </summary>
internal sealed class StreamedAssetSink : IDisposable
{
    private readonly AssetBundle bundle;
    private readonly BundleAssetInfo info;
    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private FileStream? file;
    private string? path;

    public StreamedAssetSink(AssetBundle bundle, BundleAssetInfo info)
    {
        this.bundle = bundle;
        this.info = info;
        try
        {
            Directory.CreateDirectory(AssetBundle.MediaFolder);
            SweepLeftovers(AssetBundle.MediaFolder);
            var extension = Path.GetExtension(info.Entry);
            path = Path.Combine(AssetBundle.MediaFolder, Guid.NewGuid().ToString("N") + (extension.Length is > 0 and <= 8 ? extension : ".bin"));
            file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetBundleException($"asset '{info.Name}' of bundle '{bundle.Name}' cannot be written out: {e.Message}", e);
        }
    }

    public long Written { get; private set; }

    public bool IsComplete => Written >= info.Size;

    /// <summary>Takes the first bytes of <paramref name="buffer"/>, never more than the asset still lacks.</summary>
    public void Append(byte[] buffer, int count)
    {
        count = (int)Math.Min(count, info.Size - Written);
        hash.AppendData(buffer, 0, count);
        try
        {
            file!.Write(buffer, 0, count);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetBundleException($"asset '{info.Name}' of bundle '{bundle.Name}' cannot be written out: {e.Message}", e);
        }
        Written += count;
    }

    /// <summary>The checked file; the sink no longer deletes it.</summary>
    public string Complete()
    {
        if (Written != info.Size) throw bundle.FailCheck(bundle.Corrupt($"entry '{info.Entry}' ends after {Written} of {info.Size} bytes"));
        if (Convert.ToHexStringLower(hash.GetHashAndReset()) != info.Sha256) throw bundle.FailCheck(bundle.Corrupt($"asset '{info.Name}' does not match its checksum"));
        file!.Dispose();
        file = null;
        var done = path!;
        path = null;
        return done;
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
        hash.Dispose();
        if (path is not null) DeleteQuietly(path);
        path = null;
    }

    private static readonly HashSet<string> Swept = new(StringComparer.Ordinal);

    /// <summary>Files a run that ended without unloading its bundles left behind: gone once they are a day old.</summary>
    private static void SweepLeftovers(string folder)
    {
        lock (Swept)
            if (!Swept.Add(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder))
            if (File.GetLastWriteTimeUtc(file) < DateTime.UtcNow.AddDays(-1)) DeleteQuietly(file);
    }

    internal static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"streamed asset file '{file}' could not be deleted: {e.Message}");
        }
    }
}
