using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>
/// The mid-air positioner as a scene object. While active, taps make anchors in the air and go to the
/// mediator. On its first frame it puts its default indicator under the camera object, as the AR layer
/// does, so whoever looks for the indicator must wait for it.
/// </summary>
public class ArCameraMidAirPositioner : Component
{
    private ArSession? session;

    public ContentPositioningBehaviourMediator? mediator;

    /// <summary>The camera object the default indicator is put under.</summary>
    public GameObject? cameraObject;

    /// <summary>Frames to wait before the indicator appears.</summary>
    public int indicatorDelayFrames = 1;

    public GameObject? DefaultIndicator { get; private set; }

    /// <summary>Gives the indicator its look once it exists.</summary>
    public Action<GameObject>? indicatorLook;

    public float DistanceToCamera
    {
        get => session?.MidAirPositioner.DistanceToCamera ?? 1f;
        set
        {
            if (session is not null) session.MidAirPositioner.DistanceToCamera = value;
        }
    }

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

    protected override void OnDisable() => Detach();

    protected override void Update()
    {
        if (DefaultIndicator is not null || cameraObject is null) return;
        if (indicatorDelayFrames-- > 0) return;
        DefaultIndicator = new GameObject(MidAirPositioner.DefaultIndicatorName);
        DefaultIndicator.Transform.SetParent(cameraObject.Transform, worldPositionStays: false);
        indicatorLook?.Invoke(DefaultIndicator);
    }

    /// <summary>A tap on the screen while the positioner is active; true when an anchor was made.</summary>
    public bool Tap(Vector2 screenPoint, Vector2 screenSize) =>
        session is not null && IsActiveAndEnabled && session.MidAirPositioner.ConfirmPlacement(screenPoint, screenSize) is not null;

    private void Attach()
    {
        if (session is null) return;
        session.MidAirPositioner.Enabled = true;
        session.MidAirPositioner.AnchorCreated -= OnAnchor;
        session.MidAirPositioner.AnchorCreated += OnAnchor;
    }

    private void Detach()
    {
        if (session is null) return;
        session.MidAirPositioner.AnchorCreated -= OnAnchor;
        session.MidAirPositioner.Enabled = false;
    }

    private void OnAnchor(ArAnchor anchor) => mediator?.OnMidAirAnchorResult(anchor);
}
