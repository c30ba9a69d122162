/*
 * Holds the keys of one animated value and evaluates them at a given time. The constructor checks
 * the array sizes that Sample's indexing relies on. Sample clamps outside the key range, returns
 * an exact hit as stored, and otherwise interpolates between the two neighbouring keys.
 */
using System.Numerics;

namespace ArTolvik.Platform.Animation;

/// <summary>
/// Keys of one transform value of one object, found by its path below the animated root ("" for the
/// root itself, "arm/hand" for a descendant). Positions and scales use x, y, z; rotations x, y, z, w.
/// </summary>
public sealed class TransformTrack
{
    /// <summary>
    /// Times must ascend, because Sample bisects them; the arrays are kept, not copied.
    /// </summary>
    public TransformTrack(string path, TransformProperty property, float[] times, Vector4[] values, TrackInterpolation interpolation = TrackInterpolation.Linear)
    {
        // Two cubic keys need six values, for example.
        var perKey = interpolation == TrackInterpolation.CubicSpline ? 3 : 1;
        if (times.Length == 0 || values.Length != times.Length * perKey)
            throw new ArgumentException("a track needs keys, and as many values as keys (three per key for cubic splines)");
        Path = path ?? string.Empty;
        Property = property;
        Times = times;
        Values = values;
        Interpolation = interpolation;
    }

    public string Path { get; }
    public TransformProperty Property { get; }
    public float[] Times { get; }
    public Vector4[] Values { get; }
    public TrackInterpolation Interpolation { get; }

    public float EndTime => Times[^1];

    public Vector4 Sample(float time)
    {
        var n = Times.Length;
        var cubic = Interpolation == TrackInterpolation.CubicSpline;
        Vector4 Value(int i) => cubic ? Values[i * 3 + 1] : Values[i];
        if (n == 1 || time <= Times[0]) return Value(0);
        if (time >= Times[^1]) return Value(n - 1);
        var hi = Array.BinarySearch(Times, time);
        if (hi >= 0) return Value(hi);
        // A miss gives the complement of the next larger key's index: times 0, 1, 2 sampled at 1.5
        // give hi = 2, lo = 1 and t = 0.5.
        hi = ~hi;
        var lo = hi - 1;
        var dt = Times[hi] - Times[lo];
        var t = dt > 0 ? (time - Times[lo]) / dt : 0f;
        switch (Interpolation)
        {
            case TrackInterpolation.Step:
                return Value(lo);
            case TrackInterpolation.CubicSpline:
            {
                var p0 = Values[lo * 3 + 1];
                // Hermite tangents: the out-tangent of the earlier key and the in-tangent of the
                // later, scaled by dt because they are per second while t runs from 0 to 1.
                var m0 = Values[lo * 3 + 2] * dt;
                var p1 = Values[hi * 3 + 1];
                var m1 = Values[hi * 3] * dt;
                var t2 = t * t;
                var t3 = t2 * t;
                var v = (2 * t3 - 3 * t2 + 1) * p0 + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * p1 + (t3 - t2) * m1;
                // Blending components separately does not keep unit length, which a rotation
                // needs.
                return Property == TransformProperty.LocalRotation ? Vector4.Normalize(v) : v;
            }
            default:
                if (Property == TransformProperty.LocalRotation)
                {
                    var q = Quaternion.Slerp(ToQ(Value(lo)), ToQ(Value(hi)), t);
                    return new Vector4(q.X, q.Y, q.Z, q.W);
                }
                return Vector4.Lerp(Value(lo), Value(hi), t);
        }
    }

    internal static Quaternion ToQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
