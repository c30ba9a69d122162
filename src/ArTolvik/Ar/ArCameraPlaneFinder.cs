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

    protected override bool WantsFrameCallbacks => false;

    protected override void OnEnable() => Attach();

    protected override void OnDisable() => Detach();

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
