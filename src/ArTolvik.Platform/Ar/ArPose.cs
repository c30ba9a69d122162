using System.Numerics;

namespace ArTolvik.Platform.Ar;

/// <summary>
/// A rigid transform in metres: a rotation followed by a translation, read as "frame A from frame B"
/// (<see cref="Transform"/> takes a point given in B into A).
/// <para>
/// Conventions used by the whole AR layer are the engine's (left-handed, y up, forward +z, like its
/// cameras): camera space has x to the right of the image, y up in the image, and the camera looks
/// along +z. An image target's own frame has its origin at the centre of the page, x towards the right
/// edge of the page picture, y along the page normal pointing out of the printed side, z towards the
/// top edge of the picture; the page spans x in [-w/2, w/2] and z in [-h/2, h/2] at y = 0, with w the
/// physical width and h = w x picture height / picture width. Content put "on" a page stands along +y
/// and faces -z, towards a reader holding the page upright. World space is y up; on the virtual desk
/// the desk top is the plane y = 0.
/// </para>
/// </summary>
public readonly record struct ArPose(Vector3 Position, Quaternion Rotation)
{
    public static ArPose Identity => new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Transform(Vector3 point) => Vector3.Transform(point, Rotation) + Position;

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public ArPose Inverse()
    {
        var inv = Quaternion.Inverse(Rotation);
        return new ArPose(-Vector3.Transform(Position, inv), inv);
    }

    /// <summary>a * b applies b first: (a * b).Transform(p) == a.Transform(b.Transform(p)).</summary>
    public static ArPose operator *(ArPose a, ArPose b) =>
        new(a.Transform(b.Position), Quaternion.Normalize(a.Rotation * b.Rotation));

    public Vector3 Right => TransformDirection(Vector3.UnitX);
    public Vector3 Up => TransformDirection(Vector3.UnitY);
    /// <summary>The direction a camera with this pose looks at (its +z axis).</summary>
    public Vector3 Forward => TransformDirection(Vector3.UnitZ);

    /// <summary>The same transform as an engine matrix (row vectors: p' = p * M).</summary>
    public Matrix4x4 ToMatrix() => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>Builds a pose from a 3x3 rotation given row by row in column-vector form (p' = R p) and a translation.</summary>
    public static ArPose FromRotationMatrix(double[] r, Vector3 translation)
    {
        if (r.Length != 9) throw new ArgumentException("a 3x3 rotation needs 9 values", nameof(r));
        // System.Numerics matrices act on row vectors, so the column-vector rotation goes in transposed.
        var m = new Matrix4x4(
            (float)r[0], (float)r[3], (float)r[6], 0,
            (float)r[1], (float)r[4], (float)r[7], 0,
            (float)r[2], (float)r[5], (float)r[8], 0,
            0, 0, 0, 1);
        return new ArPose(translation, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m)));
    }

    /// <summary>A camera pose at <paramref name="eye"/> looking at <paramref name="target"/> (camera +z towards it).</summary>
    public static ArPose LookAt(Vector3 eye, Vector3 target, Vector3 up)
    {
        var forward = Vector3.Normalize(target - eye);
        var right = Vector3.Cross(up, forward);
        right = right.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(right);
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return new ArPose(eye, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m)));
    }
}
