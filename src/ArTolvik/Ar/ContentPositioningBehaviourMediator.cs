using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>
/// Relays plane hits and mid-air anchors: first the anchor stage moves, then the AR camera is told.
/// Interim shape until the full tracking-events set lands.
/// </summary>
public class ContentPositioningBehaviourMediator : Component
{
    public ArCamera? arCamera;
    public ContentPositioningBehaviour positioningBehaviour = new();

    protected override bool WantsFrameCallbacks => false;

    public void OnPlaneHitTestResult(HitTestResult hit)
    {
        if (!Enabled || !GameObject.ActiveInHierarchy) return;
        positioningBehaviour.PositionContentAtPlaneAnchor(hit);
        arCamera?.OnPlaneContentPlaced(hit);
    }

    public void OnMidAirAnchorResult(ArAnchor anchor)
    {
        if (!Enabled || !GameObject.ActiveInHierarchy) return;
        positioningBehaviour.PositionContentAtMidAirAnchor(anchor);
        arCamera?.OnMidAirContentPlaced(anchor);
    }
}
