using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>
/// The plane finder as a scene object: while its object is active the session's plane finder runs, its
/// indicator follows the plane under the screen centre, and taps that hit the plane go to the mediator
/// above it.
/// </summary>
public class ArCameraPlaneFinder : ArCameraPlacementRelay
{
    public const string ObjectName = "PlaneFinder";

    /// <summary>Drawn on the plane where a tap now would put the content (<see cref="ArPlacementIndicator.OnPlane"/>); hidden while no plane is under the centre.</summary>
    public GameObject? indicator;

    /// <summary>The plane indicator: where a tap now would put the content; null when no plane is under the centre.</summary>
    public HitTestResult? IndicatorPose => Session is { } s && IsActiveAndEnabled ? s.PlaneFinder.IndicatorPose : null;

    protected override void OnDisable()
    {
        base.OnDisable();
        indicator?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (indicator is null) return;
        var pose = IndicatorPose;
        if (indicator.ActiveSelf != pose is not null) indicator.SetActive(pose is not null);
        if (pose is null) return;
        indicator.Transform.Position = pose.Position + new Vector3(0, 0.002f, 0);
        indicator.Transform.Rotation = pose.Rotation;
    }

    protected override bool Place(ArSession session, Vector2 screenPoint, Vector2 screenSize) =>
        session.PlaneFinder.PerformHitTest(screenPoint, screenSize) is not null;

    protected override void Connect(ArSession session)
    {
        session.PlaneFinder.Enabled = true;
        session.PlaneFinder.InteractiveHitTest -= OnHit;
        session.PlaneFinder.InteractiveHitTest += OnHit;
    }

    protected override void Disconnect(ArSession session)
    {
        session.PlaneFinder.InteractiveHitTest -= OnHit;
        session.PlaneFinder.Enabled = false;
    }

    private void OnHit(HitTestResult hit) => mediator?.OnPlaneHitTestResult(hit);
}
