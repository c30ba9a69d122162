namespace ArTolvik.Platform.Ar;

/// <summary>
/// The mid-air positioner in the scene: active while its object is active. A tap makes a new anchor
/// object (with an <see cref="AnchorBehaviour"/>) <see cref="DistanceToCamera"/> metres from the camera,
/// measured horizontally, and raises <see cref="AnchorCreated"/> with its transform.
/// </summary>
public sealed class MidAirPositionerBehaviour : Component
{
    private ArSession Session => ArSessionDriver.Instance?.Session ?? throw new InvalidOperationException("no AR session");

    public float DistanceToCamera
    {
        get => Session.MidAirPositioner.DistanceToCamera;
        set => Session.MidAirPositioner.DistanceToCamera = value;
    }

    public event Action<Transform>? AnchorCreated;

    protected internal override void OnEnable() => Session.MidAirPositioner.Enabled = true;

    protected internal override void OnDisable()
    {
        if (ArSessionDriver.Instance is not null) Session.MidAirPositioner.Enabled = false;
    }

    /// <summary>A tap at a screen point (pixels, origin bottom-left).</summary>
    public Transform? Tap(System.Numerics.Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled) return null;
        var anchor = Session.MidAirPositioner.ConfirmPlacement(screenPoint, Session.ScreenSize);
        if (anchor is null) return null;
        var go = new GameObject(anchor.Name);
        go.AddComponent<AnchorBehaviour>().Bind(anchor);
        AnchorCreated?.Invoke(go.Transform);
        return go.Transform;
    }
}
