using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>The trackerless anchor of a handler: the stage that placement moves; its pose is applied to the object.</summary>
public class AnchorBehaviour : Component
{
    public ArAnchor Anchor { get; private set; } = new("anchor", ArPose.Identity);

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake() => Anchor = new ArAnchor(GameObject.Name, ArPose.Identity);
}
