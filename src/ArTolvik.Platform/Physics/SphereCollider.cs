/*
 * Supplies a sphere shape sized by radius and scale, and calls Invalidate only when the radius
 * really changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ArTolvik.Platform.Physics;

/// <summary>A sphere volume; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; Invalidate(); } }
    }

    internal override (RigidBodyShape, Quaternion) CreateShape(Vector3 scale)
    {
        // Absolute values make mirrored axes count by size: scale (1, -3, 2) gives 3, so radius
        // 0.5 becomes 1.5.
        var s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return (new SphereShape(Positive(radius * s)), Quaternion.Identity);
    }
}
