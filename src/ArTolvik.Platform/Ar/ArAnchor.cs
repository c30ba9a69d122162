namespace ArTolvik.Platform.Ar;

/// <summary>A fixed pose in the AR world that content hangs from (a placement on the ground or in the air).</summary>
public sealed class ArAnchor
{
    private ArPose pose;

    public ArAnchor(string name, ArPose pose)
    {
        Name = name;
        this.pose = pose;
    }

    public string Name { get; }

    public ArPose Pose
    {
        get => pose;
        set
        {
            pose = value;
            PoseChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the anchor is moved (content positioning moves an anchor stage).</summary>
    public event Action<ArAnchor>? PoseChanged;
}
