using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>
/// What the plane finder and the mid-air positioner have in common as scene objects: while the object is
/// active its part of the session runs and reports to the mediator above it; a tap goes to that part; a new
/// session takes over from the old one without losing the subscription.
/// </summary>
public abstract class ArCameraPlacementRelay : Component
{
    private ArSession? session;

    public ContentPositioningBehaviourMediator? mediator;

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

    /// <summary>A tap on the screen while the relay is active; true when it placed something.</summary>
    public bool Tap(Vector2 screenPoint, Vector2 screenSize) =>
        session is not null && IsActiveAndEnabled && Place(session, screenPoint, screenSize);

    /// <summary>Switches the session's part on and subscribes to its results (called again after a detach).</summary>
    protected abstract void Connect(ArSession session);

    /// <summary>Unsubscribes and switches the session's part off.</summary>
    protected abstract void Disconnect(ArSession session);

    protected abstract bool Place(ArSession session, Vector2 screenPoint, Vector2 screenSize);

    private void Attach()
    {
        if (session is not null) Connect(session);
    }

    private void Detach()
    {
        if (session is not null) Disconnect(session);
    }
}
