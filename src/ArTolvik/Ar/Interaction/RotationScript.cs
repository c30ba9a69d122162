using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Ar.Interaction;

/// <summary>
/// Turns a model about the world's vertical with a drag that starts on <see cref="rotationCollider"/>; once
/// started the drag keeps turning it even when the pointer leaves the collider.
/// </summary>
public class RotationScript : Component
{
    public Collider? rotationCollider;
    public float rotationSpeed = 15f;
    public bool hasHitCollider;
    public Vector3 previousDragPosition;

    /// <summary>Also tilts the model about its own x axis with a vertical drag.</summary>
    protected virtual bool TiltsWithVerticalDrag => false;

    protected override void Update()
    {
        var pointer = InteractionInput.Pointer;
        var position = new Vector3(pointer.Position, 0);
        if (pointer.Down) previousDragPosition = position;
        if ((pointer.Held || pointer.Down) && InteractionInput.MainCamera() is { } cam)
        {
            if (hasHitCollider)
            {
                var delta = (previousDragPosition - position) * Time.DeltaTime * rotationSpeed;
                var e = Mathf.ToEuler(cam.Transform.Rotation);
                var turned = Vector3.Transform(delta, Mathf.FromEuler(e.X, 0, e.Z));
                Transform.Rotate(Vector3.UnitY, turned.X, worldSpace: true);
                if (TiltsWithVerticalDrag) Transform.Rotate(Vector3.UnitX, -turned.Y);
                previousDragPosition = position;
            }
            else if (rotationCollider is not null && Physics.Raycast(cam.Rays.ScreenPointToRay(pointer.Position), out var hit) &&
                     ReferenceEquals(hit.Collider, rotationCollider))
            {
                hasHitCollider = true;
                previousDragPosition = position;
            }
        }
        if (pointer.Up) hasHitCollider = false;
    }
}
