using System.Collections;

namespace ArTolvik.Platform.Bundles;

/// <summary>
/// A load spread over frames: each step reads one chunk of the entry. Yield it from a routine; when the routine
/// continues, <see cref="IsDone"/> is true and <see cref="Asset"/> holds the asset (null when the bundle has none of that name).
/// A damaged entry ends the request with <see cref="Error"/> set instead of throwing inside the routine runner.
/// </summary>
public sealed class AssetBundleRequest : IEnumerator
{
    private readonly AssetBundle bundle;
    private readonly BundleAssetInfo? info;
    private Stream? stream;
    private byte[]? data;
    private int offset;
    private StreamedAssetSink? sink;

    internal AssetBundleRequest(AssetBundle bundle, string name)
    {
        this.bundle = bundle;
        Name = name;
        var cached = bundle.Cached(name);
        info = bundle.Find(name);
        if (cached is not null || info is null)
        {
            Asset = cached;
            IsDone = true;
        }
    }

    public string Name { get; }
    public bool IsDone { get; private set; }
    public BundleAsset? Asset { get; private set; }
    public AssetBundleException? Error { get; private set; }
    public float Progress => IsDone ? 1f : info is null || info.Size == 0 ? 0f : (float)((sink?.Written ?? offset) / (double)info.Size);

    object? IEnumerator.Current => null;

    public bool MoveNext()
    {
        if (IsDone) return false;
        try
        {
            Step();
        }
        catch (AssetBundleException e)
        {
            Fail(e);
        }
        catch (InvalidOperationException e)
        {
            Fail(new AssetBundleException(e.Message, e));
        }
        return !IsDone;
    }

    public void Reset() => throw new NotSupportedException();

    private void Step()
    {
        stream ??= bundle.OpenEntry(info!);
        if (AssetBundle.IsStreamed(info!))
        {
            // A large clip goes to a file one chunk per step, never into memory.
            sink ??= new StreamedAssetSink(bundle, info!);
            data ??= new byte[256 * 1024];
            if (!sink.IsComplete)
            {
                var read = bundle.ReadChunk(stream, data, 0, info!);
                if (read == 0) throw bundle.FailCheck(bundle.Corrupt($"entry '{info!.Entry}' ends after {sink.Written} of {info.Size} bytes"));
                sink.Append(data, read);
                if (!sink.IsComplete) return;
            }
            stream.Dispose();
            stream = null;
            var file = sink.Complete();
            sink.Dispose();
            sink = null;
            data = null;
            Asset = bundle.FinishStreamed(info!, file);
            IsDone = true;
            return;
        }
        data ??= new byte[info!.Size];
        if (offset < data.Length)
        {
            var n = bundle.ReadChunk(stream, data, offset, info!);
            if (n == 0) throw bundle.FailCheck(bundle.Corrupt($"entry '{info!.Entry}' ends after {offset} of {info.Size} bytes"));
            offset += n;
            if (offset < data.Length) return;
        }
        stream.Dispose();
        stream = null;
        bundle.Check(info!, data);
        Asset = bundle.Finish(info!, data);
        IsDone = true;
    }

    private void Fail(AssetBundleException e)
    {
        stream?.Dispose();
        stream = null;
        sink?.Dispose();
        sink = null;
        Error = e;
        Log.Error(e.Message);
        IsDone = true;
    }
}
