using System.Numerics;

namespace ArTolvik.Platform.Animation;

/// <summary>Analytic solvers for reaching with a two-bone limb and for turning a bone to look at a point.</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Bends <paramref name="lower"/> and turns <paramref name="upper"/> so that <paramref name="end"/>
    /// reaches <paramref name="target"/> (or points at it when out of reach), keeping the limb's bend plane.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, float weight)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        if (weight <= 0) return;
        var upperStart = upper.Rotation;
        var lowerStart = lower.Rotation;

        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var l1 = Vector3.Distance(a, b);
        var l2 = Vector3.Distance(b, c);
        if (l1 < 1e-6f || l2 < 1e-6f) return;
        var toTarget = target - a;
        var d = Math.Clamp(toTarget.Length(), MathF.Abs(l1 - l2) + 1e-4f, l1 + l2 - 1e-4f);

        // Bend at the middle joint until the limb spans the distance to the target.
        var u = Vector3.Normalize(a - b);
        var v = Vector3.Normalize(c - b);
        var axis = Vector3.Cross(u, v);
        if (axis.LengthSquared() < 1e-10f)
        {
            axis = Vector3.Cross(u, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(u, Vector3.UnitX);
        }
        axis = Vector3.Normalize(axis);
        var current = MathF.Acos(Math.Clamp(Vector3.Dot(u, v), -1f, 1f));
        var wanted = MathF.Acos(Math.Clamp((l1 * l1 + l2 * l2 - d * d) / (2f * l1 * l2), -1f, 1f));
        lower.Rotation = Quaternion.CreateFromAxisAngle(axis, wanted - current) * lower.Rotation;

        // Swing the whole limb so that the end points at the target.
        var reach = end.Position - a;
        if (toTarget.LengthSquared() > 1e-10f && reach.LengthSquared() > 1e-10f)
            upper.Rotation = FromTo(reach, toTarget) * upper.Rotation;

        if (weight < 1f)
        {
            var upperSolved = upper.Rotation;
            var lowerSolved = lower.Rotation;
            upper.Rotation = Quaternion.Slerp(upperStart, upperSolved, weight);
            lower.Rotation = Quaternion.Slerp(lowerStart, lowerSolved, weight);
        }
    }

    /// <summary>Turns <paramref name="bone"/> so that its forward axis points at <paramref name="target"/>, by <paramref name="weight"/>.</summary>
    public static void LookAt(Transform bone, Vector3 target, float weight)
    {
        var dir = target - bone.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        var turned = FromTo(bone.Forward, dir) * bone.Rotation;
        bone.Rotation = Quaternion.Slerp(bone.Rotation, turned, Math.Clamp(weight, 0f, 1f));
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var ortho = Vector3.Cross(from, Vector3.UnitX);
            if (ortho.LengthSquared() < 1e-6f) ortho = Vector3.Cross(from, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(ortho), MathF.PI);
        }
        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }
}
