using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Games.Tales;

/// <summary>Tapped, moves its object (or the one named as <see cref="target"/>) to <see cref="newPosition"/> in its parent's space.</summary>
public class NewPosition : Component, IColliderPointerHandler
{
    public Vector3 newPosition;
    /// <summary>What moves; the tapped object itself when none is named.</summary>
    public Transform? target;

    protected override bool WantsFrameCallbacks => false;

    public void OnColliderClick() => Move();

    public void Move() => (target ?? Transform).LocalPosition = newPosition;
}
