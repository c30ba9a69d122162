/*
 * Supplies a box shape to the collider base; a changed Size raises the base's version, marking the
 * built shape as outdated.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ArTolvik.Platform.Physics;

/// <summary>A box volume.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; Invalidate(); } }
    }

    /// <summary>
    /// Positive turns mirrored scales into positive edges and keeps flat ones at 0.0001.
    /// </summary>
    internal override (RigidBodyShape, Quaternion) CreateShape(Vector3 scale) =>
        (new BoxShape(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z)), Quaternion.Identity);
}
