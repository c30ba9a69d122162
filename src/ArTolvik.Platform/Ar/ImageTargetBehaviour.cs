using System.Numerics;

namespace ArTolvik.Platform.Ar;

/// <summary>
/// An image target in the scene: its object follows the target's world pose while the target has one,
/// and enabling or disabling the component switches tracking of the target on and off.
/// </summary>
public sealed class ImageTargetBehaviour : Component
{
    private ArSessionDriver? driver;

    public ImageTarget Target { get; private set; } = null!;

    public string TargetName => Target.Name;

    /// <summary>Printed width and height in metres.</summary>
    public Vector2 Size => Target.Size;

    public TrackingStatus Status => Target.Status;

    /// <summary>Raised on every status change, after the object has moved to the new pose.</summary>
    public event Action<TrackingStatus>? StatusChanged;

    internal void Bind(ArSessionDriver owner, ImageTarget target)
    {
        driver = owner;
        Target = target;
        target.StatusChanged += OnStatus;
        owner.Session.PosesUpdated += Follow;
    }

    private void OnStatus(TrackingStatus status) => StatusChanged?.Invoke(status);

    private void Follow()
    {
        if (IsDestroyed || !Target.HasPose && Target.Status == TrackingStatus.NoPose) return;
        Transform.SetPositionAndRotation(Target.WorldPose.Position, Target.WorldPose.Rotation);
    }

    protected internal override void OnEnable()
    {
        if (Target is not null) Target.Enabled = true;
    }

    protected internal override void OnDisable()
    {
        if (Target is not null && !Target.IsDestroyed) Target.Enabled = false;
    }

    protected internal override void OnDestroy()
    {
        if (driver is null) return;
        driver.Session.PosesUpdated -= Follow;
        Target.StatusChanged -= OnStatus;
        driver.Session.DestroyImageTarget(Target);
    }
}
