namespace ArTolvik.Platform.Ar;

/// <summary>Moves an anchor stage to where a plane hit or a mid-air anchor says.</summary>
public sealed class ContentPositioningBehaviour
{
    /// <summary>The anchor that placed content hangs from; moved by the two operations below.</summary>
    public ArAnchor? AnchorStage { get; set; }

    public event Action<ArAnchor>? ContentPositioned;

    public void PositionContentAtPlaneAnchor(HitTestResult hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        Move(new ArPose(hit.Position, hit.Rotation));
    }

    public void PositionContentAtMidAirAnchor(ArAnchor anchor)
    {
        ArgumentNullException.ThrowIfNull(anchor);
        Move(anchor.Pose);
    }

    private void Move(ArPose pose)
    {
        if (AnchorStage is null)
        {
            Log.Warning("content positioning without an anchor stage");
            return;
        }
        AnchorStage.Pose = pose;
        ContentPositioned?.Invoke(AnchorStage);
    }
}
