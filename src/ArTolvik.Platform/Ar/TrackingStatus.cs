namespace ArTolvik.Platform.Ar;

/// <summary>How well an image target is known in the current camera frame.</summary>
public enum TrackingStatus
{
    /// <summary>Not seen, or tracking of it is switched off.</summary>
    NoPose = 0,
    /// <summary>A pose exists but is unreliable (few features agree, strong blur, tiny in view).</summary>
    Limited = 1,
    /// <summary>Recognised in this frame but not yet confirmed by tracking.</summary>
    Detected = 2,
    /// <summary>Seen and followed in the camera image.</summary>
    Tracked = 3,
    /// <summary>Out of view (or hidden), its pose kept from the motion of the device.</summary>
    ExtendedTracked = 4,
}
