using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Games.Tales;

/// <summary>Tapped, puts its object (or the one named as <see cref="target"/>) back at <see cref="oldPosition"/> in its parent's space.</summary>
public class OldPosition : Component, IColliderPointerHandler
{
    public Vector3 oldPosition;
    /// <summary>What moves; the tapped object itself when none is named.</summary>
    public Transform? target;

    protected override bool WantsFrameCallbacks => false;

    public void OnColliderClick() => Move();

    public void Move() => (target ?? Transform).LocalPosition = oldPosition;
}
