using System.Numerics;

namespace ArTolvik.Platform.Ar;

/// <summary>
/// One picture the tracker looks for. Created by <see cref="ArSession.CreateImageTarget"/>; starts enabled.
/// Its pose and status change only in <see cref="ArSession.Update"/>, on the main thread.
/// </summary>
public sealed class ImageTarget
{
    private readonly ArSession session;
    private bool enabled = true;

    internal ImageTarget(ArSession session, int id, string name, ArImage picture, float physicalWidth)
    {
        this.session = session;
        Id = id;
        Name = name;
        Picture = picture;
        PhysicalWidth = physicalWidth;
        Size = new Vector2(physicalWidth, physicalWidth * picture.Height / picture.Width);
    }

    internal int Id { get; }

    public string Name { get; }

    public ArImage Picture { get; }

    /// <summary>Printed width of the picture in metres.</summary>
    public float PhysicalWidth { get; }

    /// <summary>Printed width and height in metres.</summary>
    public Vector2 Size { get; }

    public TrackingStatus Status { get; private set; } = TrackingStatus.NoPose;

    /// <summary>Status before the current one.</summary>
    public TrackingStatus PreviousStatus { get; private set; } = TrackingStatus.NoPose;

    /// <summary>Raised on the main thread whenever <see cref="Status"/> changes.</summary>
    public event Action<TrackingStatus>? StatusChanged;

    /// <summary>Pose of the target in camera space; valid while the status is not <see cref="TrackingStatus.NoPose"/>.</summary>
    public ArPose CameraFromTarget { get; private set; } = ArPose.Identity;

    /// <summary>Pose of the target in the AR world (see <see cref="ArSession.WorldCenter"/>).</summary>
    public ArPose WorldPose { get; internal set; } = ArPose.Identity;

    /// <summary>Picture corners in camera-image pixels (top-left, top-right, bottom-right, bottom-left), or null.</summary>
    public Vector2[]? ImageCorners { get; private set; }

    public bool HasPose => Status != TrackingStatus.NoPose;

    public bool IsDestroyed { get; internal set; }

    /// <summary>A disabled target is neither searched for nor tracked and reports no pose.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed) return;
            enabled = value;
            session.OnTargetEnabledChanged(this);
            if (!value)
            {
                SetPose(CameraFromTarget, null);
                SetStatus(TrackingStatus.NoPose);
            }
        }
    }

    internal void SetPose(ArPose cameraFromTarget, Vector2[]? corners)
    {
        CameraFromTarget = cameraFromTarget;
        ImageCorners = corners;
    }

    internal void SetStatus(TrackingStatus status)
    {
        if (status == Status) return;
        PreviousStatus = Status;
        Status = status;
        StatusChanged?.Invoke(status);
    }

    /// <summary>The four corners of the printed page in world space (top-left, top-right, bottom-right, bottom-left).</summary>
    public Vector3[] WorldCorners()
    {
        float hw = Size.X / 2, hh = Size.Y / 2;
        return new[]
        {
            WorldPose.Transform(new Vector3(-hw, 0, hh)),
            WorldPose.Transform(new Vector3(hw, 0, hh)),
            WorldPose.Transform(new Vector3(hw, 0, -hh)),
            WorldPose.Transform(new Vector3(-hw, 0, -hh)),
        };
    }
}
