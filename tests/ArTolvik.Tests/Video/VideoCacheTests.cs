/*
 * Pins down how the static video cache names, saves, finds, measures and deletes files below the
 * host's data folder. The host is created before the constructor resets the cache, and Dispose
 * resets it again before the host goes away, so tests do not share cache state. Most checks save a
 * few bytes and then read them back through the cache or straight from disk. Refused names and
 * failed writes are expected to show up as return values, not as exceptions.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Logging;
using ArTolvik.Video;

namespace ArTolvik.Tests.Video;

public sealed class VideoCacheTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public VideoCacheTests() => VideoCache.Reset();

    public void Dispose()
    {
        // Needed after the test as well as before it, because one test points the static FullPath
        // at the data folder itself.
        VideoCache.Reset();
        host.Dispose();
    }

    [Fact]
    public void FolderIsBelowTheDataFolder()
    {
        Assert.Equal(Path.Combine(host.DataPath, "ARTolvikVideos"), VideoCache.FullPath);
        Assert.Equal(Path.Combine(host.DataPath, "ARTolvikVideos", "intro.mp4"), VideoCache.GetVideoPath("intro"));
    }

    [Fact]
    public void HashesAreLowerCaseMd5AndEmptyForNoData()
    {
        // The casts pick the overload, since a bare null would fit both the array and the stream.
        Assert.Equal("", VideoCache.GetHash((byte[]?)null));
        Assert.Equal("", VideoCache.GetHash(Array.Empty<byte>()));
        Assert.Equal("", VideoCache.GetHash((Stream?)null));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", VideoCache.GetHash("abc"u8.ToArray()));
        // The array and stream overloads must agree on the same bytes, or a hash taken one way
        // would not match one taken the other way.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", VideoCache.GetHash(new MemoryStream("abc"u8.ToArray())));
        // A missing file gives an empty hash instead of an exception.
        Assert.Equal("", VideoCache.GetHashOfFile(Path.Combine(host.DataPath, "nothing")));
    }

    [Fact]
    public void SaveExistsAndMd5Check()
    {
        var saved = new List<string>();
        // Subscribed before Save; the event carries the clip's name, not its path.
        VideoCache.videoSaved += saved.Add;
        var data = new byte[] { 1, 2, 3, 4 };
        var path = VideoCache.Save("clip", data);
        Assert.Equal(VideoCache.GetVideoPath("clip"), path);
        Assert.Equal(new[] { "clip" }, saved);
        var hash = VideoCache.GetHash(data);
        Assert.True(VideoCache.Exists("clip", hash, out _));
        // The comparison is case-sensitive: the same hash in capitals counts as a mismatch, so
        // callers must pass it in lower case.
        Assert.False(VideoCache.Exists("clip", hash.ToUpperInvariant(), out _));
        Assert.False(VideoCache.Exists("clip", VideoCache.GetHash(new byte[] { 9 }), out _));
        Assert.True(VideoCache.Exists("clip", out _));
        Assert.Equal(4, VideoCache.GetVideoSize("clip"));
        // A missing video gives -1, which cannot be mistaken for the size of a stored file.
        Assert.Equal(-1, VideoCache.GetVideoSize("other"));
    }

    [Fact]
    public void ShorterVideoReplacesALongerOneCompletely()
    {
        VideoCache.Save("clip", Enumerable.Repeat((byte)7, 1000).ToArray());
        // Writing 2 bytes over the old 1000 without truncating would leave 998 stale bytes behind,
        // so the whole file is compared.
        VideoCache.Save("clip", new byte[] { 1, 2 });
        Assert.Equal(new byte[] { 1, 2 }, File.ReadAllBytes(VideoCache.GetVideoPath("clip")));
        Assert.Empty(Directory.GetFiles(VideoCache.FullPath, "*.part"));
    }

    [Fact]
    public void FailedSaveReturnsNullAndWarns()
    {
        Directory.CreateDirectory(VideoCache.GetVideoPath("blocked")); // a folder where the file should go
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Null(VideoCache.Save("blocked", new byte[] { 1 }));
        }
        finally
        {
            // Runs even when the assertion fails, so the sink does not go on collecting messages
            // from later tests.
            Log.RemoveSink(sink);
        }
        Assert.True(sink.Contains("Failed To Save Data to: ", LogLevel.Warning));
        Assert.True(sink.Contains("Error: ", LogLevel.Warning));
    }

    [Theory]
    [InlineData("../prefs")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("c:\\x")]
    public void NamesThatLeaveTheFolderAreRefused(string name)
    {
        // With the extension added, "../prefs" resolves from the video folder to exactly this
        // file, so a name that got through would overwrite or delete it.
        var outside = Path.Combine(host.DataPath, "prefs.mp4");
        File.WriteAllText(outside, "keep me");
        Assert.Null(VideoCache.Save(name, new byte[] { 1 }));
        VideoCache.DeleteFile(name);
        Assert.False(VideoCache.Exists(name, out _));
        Assert.Equal(-1, VideoCache.GetVideoSize(name));
        Assert.True(File.Exists(outside));
    }

    [Fact]
    public void ClearAllRemovesOnlyTheVideoFolderAndSizesFollow()
    {
        Assert.Equal(0, VideoCache.GetCachedSize());
        VideoCache.Save("a", new byte[10]);
        VideoCache.Save("b", new byte[5]);
        Directory.CreateDirectory(Path.Combine(VideoCache.FullPath, "sub"));
        File.WriteAllBytes(Path.Combine(VideoCache.FullPath, "sub", "x.mp4"), new byte[100]);
        // Only files directly in the folder count: 10 + 5 = 15, without the 100 bytes in the
        // subfolder. ClearAll below still has to remove that subfolder with the rest.
        Assert.Equal(15, VideoCache.GetCachedSize());
        VideoCache.DeleteFile("a");
        Assert.Equal(5, VideoCache.GetCachedSize());
        VideoCache.ClearAll();
        Assert.False(Directory.Exists(VideoCache.FullPath));
        Assert.True(Directory.Exists(host.DataPath));

        VideoCache.FullPath = host.DataPath; // a misconfigured folder must never be wiped
        VideoCache.ClearAll();
        Assert.True(Directory.Exists(host.DataPath));
    }
}
