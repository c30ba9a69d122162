/*
 * Exercises the normal life of a bundle: write it, open it from memory or disk, load assets at
 * once or across frames, and unload it. Most tests open the bundle from BundleFixtures.Sample and
 * compare what comes out with what went in. An async load is a routine that is stepped until it
 * ends, either by a host's frames or by calling MoveNext by hand. The writer's own refusals, for
 * entry names and duplicate asset names, are tested at the end.
 */
using System.Collections;
using System.Text;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Logging;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Platform.Tests.Bundles;

public sealed class AssetBundleTests
{
    [Fact]
    public void EveryKindOfAssetComesBackDecodedAndUnchanged()
    {
        using var bundle = AssetBundle.LoadFromMemory(BundleFixtures.Sample());

        Assert.Equal("Sample", bundle.Name);
        // Names come back in the order they were added.
        Assert.Equal(new[] { "Page", "Model", "Tone", "Clip", "Notes", "Thing" }, bundle.GetAllAssetNames());
        var page = bundle.LoadAsset<Texture2D>("Page")!;
        Assert.Equal((8, 4, "Page"), (page.Width, page.Height, page.Name));
        Assert.Equal("0.21", bundle.GetInfo("Page")!.GetProperty("physicalWidth"));
        Assert.Equal("glTF-bytes", Encoding.ASCII.GetString(bundle.LoadAsset<ModelAsset>("Model")!.Data));
        Assert.Equal("wav", bundle.LoadAsset<AudioClip>("Tone")!.Format);
        Assert.Equal(700_000, bundle.LoadAsset<VideoClip>("Clip")!.Data.Length);
        // The accented letters show that the text survives encoding and decoding.
        Assert.Equal("città è", bundle.LoadAsset<TextAsset>("Notes")!.Text);
        Assert.Equal("Thing", bundle.LoadAsset<Template>("Thing")!.Root.Name);
        // An unknown name gives null, whereas loading from an unloaded bundle throws.
        Assert.Null(bundle.LoadAsset("Missing"));
    }

    [Fact]
    public void SameInputsGiveTheSameBytes()
    {
        // The fixture's random data has a fixed seed, so a difference could only come from the
        // writer, such as a clock time stored in the zip.
        Assert.Equal(BundleFixtures.Sample(), BundleFixtures.Sample());
    }

    [Fact]
    public void AFileBundleLoadsLikeAMemoryOneAndTheFileIsWrittenWhole()
    {
        var dir = Directory.CreateTempSubdirectory("bundle-test");
        try
        {
            // Folder "a" doesn't exist yet, so WriteToFile has to create it.
            var path = Path.Combine(dir.FullName, "a", "Sample.bundle");
            new AssetBundleWriter("OnDisk").AddText("Hello", "ciao").WriteToFile(path);
            Assert.False(File.Exists(path + ".tmp"));
            // Declared inside the try so that the bundle is disposed before the finally block
            // deletes its folder.
            using var bundle = AssetBundle.LoadFromFile(path);
            Assert.Equal("ciao", bundle.LoadAsset<TextAsset>("Hello")!.Text);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void ALoadAcrossFramesTakesSeveralFramesAndGivesTheSameAsset()
    {
        using var host = new HeadlessHost();
        using var bundle = AssetBundle.LoadFromMemory(BundleFixtures.Sample());
        var runner = new GameObject("runner").AddComponent<Runner>();
        AssetBundleRequest? request = null;
        long startFrame = 0, endFrame = 0;
        // The routine advances with the host's frames, so it finishes only during RunUntil below.
        runner.StartRoutine(Load());

        IEnumerator Load()
        {
            startFrame = Time.FrameCount;
            request = bundle.LoadAssetAsync("Clip");
            yield return request;
            endFrame = Time.FrameCount;
        }

        // endFrame stays 0 until the routine has resumed after the request, which makes it the
        // sign of completion; 100 frames is the cap on waiting.
        Assert.True(host.RunUntil(() => endFrame > 0, maxFrames: 100));
        Assert.True(endFrame - startFrame > 1, "a 700 kB asset should be read over several frames");
        Assert.Null(request!.Error);
        // Loading the same name again hands back the loaded instance, not a second decode.
        Assert.Same(request.Asset, bundle.LoadAsset("Clip"));
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void UnloadingWithObjectsReleasesLoadedAssetsAndLaterLoadsFail()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixtures.Sample());
        var texture = bundle.LoadAsset<Texture2D>("Page")!;
        var released = new List<string>();
        // Subscribed before Unload, which raises the event while it runs.
        bundle.AssetUnloaded += a => released.Add(a.Name);

        bundle.Unload(true);

        Assert.True(texture.IsUnloaded);
        // The bundle holds six assets, but only the one that was loaded is released.
        Assert.Equal(new[] { "Page" }, released);
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAsset("Page"));
    }

    [Fact]
    public void UnloadingWithoutObjectsKeepsLoadedAssetsUsable()
    {
        var bundle = AssetBundle.LoadFromMemory(BundleFixtures.Sample());
        var texture = bundle.LoadAsset<Texture2D>("Page")!;
        bundle.Unload(false);
        Assert.False(texture.IsUnloaded);
        Assert.Equal(8, texture.Width);
    }

    [Fact]
    public void ADamagedEntryEndsAnAsyncLoadWithAnErrorInsteadOfThrowingInTheRoutine()
    {
        var good = new byte[] { 1, 2, 3 };
        // The declared size of 3 is right and only the hash belongs to other bytes, so the bundle
        // opens and the damage shows up at load.
        var bytes = BundleFixtures.RawZip(("bundle.json", BundleFixtures.Index("data/a", 3, BundleFixtures.Sha(new byte[] { 9, 9, 9 }))), ("data/a", good));
        using var bundle = AssetBundle.LoadFromMemory(bytes);
        var sink = new MemoryLogSink();
        // The sink is registered globally, so the finally block must take it out again.
        Log.AddSink(sink);
        try
        {
            var request = bundle.LoadAssetAsync("A");
            // Stepping the request by hand needs no host; an exception thrown inside it would fail
            // the test here.
            while (request.MoveNext()) { }
            Assert.True(request.IsDone);
            Assert.Null(request.Asset);
            Assert.Contains("checksum", request.Error!.Message);
            Assert.True(sink.Contains("checksum"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/x")]
    [InlineData("a\\..\\b")]
    [InlineData("a/../../b")]
    [InlineData("a//b")]
    [InlineData("a/./b")]
    [InlineData("")]
    public void TheWriterRefusesUnsafeEntryNames(string entry)
    {
        var writer = new AssetBundleWriter("W");
        // ThrowsAny also accepts derived exception types, so the cases needn't fail in the same
        // way.
        Assert.ThrowsAny<Exception>(() => writer.Add("A", BundleAssetType.Binary, new byte[1], entry: entry));
    }

    [Fact]
    public void TheWriterRefusesADuplicateAssetName()
    {
        var writer = new AssetBundleWriter("W").AddText("A", "1");
        var e = Assert.Throws<ArgumentException>(() => writer.AddText("A", "2"));
        Assert.Contains("'A'", e.Message);
    }

    /// <summary>
    /// Adds nothing to Component; it only gives the async test something to start a routine on.
    /// </summary>
    private sealed class Runner : Component
    {
    }
}
