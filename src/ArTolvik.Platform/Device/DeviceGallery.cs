using System.Globalization;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Device;

/// <summary>
/// The device's photo gallery on a desktop: one folder per album below the pictures folder
/// (~/Pictures/&lt;album&gt;). Every save gets a new file name; an existing picture is never overwritten.
/// </summary>
public sealed class DeviceGallery
{
    /// <summary>The album used when a caller gives none.</summary>
    public const string DefaultAlbum = "ARTolvik";

    private static readonly EngineLocal<DeviceGallery?> PerEngine = new(() => null);

    public DeviceGallery(string picturesRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(picturesRoot);
        PicturesRoot = System.IO.Path.GetFullPath(picturesRoot);
    }

    /// <summary>The gallery the app saves to, per engine; the user's pictures folder unless set (tests point it at a temporary folder).</summary>
    public static DeviceGallery Current
    {
        get => PerEngine.Value ??= new DeviceGallery(DefaultPicturesRoot());
        set => PerEngine.Value = value;
    }

    public string PicturesRoot { get; }

    /// <summary>The clock used for file names; replaceable so tests can make many saves within one second.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    public static string DefaultPicturesRoot()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return pictures;
    }

    /// <summary>
    /// The folder of an album. The name is used as one folder name only: separators, "..", control and
    /// invalid characters are replaced, so no album name can reach outside the pictures folder.
    /// </summary>
    public string AlbumFolder(string? album)
    {
        var name = SafeAlbumName(album);
        return System.IO.Path.Combine(PicturesRoot, name);
    }

    public static string SafeAlbumName(string? album)
    {
        if (string.IsNullOrWhiteSpace(album)) return DefaultAlbum;
        var invalid = System.IO.Path.GetInvalidFileNameChars();
        var chars = album.Trim().Select(c => c == '/' || c == '\\' || char.IsControl(c) || Array.IndexOf(invalid, c) >= 0 ? '_' : c).ToArray();
        var name = new string(chars).Trim('.', ' ');
        return name.Length == 0 ? DefaultAlbum : name;
    }

    /// <summary>Encodes the texture (PNG, or JPEG for "jpg") and saves it to the album.</summary>
    public GallerySaveResult SaveImage(Texture2D? texture, string? album, string format = "png")
    {
        if (texture is null || texture.Width <= 0 || texture.Height <= 0)
            return Fail("there is no picture to save");
        byte[] bytes;
        try
        {
            bytes = format == "jpg" ? texture.EncodeToJpg(90) : texture.EncodeToPng();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail("the picture could not be encoded: " + e.Message);
        }
        return SaveBytes(bytes, album, format == "jpg" ? ".jpg" : ".png");
    }

    /// <summary>Copies an existing file (a recorded video) into the album under a new name.</summary>
    public GallerySaveResult SaveFile(string sourcePath, string? album)
    {
        if (!File.Exists(sourcePath)) return Fail("no such file: " + sourcePath);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(sourcePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail(e.Message); }
        var ext = System.IO.Path.GetExtension(sourcePath);
        return SaveBytes(bytes, album, string.IsNullOrEmpty(ext) ? ".bin" : ext.ToLowerInvariant());
    }

    /// <summary>
    /// Writes the bytes to a new file in the album. The data goes to a temporary file first and is moved
    /// to a name that does not exist yet, so a crash leaves no half picture and no picture is replaced.
    /// </summary>
    public GallerySaveResult SaveBytes(byte[] data, string? album, string extension)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) return Fail("there is no picture to save");
        var folder = AlbumFolder(album);
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder);
            var part = System.IO.Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".part");
            temp = part;
            using (var stream = new FileStream(part, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            var stem = "ARTolvik_" + Clock().ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
            for (int n = 1; n < 100_000; n++)
            {
                var name = n == 1 ? stem + extension : stem + "_" + n.ToString(CultureInfo.InvariantCulture) + extension;
                var path = System.IO.Path.Combine(folder, name);
                if (File.Exists(path)) continue;
                try
                {
                    File.Move(part, path, overwrite: false);
                    temp = null;
                    Log.Info("picture saved to " + path);
                    return GallerySaveResult.Saved(path);
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Someone took the name between the check and the move; try the next one.
                }
            }
            return Fail("no free file name in " + folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Fail("could not save to " + folder + ": " + e.Message);
        }
        finally
        {
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("could not remove " + temp + ": " + e.Message); }
            }
        }
    }

    private static GallerySaveResult Fail(string error)
    {
        Log.Error("gallery: " + error);
        return GallerySaveResult.Failed(error);
    }
}
