/*
 * Wraps one inner backend and forwards calls to it, keeping enough state of its own to rebuild
 * that backend's setup on another. Callers hold outer target ids, which the targets table maps to
 * whatever id the current inner backend gave. Latest translates each snapshot back to those outer
 * ids and renumbers its frames. Switch replays the stored targets and flags on the next backend
 * before making it current. The fields are changed under one lock, because snapshots may be read
 * while a switch is going on.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>
/// An AR backend whose camera can be exchanged while the app runs. The session keeps talking to this
/// one object; on a switch every image target is added to the new camera's tracker under the same id,
/// with its active flag, and the running state carries over, so content and its targets never notice.
/// </summary>
public sealed class ArCameraSwitchableBackend : IArBackend
{
    /// <summary>
    /// What is needed to add the target again elsewhere: the picture is kept for as long as the
    /// target exists.
    /// </summary>
    private sealed record TargetEntry(string Name, ArImage Picture, float Width)
    {
        public bool Active { get; set; } = true;
        /// <summary>
        /// Id in the current inner backend only; Switch overwrites it, so it must not be handed to
        /// callers.
        /// </summary>
        public int InnerId { get; set; }
    }

    private readonly object gate = new();
    private readonly Dictionary<int, TargetEntry> targets = new();
    private IArBackend inner;
    private int nextId;
    private bool running;
    private bool extendedTracking;
    /// <summary>
    /// Added to the inner frame number; 0 until the first switch.
    /// </summary>
    private long frameOffset;
    /// <summary>
    /// Highest frame number handed out so far, -1 before the first.
    /// </summary>
    private long lastFrame = -1;
    private ArTrackingSnapshot? lastInner;
    private ArTrackingSnapshot? lastOuter;

    public ArCameraSwitchableBackend(IArBackend first)
    {
        inner = first ?? throw new ArgumentNullException(nameof(first));
        extendedTracking = first.ExtendedTracking;
    }

    public IArBackend Inner
    {
        get
        {
            lock (gate) return inner;
        }
    }

    public string SourceName => Inner.SourceName;

    public double FrameRate => Inner.FrameRate;

    public CameraIntrinsics Intrinsics => Inner.Intrinsics;

    public bool IsRunning => Inner.IsRunning;

    public bool SupportsDevicePose => Inner.SupportsDevicePose;

    public GroundPlaneEstimate GroundPlane => Inner.GroundPlane;

    public bool SourceEnded => Inner.SourceEnded;

    public ArInitError Initialize() => Inner.Initialize();

    public void SetRunning(bool run)
    {
        lock (gate)
        {
            // Remembered so that Switch knows whether to start the next camera.
            running = run;
            inner.SetRunning(run);
        }
    }

    public int AddImageTarget(string name, ArImage picture, float physicalWidth)
    {
        lock (gate)
        {
            // Outer ids start at 1 and are not reused after a removal.
            int id = ++nextId;
            var entry = new TargetEntry(name, picture, physicalWidth) { InnerId = inner.AddImageTarget(name, picture, physicalWidth) };
            targets[id] = entry;
            return id;
        }
    }

    public void RemoveImageTarget(int id)
    {
        lock (gate)
        {
            if (targets.Remove(id, out var entry)) inner.RemoveImageTarget(entry.InnerId);
        }
    }

    public void SetTargetActive(int id, bool active)
    {
        lock (gate)
        {
            if (!targets.TryGetValue(id, out var entry)) return;
            entry.Active = active;
            inner.SetTargetActive(entry.InnerId, active);
        }
    }

    public bool ExtendedTracking
    {
        get => extendedTracking;
        set
        {
            lock (gate)
            {
                extendedTracking = value;
                inner.ExtendedTracking = value;
            }
        }
    }

    /// <summary>The inner camera's newest frame, with our target ids and frame numbers that keep growing across switches.</summary>
    public ArTrackingSnapshot? Latest
    {
        get
        {
            lock (gate)
            {
                var snap = inner.Latest;
                if (snap is null) return null;
                // Repeated reads of one inner frame return the same object, so polling does not
                // raise the frame number.
                if (ReferenceEquals(snap, lastInner)) return lastOuter;
                var results = new List<ArTargetResult>(snap.Targets.Count);
                // Results whose inner id has no entry, such as a target just removed, are dropped.
                foreach (var r in snap.Targets)
                {
                    foreach (var (id, entry) in targets)
                    {
                        if (entry.InnerId != r.TargetId) continue;
                        results.Add(r with { TargetId = id });
                        break;
                    }
                }
                long frame = frameOffset + snap.FrameIndex;
                // Keeps numbers strictly rising even if the inner camera restarts its count: after
                // 120, a computed 3 becomes 121.
                if (frame <= lastFrame) frame = lastFrame + 1;
                lastFrame = frame;
                lastInner = snap;
                lastOuter = snap with { FrameIndex = frame, Targets = results };
                return lastOuter;
            }
        }
    }

    public bool SetTorch(bool on) => Inner.SetTorch(on);

    public bool SetFocusMode(FocusMode mode) => Inner.SetFocusMode(mode);

    /// <summary>
    /// Replaces the camera with one that is already initialised. Its targets and running state follow;
    /// the previous camera is stopped and disposed.
    /// </summary>
    public void Switch(IArBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        IArBackend old;
        lock (gate)
        {
            old = inner;
            // Without this check the camera in use would be stopped and disposed below.
            if (ReferenceEquals(old, next)) return;
            next.ExtendedTracking = extendedTracking;
            foreach (var entry in targets.Values)
            {
                entry.InnerId = next.AddImageTarget(entry.Name, entry.Picture, entry.Width);
                // Only the inactive flag is passed on; a newly added target is taken to be active
                // already.
                if (!entry.Active) next.SetTargetActive(entry.InnerId, false);
            }
            inner = next;
            // If the last number given out was 120, the offset becomes 121, so the new camera's
            // frame 0 appears as 121 and its frame 5 as 126.
            frameOffset = lastFrame + 1;
            lastInner = null;
            lastOuter = null;
            // Started last, when its targets are in place and it is already the current backend.
            if (running) next.SetRunning(true);
        }
        // Done outside the lock, so a slow close does not hold up readers of the new camera. A
        // failure here is only logged, since the switch itself has already happened.
        try
        {
            old.SetRunning(false);
            old.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("closing the previous camera failed: " + e.Message);
        }
    }

    public void Dispose()
    {
        lock (gate) inner.Dispose();
    }
}
