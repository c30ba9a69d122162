using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>
/// The plane finder as a scene object: while its object is active the session's plane finder runs, its
/// indicator follows the plane under the screen centre, and taps that hit the plane go to the mediator
/// above it.
/// </summary>
public class ArCameraPlaneFinder : Component
{
    public const string ObjectName = "PlaneFinder";

    private ArSession? session;

    public ContentPositioningBehaviourMediator? mediator;

    /// <summary>Drawn on the plane where a tap now would put the content; hidden while no plane is under the centre.</summary>
    public GameObject? indicator;

    /// <summary>The plane indicator: where a tap now would put the content; null when no plane is under the centre.</summary>
    public HitTestResult? IndicatorPose => session is { } s && IsActiveAndEnabled ? s.PlaneFinder.IndicatorPose : null;

    public ArSession? Session
    {
        get => session;
        set
        {
            if (ReferenceEquals(session, value)) return;
            Detach();
            session = value;
            if (IsActiveAndEnabled) Attach();
        }
    }

    protected override void OnEnable() => Attach();

    protected override void OnDisable()
    {
        Detach();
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

    /// <summary>A tap on the screen while the finder is active; true when it hit the plane.</summary>
    public bool Tap(Vector2 screenPoint, Vector2 screenSize) =>
        session is not null && IsActiveAndEnabled && session.PlaneFinder.PerformHitTest(screenPoint, screenSize) is not null;

    private void Attach()
    {
        if (session is null) return;
        session.PlaneFinder.Enabled = true;
        session.PlaneFinder.InteractiveHitTest -= OnHit;
        session.PlaneFinder.InteractiveHitTest += OnHit;
    }

    private void Detach()
    {
        if (session is null) return;
        session.PlaneFinder.InteractiveHitTest -= OnHit;
        session.PlaneFinder.Enabled = false;
    }

    private void OnHit(HitTestResult hit) => mediator?.OnPlaneHitTestResult(hit);
}
