/*
 * Tests saving pictures to the device gallery and handing a saved file on to the folder view or
 * clipboard. Each test works in its own temporary root, which doubles as the pictures folder, and
 * deletes it afterwards. The gallery runs on a fixed clock and ShareActions on replaced delegates,
 * so file names are predictable and no process or clipboard is touched.
 */
using System.Diagnostics;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Device;

namespace ArTolvik.Tests.Photos;

public sealed class GalleryTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "artolvik-gallery-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The clock stands still, so all saves fall within the same second and the time in the name
    /// cannot tell them apart.
    /// </summary>
    private DeviceGallery Gallery() => new(root) { Clock = () => new DateTime(2026, 12, 23, 7, 0, 0) };

    [Fact]
    public void SavesWithinOneSecondGetNewNamesAndNeverReplaceAPicture()
    {
        var gallery = Gallery();
        var album = gallery.AlbumFolder("ARTolvik Junior");
        Directory.CreateDirectory(album);
        // This is the name the fixed clock produces, so the very first save already meets a taken
        // name.
        var existing = Path.Combine(album, "ARTolvik_20261223_070000.png");
        File.WriteAllBytes(existing, new byte[] { 1, 2, 3 });

        // The widths 4, 5 and 6 mark the pictures so that each file can be matched to its save
        // below. ToList makes the saves run here, once, since Select alone is lazy.
        var paths = Enumerable.Range(0, 3).Select(i => gallery.SaveImage(new Texture2D(4 + i, 2), "ARTolvik Junior")).Select(r => r.Path!).ToList();

        Assert.Equal(3, paths.Distinct().Count());
        Assert.DoesNotContain(existing, paths);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(existing));
        for (int i = 0; i < 3; i++) Assert.Equal(4 + i, Texture2D.Decode(File.ReadAllBytes(paths[i])).Width);
        // No partly written file may be left in the album after successful saves.
        Assert.Empty(Directory.GetFiles(album, "*.part"));
    }

    /// <summary>
    /// Slashes become underscores and leading dots are dropped, so "../../etc" ends as "_.._etc".
    /// When nothing remains, as with "..", the default album is used.
    /// </summary>
    [Theory]
    [InlineData("ARTolvik Junior", "ARTolvik Junior")]
    [InlineData("", DeviceGallery.DefaultAlbum)]
    [InlineData("../../etc", "_.._etc")]
    [InlineData("..", DeviceGallery.DefaultAlbum)]
    [InlineData("a/b", "a_b")]
    public void AlbumNamesStayOneFolderInsideThePictures(string album, string folder)
    {
        var gallery = Gallery();
        Assert.Equal(Path.Combine(root, folder), gallery.AlbumFolder(album));
        var saved = gallery.SaveImage(new Texture2D(2, 2), album);
        Assert.True(saved.Success);
        Assert.StartsWith(root + Path.DirectorySeparatorChar, saved.Path);
    }

    [Fact]
    public void AFailedSaveIsReportedNotThrown()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(root)!);
        // A file at the root path makes it impossible to create the album folder below it, which
        // forces the save to fail.
        File.WriteAllText(root, "a file where the pictures folder should be");
        try
        {
            var result = Gallery().SaveImage(new Texture2D(2, 2), "x");
            Assert.False(result.Success);
            Assert.Null(result.Path);
            Assert.False(string.IsNullOrEmpty(result.Error));
            Assert.False(Gallery().SaveImage(null, "x").Success);
        }
        finally
        {
            File.Delete(root);
        }
    }

    [Fact]
    public void ShowInFolderHandsTheFolderOverAsOneArgumentWithoutAShell()
    {
        Directory.CreateDirectory(root);
        // The name holds a space and shell characters, yet the file must still be found and its
        // folder passed as a single, unquoted argument.
        var picture = Path.Combine(root, "a; rm -rf ~ $(x).png");
        File.WriteAllBytes(picture, new byte[] { 1 });
        ProcessStartInfo? started = null;
        var share = new ShareActions { startProcess = i => started = i };

        Assert.True(share.ShowInFolder(picture));
        Assert.False(started!.UseShellExecute);
        Assert.Equal(new[] { root }, started.ArgumentList);
        Assert.False(share.ShowInFolder(Path.Combine(root, "missing.png")));

        string? clip = null;
        share.setClipboard = t => { clip = t; return true; };
        Assert.True(share.CopyPath(picture));
        Assert.Equal(picture, clip);
    }
}
