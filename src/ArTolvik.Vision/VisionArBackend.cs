using System.Diagnostics;
using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Vision.Desk;
using ArTolvik.Vision.Sources;
using ArTolvik.Vision.Tracking;
using OpenCvSharp;

namespace ArTolvik.Vision;

/// <summary>
/// The AR backend on a camera source and the image tracker. Threaded (the default), a capture thread
/// reads the source at its pace and a <see cref="TrackerWorker"/> tracks the newest frame. Stepped, nothing
/// runs by itself and each <see cref="Pump"/> reads and tracks one frame, which tests use to stay
/// deterministic. On a virtual desk, every target added is also laid on the desk so it can be seen.
/// </summary>
public sealed class VisionArBackend : IArBackend
{
    private readonly ICameraSource source;
    private readonly TrackerOptions options;
    private readonly bool threaded;
    private readonly object gate = new();
    private readonly Dictionary<int, int> trackerIds = new();
    private readonly Dictionary<int, TargetEntry> entries = new();
    private ImageTracker? tracker;
    private TrackerWorker? worker;
    private Thread? capture;
    private volatile bool capturing;
    private volatile bool running;
    private ArTrackingSnapshot? latest;
    private int nextId;
    private int deskSlots;

    public VisionArBackend(ICameraSource source, TrackerOptions? options = null, bool threaded = true)
    {
        this.source = source;
        this.options = options ?? new TrackerOptions();
        this.threaded = threaded;
    }

    public ICameraSource Source => source;

    /// <summary>Whether frames are copied out for the camera-image background.</summary>
    public bool PublishImages { get; set; } = true;

    /// <summary>Whether targets added to a virtual desk source are also laid out on it.</summary>
    public bool LayTargetsOnDesk { get; set; } = true;

    public string SourceName => source.Name;
    public double FrameRate => source.Fps > 0 ? source.Fps : 30;
    public CameraIntrinsics Intrinsics => tracker?.Intrinsics ?? source.Intrinsics;
    public bool IsRunning => running;
    /// <summary>Always: a source without motion sensing (a webcam, a file) is taken to stand still at the origin.</summary>
    public bool SupportsDevicePose => true;
    public GroundPlaneEstimate GroundPlane => source.GroundPlane;

    public bool SourceEnded => source is VideoFile { Ended: true };

    public bool ExtendedTracking
    {
        get => options.ExtendedTracking;
        set => options.ExtendedTracking = value;
    }

    public ArTrackingSnapshot? Latest => Volatile.Read(ref latest);

    /// <summary>Frames dropped because a newer one arrived before the tracker was free.</summary>
    public long DroppedFrames => worker?.Dropped ?? 0;

    public ArInitError Initialize()
    {
        lock (gate)
        {
            if (tracker is not null) return ArInitError.AlreadyInitialised;
            try
            {
                source.Open();
            }
            catch (CameraUnavailableException e)
            {
                Log.Error($"{source.Name}: {e.Message}");
                return ArInitError.NoCameraFound;
            }
            catch (Exception e)
            {
                Log.Error($"{source.Name} failed to open: {e.Message}");
                return ArInitError.CameraOpenFailed;
            }
            tracker = new ImageTracker(source.Intrinsics, options);
            foreach (var e in entries.Values) Attach(e);
            if (threaded)
            {
                worker = new TrackerWorker(tracker);
                worker.FrameProcessed += Publish;
            }
            return ArInitError.None;
        }
    }

    private sealed class TargetEntry
    {
        public required int Id;
        public TargetFeatures? Features;
        public bool Active = true;
        public bool Attached;
    }

    /// <summary>
    /// Adds a target. Its features are built off the calling thread when threaded (the main loop does not
    /// wait for them; the target is searched for once they are ready) and at once when stepped.
    /// </summary>
    public int AddImageTarget(string name, ArImage picture, float physicalWidth)
    {
        var mat = ArImageConvert.ToMat(picture);
        TargetEntry entry;
        lock (gate)
        {
            entry = new TargetEntry { Id = ++nextId };
            entries[entry.Id] = entry;
        }
        if (threaded)
        {
            var copy = mat.Clone();
            Task.Run(() =>
            {
                using (copy) Built(entry, TargetFeatures.Build(name, copy, physicalWidth));
            });
        }
        else Built(entry, TargetFeatures.Build(name, mat, physicalWidth));
        lock (gate)
        {
            int id = entry.Id;
            if (LayTargetsOnDesk && source is VirtualDesk desk && desk.Pages.All(p => p.Name != name))
            {
                // A row of pages left to right, the first at the centre of the desk.
                int slot = deskSlots++;
                desk.AddPage(name, mat, physicalWidth, new Vector2(slot * (physicalWidth + 0.08f), 0));
            }
            mat.Dispose();
            return id;
        }
    }

