/*
 * Tests the components that fetch extra files for an item's content: file lists, pictures and
 * object target databases. A test builds an item with ItemWith and a component with Component,
 * then calls InitializeDownloadInfo, DownloadResource and, where the files are to be used,
 * InitializeResource, in that order. FolderDownloader stands behind the components; it writes
 * files below the host's data path and records who owns which download. Host, log sink and
 * downloader are made anew for each test and shared by its helpers.
 */
using ArTolvik.Catalogue;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Tests.Catalogue;

public sealed class ExtraDownloadResourceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MemoryLogSink log = new();
    private readonly FolderDownloader downloader;

    public ExtraDownloadResourceTests()
    {
        Log.AddSink(log);
        // The host is a field initialiser and so exists before this line reads its data path.
        downloader = new FolderDownloader(Path.Combine(host.DataPath, "CustomCache"));
    }

    public void Dispose()
    {
        // Log is process-wide, so a sink left attached would go on collecting lines from later
        // tests.
        Log.RemoveSink(log);
        host.Dispose();
    }

    /// <summary>Stores each requested file at once under cache root / cachePath / fileName, with owner counting.</summary>
    private sealed class FolderDownloader(string root) : IResourceDownloader
    {
        /// <summary>
        /// Keyed by address. An entry stays while it has at least one owner, so tests read this to
        /// see who still holds a download.
        /// </summary>
        public readonly Dictionary<string, (Download Dl, List<object> Owners)> Live = new();
        public readonly HashSet<string> BundleUrls = new();
        /// <summary>
        /// When false, a download starts without a file path and stays pending until the test sets
        /// DownloadedFilePath itself.
        /// </summary>
        public bool CompleteAtOnce = true;

        public sealed class Download(string url, long size) : IFileResourceDownload
        {
            public string Url { get; } = url;
            public long DownloadSize { get; } = size;
            public long DownloadedBytes => Downloaded ? DownloadSize : 0;
            /// <summary>
            /// Completion follows from the path alone, so setting the path also moves
            /// DownloadedBytes from 0 to the full size.
            /// </summary>
            public bool Downloaded => DownloadedFilePath is not null;
            public string? DownloadedFilePath { get; set; }
        }

        public IFileResourceDownload? DownloadFile(string url, string hash, string? cachePath, string? fileName, long contentLength, object callerRef)
        {
            // Null tells the caller that the address is already in use as a bundle and no file
            // download was started.
            if (BundleUrls.Contains(url)) return null;
            // A repeated address returns the existing download and ignores the new hash, folder
            // and name; the caller is merely added as an owner.
            if (!Live.TryGetValue(url, out var entry))
            {
                var dl = new Download(url, contentLength);
                if (CompleteAtOnce)
                {
                    string folder = Path.Combine(root, cachePath ?? "");
                    Directory.CreateDirectory(folder);
                    dl.DownloadedFilePath = Path.Combine(folder, fileName!);
                    // The content is the address, so a test can tell which download filled a file.
                    // It also means a ".jpg" written here is not a readable picture.
                    File.WriteAllText(dl.DownloadedFilePath, url);
                }
                entry = (dl, new List<object>());
                Live[url] = entry;
            }
            // An owner is listed once however often it asks, so a single TryDispose releases it.
            if (!entry.Owners.Contains(callerRef)) entry.Owners.Add(callerRef);
            return entry.Dl;
        }

        public void TryDispose(string url, object owner, bool unloadAssetBundleObjects)
        {
            if (!Live.TryGetValue(url, out var entry)) return;
            entry.Owners.Remove(owner);
            // The tuple is a copy but its owner list is the shared one, so the count reflects the
            // removal above. The file on disk is left in place.
            if (entry.Owners.Count == 0) Live.Remove(url);
        }

        public string PathOf(string cachePath, string name) => Path.Combine(root, cachePath, name);
    }

    private static ArCategoryItem ItemWith(params string[] names)
    {
        var item = CatalogueSamples.Item("Alpha");
        foreach (var n in names) item.resourceHandler.AddResource(n, "http://h/" + n, "v1", 10);
        return item;
    }

    private T Component<T>(string cachePathOrNull, params string[] wanted) where T : ArExtraDownloadResource<IFileResourceDownload>, new()
    {
        var c = new GameObject("content").AddComponent<T>();
        // The downloader and the wanted names must be in place before the test calls
        // InitializeDownloadInfo and DownloadResource.
        c.Downloader = downloader;
        c.resourceInfos = wanted.Select(w => new ResourceInfo(w)).ToArray();
        // The folder applies to file lists; the database tests pass null and still expect their
        // files in ModelTargets.
        if (c is FileListDownloadResource list) list.cachePath = cachePathOrNull;
        return c;
    }

    [Fact]
    public void FilesAreCachedUnderTheirNamesAndMissingOnesAreLoggedAndSkipped()
    {
        var item = ItemWith("a.jpg", "b.jpg");
        var c = Component<FileListDownloadResource>("Games/Alphabet", "a.jpg", "b.jpg", "missing.jpg");

        c.InitializeDownloadInfo(item);
        // The missing name is reported while the names are looked up, before any download starts.
        // It then takes no slot, so three wanted names give two downloads.
        Assert.True(log.Contains("Resource - missing.jpg - could not be found in CategoryItem resources database", LogLevel.Error));
        c.DownloadResource();

        Assert.Equal(2, c.GetDownloadObjects().Count);
        // Callers get a list separate from the component's own.
        Assert.NotSame(c.ResourceDownloadObjects, c.GetDownloadObjects());
        Assert.True(c.DownloadFinished());
        Assert.Equal("http://h/a.jpg", File.ReadAllText(downloader.PathOf("Games/Alphabet", "a.jpg")));
        Assert.True(File.Exists(downloader.PathOf("Games/Alphabet", "b.jpg")));
    }

    [Fact]
    public void DestroyingTheContentGivesUpItsDownloads()
    {
        var item = ItemWith("a.jpg");
        var c = Component<JpgDownloadResource>("Pictures", "a.jpg", "gone.jpg");
        var other = new object();
        c.InitializeDownloadInfo(item);
        c.DownloadResource();
        // A second owner on the same address keeps the entry in Live, so the check below can show
        // that the component gave up its own share and nobody else's.
        downloader.DownloadFile("http://h/a.jpg", "v1", "Pictures", "a.jpg", 10, other);
        var cached = new Texture2D(1, 1) { Name = "a" };
        // The texture is put in the cache by hand because the downloaded file holds text and could
        // not be decoded.
        c.textureCache["a"] = cached;

        ArTolvik.Platform.Object.Destroy(c.GameObject);
        host.Step();

        Assert.Equal(new[] { other }, downloader.Live["http://h/a.jpg"].Owners);
        Assert.True(cached.IsUnloaded);
        Assert.Empty(c.textureCache);
        Assert.True(log.Contains("Resource - gone.jpg - could not be found", LogLevel.Error));
    }

    [Theory]
    [InlineData("Pictures", "../../prefs.json")]
    [InlineData("Pictures", "sub/a.jpg")]
    [InlineData("Pictures", "..")]
    [InlineData("../outside", "a.jpg")]
    [InlineData("ok/../../outside", "a.jpg")]
    [InlineData("/tmp", "a.jpg")]
    public void NamesFromContentCannotLeaveTheCache(string cachePath, string resourceName)
    {
        // The item does contain the name, so the refusal is not a failed lookup. The first three
        // rows have a bad name and the last three a bad folder, such as "ok/../../outside", which
        // climbs above the cache root.
        var item = ItemWith(resourceName);
        var c = Component<FileListDownloadResource>(cachePath, resourceName);
        c.InitializeDownloadInfo(item);
        c.DownloadResource();
        // DownloadFile would have left an entry here, so an empty table shows that the refusal
        // came before the downloader started anything.
        Assert.Empty(downloader.Live);
        Assert.Empty(c.GetDownloadObjects());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not usable", StringComparison.Ordinal));
    }

    [Fact]
    public void AddressTakenByABundleIsNotAddedAsAFile()
    {
        var item = ItemWith("a.jpg");
        downloader.BundleUrls.Add("http://h/a.jpg");
        var c = Component<FileListDownloadResource>("Pictures", "a.jpg");
        c.InitializeDownloadInfo(item);
        c.DownloadResource();
        Assert.Empty(c.ResourceDownloadObjects);
        Assert.True(log.Contains("could not be started", LogLevel.Error));
    }

    [Fact]
    public void NoResourcesMeansFinished()
    {
        var c = Component<FileListDownloadResource>("Pictures");
        c.InitializeDownloadInfo(ItemWith());
        c.DownloadResource();
        // With nothing to wait for the answer must be true, or content without extra files would
        // wait for ever.
        Assert.True(c.DownloadFinished());
    }

    [Fact]
    public void ModelTargetDatabaseFindsItsDescriptionOnceEverythingIsDownloaded()
    {
        var item = ItemWith("toy.xml", "toy.dat");
        // The data file is listed first, so the description must be picked out by what it is and
        // not by its position.
        var c = Component<ArModelTargetDatabaseResource>(null!, "toy.dat", "toy.xml");
        c.InitializeDownloadInfo(item);
        c.DownloadResource();
        c.InitializeResource();
        Assert.Equal(downloader.PathOf("ModelTargets", "toy.xml"), c.DatabasePath);
        Assert.False(log.Contains("no database path found"));
    }

    [Fact]
    public void ModelTargetDatabaseWithoutDescriptionIsLoggedOnlyWhenComplete()
    {
        var item = ItemWith("toy.dat");
        downloader.CompleteAtOnce = false;
        var c = Component<ArModelTargetDatabaseResource>(null!, "toy.dat");
        c.InitializeDownloadInfo(item);
        c.DownloadResource();
        // A description might still be among the pending files, so nothing is logged yet.
        c.InitializeResource();
        Assert.False(log.Contains("no database path found"));

        ((FolderDownloader.Download)c.ResourceDownloadObjects[0]).DownloadedFilePath = downloader.PathOf("ModelTargets", "toy.dat");
        // Now the one download has a path and it is not a description. Exactly one error line also
        // proves that the earlier call stayed silent.
        c.InitializeResource();
        Assert.Single(log.Entries, e => e is { Level: LogLevel.Error, Message: "no database path found" });
        Assert.Null(c.DatabasePath);
    }

    /// <summary>
    /// Call this after DownloadResource where both are used, since FolderDownloader would otherwise
    /// overwrite these files with address text.
    /// </summary>
    private string WriteDatabase(string xml, byte[]? data = null)
    {
        Directory.CreateDirectory(downloader.PathOf("ModelTargets", ""));
        File.WriteAllText(downloader.PathOf("ModelTargets", "toy.xml"), xml);
        File.WriteAllBytes(downloader.PathOf("ModelTargets", "toy.dat"), data ?? Array.Empty<byte>());
        return downloader.PathOf("ModelTargets", "toy.xml");
    }

    private static byte[] Picture()
    {
        var picture = new Texture2D(8, 6);
        picture.SetPixel(1, 1, Color.White);
        return picture.EncodeToPng();
    }

    // Loading an object database means the objects can be tracked: it is announced once, after they are targets.
    [Fact]
    public void ModelTargetDatabaseMakesItsObjectsTargetsAndAnnouncesItselfOnce()
    {
        var backend = new ArView.FakeArBackend();
        // The session is set up before InitializeResource so that the targets reach the fake
        // backend, where the test can count them.
        Platform.Ar.ArSessionDriver.Create(new Platform.Ar.ArSession(backend));
        var item = ItemWith("toy.xml", "toy.dat");
        var c = Component<ArModelTargetDatabaseResource>(null!, "toy.dat", "toy.xml");
        var created = 0;
        var seen = -1;
        // The count is taken inside the handler, so seen = 1 shows that the target was already
        // listed when the event was raised; -1 would mean the event did not fire.
        c.databaseCreated += () => { created++; seen = c.modelTargetBehaviours.Count; };
        c.InitializeDownloadInfo(item);
        c.DownloadResource();
        var png = Picture();
        // Offset 0 with the full PNG length makes the whole data file one picture, and the width
        // of 0.08 must come back as the target's Size.X.
        WriteDatabase($"<ObjectDatabase name=\"toy\" data=\"toy.dat\"><Object name=\"cup\" width=\"0.08\" offset=\"0\" length=\"{png.Length}\" /></ObjectDatabase>", png);

        c.InitializeResource();
        // The repeated call must neither announce the database again nor add a second "cup", as
        // the single backend target confirms.
        c.InitializeResource();
        Assert.Equal(1, created);
        Assert.Equal(1, seen);
        var cup = Assert.IsType<ObjectTargetBehaviour>(c.GetTrackableBehaviour("cup"));
        // The target is registered but starts disabled.
        Assert.False(cup.Target.Enabled);
        Assert.Equal(0.08f, cup.Target.Size.X, 4);
        Assert.Equal("cup", Assert.Single(backend.Targets.Values).Name);

        ArTolvik.Platform.Object.Destroy(c.GameObject);
        host.Step(2);
        // Destroying the content also has to withdraw its targets from the session.
        Assert.Empty(backend.Targets);
    }

    [Theory]
    [InlineData("<ObjectDatabase data=\"../toy.dat\"><Object name=\"cup\" width=\"0.1\" offset=\"0\" length=\"4\" /></ObjectDatabase>", "data file name")]
    [InlineData("<ObjectDatabase data=\"toy.dat\"><Object name=\"cup\" width=\"0.1\" offset=\"0\" length=\"999999\" /></ObjectDatabase>", "inside the data file")]
    [InlineData("<ObjectDatabase data=\"toy.dat\"><Object name=\"cup\" width=\"0.1\" offset=\"-1\" length=\"4\" /></ObjectDatabase>", "inside the data file")]
    [InlineData("<ObjectDatabase data=\"toy.dat\"><Object name=\"cup\" width=\"NaN\" offset=\"0\" length=\"4\" /></ObjectDatabase>", "width")]
    [InlineData("<ObjectDatabase data=\"toy.dat\"><Object name=\"cup\" width=\"0.1\" offset=\"0\" length=\"4\" /><Object name=\"cup\" width=\"0.1\" offset=\"0\" length=\"4\" /></ObjectDatabase>", "repeated")]
    [InlineData("<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><ObjectDatabase data=\"toy.dat\">&e;</ObjectDatabase>", "not readable")]
    [InlineData("<Targets />", "no ObjectDatabase")]
    public void ADamagedObjectDatabaseIsRefusedWithItsReason(string xml, string reason)
    {
        // Sixteen bytes are enough for the ranges of length 4, so the NaN width and the repeated
        // name fail for their own reason. A length of 999999 runs past the end and an offset of -1
        // starts before the beginning.
        var path = WriteDatabase(xml, new byte[16]);
        // The type must be exactly InvalidDataException, so a parser error, as for the document
        // with a DTD and an external entity, has to arrive converted to it.
        var e = Assert.Throws<InvalidDataException>(() => ObjectTargetDatabase.Read(path));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void APictureArrivingAfterTheStartIsDecodedWhenAskedFor()
    {
        var item = ItemWith("late.jpg");
        downloader.CompleteAtOnce = false;
        var c = Component<JpgDownloadResource>("Pictures", "late.jpg");
        c.InitializeDownloadInfo(item);
        c.DownloadResource();
        // Initialising while the picture is pending leaves nothing to decode, so the lookup gives
        // null without ruling out a later success.
        c.InitializeResource();
        Assert.Null(c.GetTexture("late.jpg"));

        var path = downloader.PathOf("Pictures", "late.jpg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new Texture2D(5, 4).EncodeToJpg());
        ((FolderDownloader.Download)c.ResourceDownloadObjects[0]).DownloadedFilePath = path;
        // The file has a path by now, so the lookup itself decodes it. The next call returns the
        // same object, which shows that the result was cached.
        var late = c.GetTexture("late.jpg");
        Assert.Equal((5, 4), (late!.Width, late.Height));
        Assert.Same(late, c.GetTexture("late.jpg"));
    }

    [Fact]
    public void JpgResourceDecodesItsDownloadedPicturesIntoTheCacheAndSkipsBrokenOnes()
    {
        var item = ItemWith("apple.jpg", "broken.jpg");
        var c = Component<JpgDownloadResource>("Pictures", "apple.jpg", "broken.jpg");
        c.InitializeDownloadInfo(item);
        c.DownloadResource();
        var picture = new Texture2D(4, 3);
        picture.SetPixel(0, 0, Color.White);
        // Replaces the address text with a real picture. broken.jpg keeps its text, so decoding it
        // fails and is logged without stopping apple.jpg.
        File.WriteAllBytes(downloader.PathOf("Pictures", "apple.jpg"), picture.EncodeToJpg());

        c.InitializeResource();
        var apple = c.GetTexture("apple.jpg");
        Assert.NotNull(apple);
        Assert.Equal((4, 3), (apple.Width, apple.Height));
        Assert.Null(c.GetTexture("broken.jpg"));
        Assert.True(log.Contains("picture 'broken.jpg' could not be read", LogLevel.Error));

        // Starting the view again keeps the decoded picture rather than decoding it twice.
        c.InitializeResource();
        Assert.Same(apple, c.GetTexture("apple.jpg"));
        // Freeing unloads the texture, and the next lookup gives null although the file is still
        // on disk.
        c.FreeTexture("apple.jpg");
        Assert.True(apple.IsUnloaded);
        Assert.Null(c.GetTexture("apple.jpg"));
    }

    [Fact]
    public void JpgResourceFindsShippedTexturesByName()
    {
        var c = Component<JpgDownloadResource>("Pictures");
        var a = new Texture2D(1, 1) { Name = "a" };
        // The text asset shares the name "a" and comes first, so the lookup has to check the type
        // as well as the name.
        c.filesToLoad = new Asset[] { new TextAsset(new byte[] { 1 }) { Name = "a" }, a };
        Assert.Same(a, c.GetTexture("a"));
        Assert.Null(c.GetTexture("b"));

        c.textureCache["a"] = a;
        c.FreeTexture("a");
        Assert.True(a.IsUnloaded);
        Assert.Empty(c.textureCache);
    }
}
