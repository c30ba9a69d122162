/*
 * Supplies a capsule shape to the collider base from a radius, a full height and a local axis. The
 * setters call Invalidate when a value really changes, and CreateShape applies the scale and
 * returns the turn from the shape's own y axis to the chosen one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ArTolvik.Platform.Physics;

/// <summary>A capsule volume: <see cref="Height"/> is its full length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; Invalidate(); } }
    }

    public float Height
    {
        get => height;
        set { if (height != value) { height = value; Invalidate(); } }
    }

    /// <summary>The local axis the capsule lies along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "direction is 0 (x), 1 (y) or 2 (z)");
            if (direction != value) { direction = value; Invalidate(); }
        }
    }

    internal override (RigidBodyShape, Quaternion) CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var (along, across1, across2) = direction switch
        {
            0 => (a.X, a.Y, a.Z),
            2 => (a.Z, a.X, a.Y),
            _ => (a.Y, a.X, a.Z),
        };
        // A capsule stays round, so under uneven scale the larger cross axis sets the radius.
        var r = Positive(radius * MathF.Max(across1, across2));
        // CapsuleShape takes the length without the caps: height 2 and radius 0.5 leave 1. A
        // height under two radii leaves 0, a sphere.
        var length = MathF.Max(0f, height * along - 2f * r);
        var turn = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return (new CapsuleShape(r, length), turn);
    }
}
