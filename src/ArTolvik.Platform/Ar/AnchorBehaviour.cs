namespace ArTolvik.Platform.Ar;

/// <summary>An anchor in the scene: its object sits where the anchor is, and moves when the anchor is moved.</summary>
public sealed class AnchorBehaviour : Component
{
    public ArAnchor Anchor { get; private set; } = null!;

    protected internal override void Awake()
    {
        Anchor ??= new ArAnchor(GameObject.Name, new ArPose(Transform.Position, Transform.Rotation));
        Anchor.PoseChanged += Follow;
    }

    /// <summary>Puts an existing anchor on this object (e.g. one the mid-air positioner made).</summary>
    public void Bind(ArAnchor anchor)
    {
        if (Anchor is not null) Anchor.PoseChanged -= Follow;
        Anchor = anchor;
        anchor.PoseChanged += Follow;
        Follow(anchor);
    }

    private void Follow(ArAnchor a)
    {
        if (!IsDestroyed) Transform.SetPositionAndRotation(a.Pose.Position, a.Pose.Rotation);
    }

    protected internal override void OnDestroy()
    {
        if (Anchor is not null) Anchor.PoseChanged -= Follow;
    }
}
