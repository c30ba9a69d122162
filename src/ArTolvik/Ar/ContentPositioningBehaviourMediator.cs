/*
 * Passes each placement result on to two optional receivers, and SetEnabled switches that relay
 * together with the plane marker that Start looks up among the children.
 */
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>
/// Relays ground-plane hits and mid-air anchors first to the content positioning (the anchor stage moves),
/// then to the AR camera, which places the selected content there.
/// </summary>
public class ContentPositioningBehaviourMediator : Component
{
    public const string PlaneIndicatorName = "DefaultPlaneIndicator";

    public IArPlacementListener? arCamera;
    public ContentPositioningBehaviour? positioningBehaviour;
    public GameObject? planeIndicator;

    protected override bool WantsFrameCallbacks => true;

    protected override void Start()
    {
        foreach (var child in Transform.Children)
        {
            // Matches part of the name, case-sensitively, on direct children only; the first match
            // wins, and without one the field keeps its value.
            if (!child.GameObject.Name.Contains(PlaneIndicatorName, StringComparison.Ordinal)) continue;
            planeIndicator = child.GameObject;
            break;
        }
    }

    public void OnPlaneHitTestResult(HitTestResult testResult)
    {
        // A hit that arrives while disabled is dropped, not queued, so neither receiver sees it.
        if (!Enabled || testResult is null) return;
        positioningBehaviour?.PositionContentAtPlaneAnchor(testResult);
        arCamera?.OnPlaneContentPlaced(testResult);
    }

    public void OnMidAirAnchorResult(ArAnchor anchor)
    {
        if (!Enabled || anchor is null) return;
        positioningBehaviour?.PositionContentAtMidAirAnchor(anchor);
        arCamera?.OnMidAirContentPlaced(anchor);
    }

    public void SetEnabled(bool val)
    {
        Enabled = val;
        // Before Start has found the marker this may be null, and then only the flag changes.
        if (planeIndicator is not null && !planeIndicator.IsDestroyed) planeIndicator.SetActive(val);
    }
}
