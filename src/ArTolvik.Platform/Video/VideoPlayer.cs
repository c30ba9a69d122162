using System.Collections.Concurrent;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Video;

/// <summary>
/// Plays a video clip into a texture. A worker thread decodes a few frames ahead; the main thread only
/// picks the frame whose time has come and swaps it into <see cref="TargetTexture"/>, so playback costs
/// the main loop almost nothing. Frames are shown by their own timestamps, so a slow frame rate of the
/// app skips frames instead of slowing the clip down (and the sound track stays in step).
/// </summary>
public sealed class VideoPlayer : Component
{
    private const int AheadFrames = 4;

    private readonly ConcurrentQueue<DecodedFrame> ready = new();
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly object gate = new();
    private IVideoDecoder? decoder;
    private Thread? worker;
    private volatile bool stopWorker;
    private volatile bool workerAtEnd;
    private SemaphoreSlim? wake;
    private DecodedFrame? pending;
    private double playTime;
    private double lastShownTime = -1;
    private string? tempFile;
    private volatile string? decodeError;

    public VideoClip? Clip { get; set; }

    /// <summary>The texture frames are written into; created on prepare when not set.</summary>
    public Texture2D? TargetTexture { get; set; }

    public bool IsLooping { get; set; }

    public bool PlayOnAwake { get; set; }

    public AudioClip? SoundTrack { get; set; }

    public IVideoAudioTarget? AudioTarget { get; set; }

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    protected internal override bool KeepsFramesRunning => IsPlaying;

    public bool IsPaused => IsPrepared && !IsPlaying;

    /// <summary>Playback position in seconds.</summary>
    public double PlaybackTime => playTime;

    public double Length => decoder?.Duration ?? 0;

    public int Width => decoder?.Width ?? 0;

    public int Height => decoder?.Height ?? 0;

    /// <summary>Set when the clip could not be opened.</summary>
    public string? Error { get; private set; }

    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised when the clip reaches its end (also when it loops).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    /// <summary>Opens the clip and shows its first frame as a preview; false on failure (see <see cref="Error"/>).</summary>
    public bool Prepare()
    {
        if (IsPrepared) return true;
        if (Clip is null) return Fail("no clip to play");
        try
        {
            var path = Clip.FilePath;
            if (path is null)
            {
                tempFile = Path.Combine(Path.GetTempPath(), "artolvik-clip-" + Guid.NewGuid().ToString("N") + ".avi");
                File.WriteAllBytes(tempFile, Clip.Data);
                path = tempFile;
            }
            decoder = VideoDecoders.Open(path, GameObject.Engine);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            return Fail($"video '{Clip.Name}' could not be opened: {e.Message}");
        }

        var first = Array.Empty<byte>();
        if (!decoder.TryReadFrame(ref first, out _))
            return Fail($"video '{Clip.Name}' has no frames");
        TargetTexture ??= new Texture2D(decoder.Width, decoder.Height) { Name = Clip.Name };
        TargetTexture.SetData(decoder.Width, decoder.Height, first);
        decoder.Rewind();

        playTime = 0;
        IsPrepared = true;
        StartWorker();
        PrepareCompleted?.Invoke(this);
        return true;
    }

    /// <summary>
    /// Shows frame <paramref name="frameIndex"/> (0-based, clamped to the clip) and puts playback there, so a
    /// paused player can show any preview frame. False when the clip is not prepared or has no such frame.
    /// </summary>
    public bool SeekToFrame(long frameIndex)
    {
        if (!IsPrepared || decoder is null) return false;
        StopWorker();
        var fps = Math.Max(1.0, decoder.FrameRate);
        var last = decoder.Duration > 0 ? (long)Math.Round(decoder.Duration * fps) - 1 : long.MaxValue;
        var target = Math.Clamp(frameIndex, 0, Math.Max(0, last));
        bool ok;
        double t;
        var buffer = Array.Empty<byte>();
        lock (gate)
        {
            decoder.Seek(target);
            ok = decoder.TryReadFrame(ref buffer, out t);
            decoder.Seek(target);
        }
        if (ok)
        {
            TargetTexture!.SetData(decoder.Width, decoder.Height, buffer);
            playTime = target / fps;
            // The shown frame is on screen already; playback continues from the next one.
            lastShownTime = playTime;
            lock (gate) decoder.Seek(target + 1);
        }
        StartWorker();
        return ok;
    }

    public void Play()
    {
        if (!IsPrepared && !Prepare()) return;
        if (IsPlaying) return;
        IsPlaying = true;
        if (SoundTrack is not null) AudioTarget?.PlayFrom(SoundTrack, (float)playTime);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        AudioTarget?.Pause();
    }

