namespace ArTolvik.Platform.Ar;

/// <summary>
/// The plane finder in the scene: active while its object is active. Taps reach it through
/// <see cref="Tap"/>; a tap that hits the ground raises <see cref="InteractiveHitTest"/>. An optional
/// indicator object is kept on the plane under the screen centre.
/// </summary>
public sealed class PlaneFinderBehaviour : Component
{
    public const string DefaultIndicatorName = "DefaultPlaneIndicator";

    private ArSession Session => ArSessionDriver.Instance?.Session ?? throw new InvalidOperationException("no AR session");

    /// <summary>Moved to the plane point under the screen centre; hidden when there is none.</summary>
    public Transform? Indicator { get; set; }

    public event Action<HitTestResult>? InteractiveHitTest;

    protected internal override void OnEnable()
    {
        Session.PlaneFinder.Enabled = true;
        Session.PlaneFinder.InteractiveHitTest += Relay;
    }

    protected internal override void OnDisable()
    {
        if (ArSessionDriver.Instance is null) return;
        Session.PlaneFinder.Enabled = false;
        Session.PlaneFinder.InteractiveHitTest -= Relay;
    }

    private void Relay(HitTestResult hit) => InteractiveHitTest?.Invoke(hit);

    /// <summary>A tap at a screen point (pixels, origin bottom-left).</summary>
    public HitTestResult? Tap(System.Numerics.Vector2 screenPoint) =>
        IsActiveAndEnabled ? Session.PlaneFinder.PerformHitTest(screenPoint, Session.ScreenSize) : null;

    protected internal override void LateUpdate()
    {
        if (Indicator is null) return;
        var pose = Session.PlaneFinder.IndicatorPose;
        if (pose is null)
        {
            if (Indicator.GameObject.ActiveSelf) Indicator.GameObject.SetActive(false);
            return;
        }
        if (!Indicator.GameObject.ActiveSelf) Indicator.GameObject.SetActive(true);
        Indicator.SetPositionAndRotation(pose.Position, pose.Rotation);
    }
}
