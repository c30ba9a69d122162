/*
 * Answers the AR session's camera calls from memory, without a device or a thread of its own. A
 * test sets the pose, the target statuses and the switches for failure, and the session sees them
 * the next time it reads Latest, provided that the camera has been set running.
 */
using System.Numerics;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Tests.ArView;

/// <summary>
/// A camera for tests: a device 1.2 m above the floor looking down at the world origin, a flat floor at
/// height 0, targets whose status the test sets, and a torch that can refuse.
/// </summary>
public sealed class FakeArBackend : IArBackend
{
    private readonly Dictionary<int, (string Name, bool Active)> targets = new();
    private long frame;
    /// <summary>
    /// Raised before use, so the first id is 1, and a removed target's id is not given out again.
    /// </summary>
    private int nextId;

    public string Name { get; init; } = "fake camera";
    public string SourceName => Name;
    public CameraIntrinsics Intrinsics { get; init; } = CameraIntrinsics.FromHorizontalFov(640, 480, 60);
    public ArInitError InitResult { get; set; } = ArInitError.None;
    public bool Initialized { get; private set; }
    public bool IsRunning { get; private set; }

    /// <summary>While false the camera is "running" but delivers no frame, like a camera still warming up.</summary>
    public bool DeliverFrames { get; set; } = true;
    public bool SupportsDevicePose { get; set; } = true;
    public GroundPlaneEstimate GroundPlane { get; set; } = new(0, false, "");
    public bool ExtendedTracking { get; set; }
    public bool TorchAccepts { get; set; } = true;
    public bool TorchOn { get; private set; }
    public bool Disposed { get; private set; }
    /// <summary>
    /// The centre ray meets the floor at the origin, 0.8 m away along the floor and about 1.44 m
    /// along the ray.
    /// </summary>
    public ArPose DevicePose { get; set; } = ArPose.LookAt(new Vector3(0, 1.2f, 0.8f), Vector3.Zero, Vector3.UnitY);
    /// <summary>
    /// Keyed by target id; an entry whose id is not registered is left out of the snapshot.
    /// </summary>
    public Dictionary<int, TrackingStatus> Statuses { get; } = new();
    public IReadOnlyDictionary<int, (string Name, bool Active)> Targets => targets;
    public ArImage Image { get; set; } = new(64, 48, ArPixelFormat.Rgba32, new byte[64 * 48 * 4]);

    public ArInitError Initialize()
    {
        // Set even when the result is an error, so it records the call and not its success.
        Initialized = true;
        return InitResult;
    }

    public void SetRunning(bool running) => IsRunning = running;

    public int AddImageTarget(string name, ArImage picture, float physicalWidth)
    {
        targets[++nextId] = (name, true);
        return nextId;
    }

    public void RemoveImageTarget(int id) => targets.Remove(id);

    public void SetTargetActive(int id, bool active)
    {
        if (targets.TryGetValue(id, out var t)) targets[id] = t with { Active = active };
    }

    public ArTrackingSnapshot? Latest
    {
        get
        {
            if (!IsRunning || !DeliverFrames) return null;
            // The active flag is recorded but does not filter: an inactive target with a status is
            // still reported.
            var results = Statuses.Where(s => targets.ContainsKey(s.Key))
                .Select(s => new ArTargetResult(s.Key, s.Value, new ArPose(new Vector3(0, 0, -0.5f), Quaternion.Identity), null)).ToList();
            // Each read that delivers counts as a new frame at 30 per second, so the third has the
            // time 0.1 s.
            return new ArTrackingSnapshot(++frame, frame / 30.0, Image, results, DevicePose);
        }
    }

    public bool SetTorch(bool on)
    {
        // A refusal leaves the torch as it was.
        if (!TorchAccepts) return false;
        TorchOn = on;
        return true;
    }

    public bool SetFocusMode(FocusMode mode) => mode == FocusMode.ContinuousAuto;

    public void Dispose() => Disposed = true;
}