    /// <summary>Stops and closes the clip; the next play starts from the beginning.</summary>
    public void Stop()
    {
        IsPlaying = false;
        AudioTarget?.Stop();
        Close();
    }

    protected internal override void Update()
    {
        // A clip that breaks while it plays is reported on the main thread, like one that never opened.
        if (decodeError is { } broken)
        {
            decodeError = null;
            IsPlaying = false;
            AudioTarget?.Stop();
            Fail($"video '{Clip?.Name}' stopped: {broken}");
            return;
        }
        if (!IsPlaying) return;
        playTime += Time.DeltaTime;
        ShowDueFrame();
    }

    private void ShowDueFrame()
    {
        DecodedFrame? due = null;
        while (true)
        {
            if (pending is null && !ready.TryDequeue(out pending)) break;
            if (pending!.Time > playTime + 1e-6) break;
            if (due is not null) spare.Add(due.Pixels);
            due = pending;
            pending = null;
        }
        if (due is not null)
        {
            lastShownTime = due.Time;
            var old = TargetTexture!.Pixels;
            TargetTexture.SetData(due.Width, due.Height, due.Pixels);
            if (old.Length > 0) spare.Add(old);
            wake?.Release();
        }

        // The clip ends when its last frame has been on screen for one frame period.
        var frameLength = 1.0 / Math.Max(1.0, decoder?.FrameRate ?? 25);
        if (workerAtEnd && pending is null && ready.IsEmpty && playTime + 1e-6 >= lastShownTime + frameLength)
        {
            LoopPointReached?.Invoke(this);
            if (IsLooping)
            {
                RestartFromBeginning();
            }
            else
            {
                IsPlaying = false;
                AudioTarget?.Stop();
            }
        }
    }

    private void RestartFromBeginning()
    {
        StopWorker();
        decoder?.Rewind();
        playTime = 0;
        lastShownTime = -1;
        StartWorker();
        if (SoundTrack is not null) AudioTarget?.PlayFrom(SoundTrack, 0);
    }

    private void StartWorker()
    {
        stopWorker = false;
        workerAtEnd = false;
        wake = new SemaphoreSlim(0);
        var dec = decoder!;
        var signal = wake;
        var engine = GameObject.Engine;
        worker = new Thread(() => DecodeLoop(dec, signal, engine)) { IsBackground = true, Name = "video-decode" };
        worker.Start();
    }

    private void DecodeLoop(IVideoDecoder dec, SemaphoreSlim signal, Engine engine)
    {
        try
        {
            while (!stopWorker)
            {
                if (ready.Count >= AheadFrames)
                {
                    signal.Wait(50);
                    continue;
                }
                if (!spare.TryTake(out var buffer)) buffer = Array.Empty<byte>();
                bool ok;
                double t;
                lock (gate) ok = dec.TryReadFrame(ref buffer, out t);
                if (!ok)
                {
                    workerAtEnd = true;
                    return;
                }
                ready.Enqueue(new DecodedFrame(buffer, dec.Width, dec.Height, t));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            decodeError = e.Message;
            workerAtEnd = true;
            engine.Wake();
        }
    }

    private void StopWorker()
    {
        stopWorker = true;
        wake?.Release();
        worker?.Join(2000);
        worker = null;
        while (ready.TryDequeue(out var f)) spare.Add(f.Pixels);
        if (pending is not null) spare.Add(pending.Pixels);
        pending = null;
        wake?.Dispose();
        wake = null;
    }

    private void Close()
    {
        StopWorker();
        lock (gate)
        {
            decoder?.Dispose();
            decoder = null;
        }
        IsPrepared = false;
        if (tempFile is not null)
        {
            try { File.Delete(tempFile); } catch (IOException) { }
            tempFile = null;
        }
    }

    private bool Fail(string message)
    {
        Error = message;
        Log.Error(message);
        ErrorReceived?.Invoke(this, message);
        return false;
    }

    /// <summary>
    /// Blocks until the decoder has buffered <paramref name="count"/> frames or reached the end; for tests
    /// and benchmarks that step a fast clock and must not outrun the real decoding thread.
    /// </summary>
    public bool WaitForBufferedFrames(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        count = Math.Min(count, AheadFrames);
        while (DateTime.UtcNow < deadline)
        {
            if (workerAtEnd || ready.Count + (pending is null ? 0 : 1) >= count) return true;
            Thread.Yield();
        }
        return false;
    }

    protected internal override void OnDestroy() => Close();

    private sealed record DecodedFrame(byte[] Pixels, int Width, int Height, double Time);
}
