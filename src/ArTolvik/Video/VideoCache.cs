using System.Security.Cryptography;
using ArTolvik.Platform;

namespace ArTolvik.Video;

/// <summary>
/// Video files kept in the persistent data folder below "/ARTolvikVideos", one "name.mp4" per asset,
/// checked by MD5. Every path it touches stays inside that folder: asset names come from downloaded
/// content, so a name that would step outside is refused.
/// </summary>
public static class VideoCache
{
    public const string FolderName = "ARTolvikVideos";

    public delegate void VideoDelegate(string name);

    private sealed class State
    {
        public string? FullPath;
        public VideoDelegate? VideoSaved;
    }

    private static readonly EngineLocal<State> PerEngine = new(() => new State());

    /// <summary>Folder of the video files; defaults to the running engine's data folder + "/ARTolvikVideos".</summary>
    public static string FullPath
    {
        get => PerEngine.Value.FullPath ??= Path.Combine(Application.PersistentDataPath, FolderName);
        set => PerEngine.Value.FullPath = value;
    }

    /// <summary>Raised after a successful <see cref="Save"/>, with the asset name (per engine).</summary>
    public static event VideoDelegate? videoSaved
    {
        add => PerEngine.Value.VideoSaved += value;
        remove => PerEngine.Value.VideoSaved -= value;
    }

    /// <summary>Forgets the folder so that the next use follows the current engine (tests, data-folder changes).</summary>
    public static void Reset()
    {
        PerEngine.Value.FullPath = null;
        PerEngine.Value.VideoSaved = null;
    }

    public static bool IsValidAssetName(string? assetName) =>
        !string.IsNullOrWhiteSpace(assetName) &&
        assetName.IndexOfAny(new[] { '/', '\\', '\0', ':' }) < 0 &&
        assetName is not ("." or "..") &&
        !assetName.Contains("..", StringComparison.Ordinal);

    public static string GetVideoPath(string assetName)
    {
        if (!IsValidAssetName(assetName)) throw new ArgumentException($"'{assetName}' is not a valid video name", nameof(assetName));
        var root = Path.GetFullPath(FullPath);
        var path = Path.GetFullPath(Path.Combine(root, assetName + ".mp4"));
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{assetName}' is not a valid video name", nameof(assetName));
        return path;
    }

    public static string GetHash(byte[]? data) =>
        data is null || data.Length == 0 ? string.Empty : Convert.ToHexStringLower(MD5.HashData(data));

    public static string GetHash(Stream? readStream)
    {
        if (readStream is null) return string.Empty;
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(readStream));
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return string.Empty;
        }
    }

    public static string GetHashOfFile(string path)
    {
        if (!File.Exists(path)) return string.Empty;
        using var stream = File.OpenRead(path);
        return GetHash(stream);
    }

    /// <summary>True when the video exists and its MD5 equals <paramref name="hash"/> (lower case, ordinal).</summary>
    public static bool Exists(string assetName, string hash, out string path)
    {
        path = SafePath(assetName);
        if (path.Length == 0 || !File.Exists(path)) return false;
        return string.Equals(GetHashOfFile(path), hash, StringComparison.Ordinal);
    }

    public static bool Exists(string assetName, out string path)
    {
        path = SafePath(assetName);
        return path.Length > 0 && File.Exists(path);
    }

    public static long GetVideoSize(string assetName)
    {
        var path = SafePath(assetName);
        return path.Length > 0 && File.Exists(path) ? new FileInfo(path).Length : -1;
    }

    /// <summary>Creates the folder and an empty file for the video, replacing an existing one.</summary>
    public static string AllocateFile(string assetName)
    {
        var path = GetVideoPath(assetName);
        try
        {
            Directory.CreateDirectory(FullPath);
            using (File.Create(path)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not create video file {assetName}: {e.Message}");
        }
        return path;
    }

    /// <summary>
    /// Stores the video. The data goes to a temporary file that replaces the old one only when complete,
    /// so a shorter new video never keeps the tail of an old one and a crash never leaves half a file.
    /// Returns the path, or null when the file could not be written.
    /// </summary>
    public static string? Save(string assetName, byte[] data)
    {
        string path;
        try
        {
            path = GetVideoPath(assetName);
        }
        catch (ArgumentException e)
        {
            Log.Warning("Failed To Save Data to: " + assetName);
            Log.Warning("Error: " + e.Message);
            return null;
        }
        var temp = path + ".part";
        try
        {
            Directory.CreateDirectory(FullPath);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            Log.Info("Saved Data to: " + path.Replace('/', '\\'));
            PerEngine.Value.VideoSaved?.Invoke(assetName);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failed To Save Data to: " + path.Replace('/', '\\'));
            Log.Warning("Error: " + e.Message);
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return null;
        }
    }

    public static void DeleteFile(string assetName)
    {
        var path = SafePath(assetName);
        if (path.Length == 0) return;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not delete video {assetName}: {e.Message}");
        }
    }

    /// <summary>Deletes the video folder with everything in it.</summary>
    public static void ClearAll()
    {
        var root = Path.GetFullPath(FullPath);
        // Only ever remove a folder that is the video folder itself, never a parent a bad setting points at.
        if (!string.Equals(Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)), FolderName, StringComparison.Ordinal))
        {
            Log.Error($"refusing to clear '{root}': not a video folder");
            return;
        }
        try
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not clear the videos: {e.Message}");
        }
    }

    /// <summary>Sum of the sizes of the files directly in the folder; 0 when it does not exist.</summary>
    public static long GetCachedSize()
    {
        var root = FullPath;
        if (!Directory.Exists(root)) return 0;
        return new DirectoryInfo(root).EnumerateFiles().Sum(f => f.Length);
    }

    private static string SafePath(string assetName)
    {
        if (!IsValidAssetName(assetName))
        {
            Log.Warning($"ignoring invalid video name '{assetName}'");
            return string.Empty;
        }
        return GetVideoPath(assetName);
    }
}