    private void Built(TargetEntry entry, TargetFeatures features)
    {
        lock (gate)
        {
            if (!entries.ContainsKey(entry.Id))
            {
                features.Dispose();
                return;
            }
            entry.Features = features;
            Attach(entry);
        }
    }

    /// <summary>Hands a built target to the tracker once both exist (under the lock).</summary>
    private void Attach(TargetEntry e)
    {
        if (tracker is null || e.Features is null || e.Attached) return;
        e.Attached = true;
        int tid = tracker.AddTarget(e.Features);
        trackerIds[e.Id] = tid;
        if (!e.Active) tracker.SetActive(tid, false);
    }

    public void RemoveImageTarget(int id)
    {
        lock (gate)
        {
            if (entries.Remove(id, out var e) && !e.Attached) e.Features?.Dispose();
            if (tracker is not null && trackerIds.Remove(id, out var tid)) tracker.RemoveTarget(tid);
        }
    }

    public void SetTargetActive(int id, bool active)
    {
        lock (gate)
        {
            if (entries.TryGetValue(id, out var e)) e.Active = active;
            if (tracker is not null && trackerIds.TryGetValue(id, out var tid)) tracker.SetActive(tid, active);
        }
    }

    public void SetRunning(bool run)
    {
        lock (gate)
        {
            if (tracker is null || run == running) return;
            running = run;
            if (!run)
            {
                capturing = false;
                capture?.Join();
                capture = null;
                worker?.WaitIdle(TimeSpan.FromSeconds(2));
                worker?.ClearLatest();
                tracker.ResetAll();
                Volatile.Write(ref latest, null);
                return;
            }
            if (threaded)
            {
                capturing = true;
                capture = new Thread(CaptureLoop) { IsBackground = true, Name = "camera" };
                capture.Start();
            }
        }
    }

    /// <summary>Stepped mode: reads one frame and tracks it now. False at the end of the source or when not running.</summary>
    public bool Pump()
    {
        if (threaded) throw new InvalidOperationException("Pump is for a stepped backend");
        if (!running || tracker is null) return false;
        using var frame = source.Read();
        if (frame is null) return false;
        var result = tracker.Process(frame.Image, frame.Index, frame.Timestamp, source.DevicePose);
        Publish(result, frame);
        return true;
    }

    private void CaptureLoop()
    {
        var clock = Stopwatch.StartNew();
        double period = 1.0 / Math.Max(1, source.Fps);
        double next = 0;
        while (capturing)
        {
            if (source.IsLive && source is VirtualDesk)
            {
                // The desk renders instantly, so pace it like a real camera.
                double now = clock.Elapsed.TotalSeconds;
                if (now < next) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(next - now, 0.05)));
                if (clock.Elapsed.TotalSeconds < next) continue;
                next = Math.Max(next + period, clock.Elapsed.TotalSeconds - period);
            }
            VisionFrame? frame;
            try { frame = source.Read(); }
            catch (Exception e)
            {
                Log.Error($"{source.Name} stopped delivering frames: {e.Message}");
                break;
            }
            if (frame is null)
            {
                if (!source.IsLive || SourceEnded) break;
                Thread.Sleep(5);
                continue;
            }
            worker!.Submit(frame, source.DevicePose);
        }
    }

    private void Publish(TrackerResult result, VisionFrame frame)
    {
        var image = PublishImages ? ArImageConvert.FromMat(frame.Image) : null;
        var targets = new List<ArTargetResult>();
        Dictionary<int, int> reverse;
        lock (gate) reverse = trackerIds.ToDictionary(kv => kv.Value, kv => kv.Key);
        foreach (var t in result.Targets)
            if (reverse.TryGetValue(t.Id, out var id)) targets.Add(new ArTargetResult(id, t.Status, t.CameraFromTarget, t.Corners));
        Volatile.Write(ref latest, new ArTrackingSnapshot(result.FrameIndex, result.Timestamp, image, targets, source.DevicePose));
    }

    public bool SetTorch(bool on) => source.SetTorch(on);

    public bool SetFocusMode(FocusMode mode) => source.SetFocusMode(mode);

    public void Dispose()
    {
        SetRunning(false);
        worker?.Dispose();
        if (worker is null) tracker?.Dispose();
        lock (gate)
        {
            foreach (var e in entries.Values)
                if (!e.Attached) e.Features?.Dispose();
            entries.Clear();
        }
        source.Dispose();
    }
}
