/*
 * Exercises the video cache on disk when a stored file has been damaged and when a delete is given
 * an unusable name. The cache is static, so it is reset before and after each test, while the host
 * supplies the data folder. Both tests save a good clip first and then use Exists to see what is
 * left of it.
 */
using ArTolvik.Platform;
using ArTolvik.Video;

namespace ArTolvik.Tests.Video;

public sealed class VideoCacheRecoveryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public VideoCacheRecoveryTests() => VideoCache.Reset();

    public void Dispose()
    {
        VideoCache.Reset();
        host.Dispose();
    }

    [Fact]
    public void ACorruptedFileFailsTheMd5CheckAndASecondSaveHealsIt()
    {
        var data = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        var hash = VideoCache.GetHash(data);
        var path = VideoCache.Save("clip", data)!;
        // Byte 10 held the value 10, so this changes the content but keeps the length at 300; only
        // the hash can show the damage.
        using (var fs = new FileStream(path, FileMode.Open)) { fs.Position = 10; fs.WriteByte(0xFF); }
        Assert.False(VideoCache.Exists("clip", hash, out _));

        Assert.Equal(path, VideoCache.Save("clip", data));
        Assert.True(VideoCache.Exists("clip", hash, out _));
        Assert.False(File.Exists(path + ".part"));
    }

    [Theory]
    [InlineData("../prefs")]
    [InlineData("..")]
    [InlineData("")]
    public void DeletingWithABadNameNeverTouchesAnythingOutsideTheVideoFolder(string name)
    {
        var outside = Path.Combine(host.DataPath, "prefs.mp4");
        File.WriteAllText(outside, "keep");
        VideoCache.Save("clip", new byte[] { 1 });
        VideoCache.DeleteFile(name);
        Assert.True(File.Exists(outside));
        Assert.True(VideoCache.Exists("clip", out _));
        VideoCache.DeleteFile("clip");
        Assert.False(VideoCache.Exists("clip", out _));
    }
}
