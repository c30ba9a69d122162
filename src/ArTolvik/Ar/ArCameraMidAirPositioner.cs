using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>
/// The mid-air positioner as a scene object. While active, taps make anchors in the air and go to the
/// mediator. On its first frame it puts its default indicator under the camera object, as the AR layer
/// does, so whoever looks for the indicator must wait for it.
/// </summary>
public class ArCameraMidAirPositioner : ArCameraPlacementRelay
{
    /// <summary>The camera object the default indicator is put under.</summary>
    public GameObject? cameraObject;

    /// <summary>Frames to wait before the indicator appears.</summary>
    public int indicatorDelayFrames = 1;

    public GameObject? DefaultIndicator { get; private set; }

    /// <summary>Gives the indicator its look once it exists (<see cref="ArPlacementIndicator.InAir"/>).</summary>
    public Action<GameObject>? indicatorLook = ArPlacementIndicator.InAir;

    public float DistanceToCamera
    {
        get => Session?.MidAirPositioner.DistanceToCamera ?? 1f;
        set
        {
            if (Session is { } session) session.MidAirPositioner.DistanceToCamera = value;
        }
    }

    protected override void Update()
    {
        if (DefaultIndicator is not null || cameraObject is null) return;
        if (indicatorDelayFrames-- > 0) return;
        DefaultIndicator = new GameObject(MidAirPositioner.DefaultIndicatorName);
        DefaultIndicator.Transform.SetParent(cameraObject.Transform, worldPositionStays: false);
        indicatorLook?.Invoke(DefaultIndicator);
    }

    protected override bool Place(ArSession session, Vector2 screenPoint, Vector2 screenSize) =>
        session.MidAirPositioner.ConfirmPlacement(screenPoint, screenSize) is not null;

    protected override void Connect(ArSession session)
    {
        session.MidAirPositioner.Enabled = true;
        session.MidAirPositioner.AnchorCreated -= OnAnchor;
        session.MidAirPositioner.AnchorCreated += OnAnchor;
    }

    protected override void Disconnect(ArSession session)
    {
        session.MidAirPositioner.AnchorCreated -= OnAnchor;
        session.MidAirPositioner.Enabled = false;
    }

    private void OnAnchor(ArAnchor anchor) => mediator?.OnMidAirAnchorResult(anchor);
}
