using System.Numerics;
using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Easing;

/// <summary>
/// Rotations. The range is the rotation of the per-axis Euler difference; in-between values follow
/// the great arc from start to end at the curve's progress, which may leave [0, 1] for overshooting curves.
/// </summary>
public class QuaternionEaser : GenericTypeEaser<Quaternion>
{
    public QuaternionEaser(EaseType EasingMethod) : base(EasingMethod)
    {
    }

    /// <summary>The start turned further by the part of <paramref name="rangeToEnd"/> the curve has reached.</summary>
    public override Quaternion GetValue(Quaternion start, Quaternion rangeToEnd, float timePassed, float animDuration) =>
        Quaternion.Normalize(start * Quaternion.Slerp(Quaternion.Identity, rangeToEnd, easeMethod(timePassed, 0f, 1f, animDuration)));

    public override Quaternion GetRange(Quaternion start, Quaternion end) =>
        Mathf.FromEuler(Mathf.ToEuler(end) - Mathf.ToEuler(start));

    /// <summary>Follows the arc to the end itself, so the motion meets the stored end value.</summary>
    public override Quaternion CalculateCurrentValue(float timePassed) =>
        Quaternion.Normalize(Quaternion.Slerp(startValue, endValue, easeMethod(timePassed, 0f, 1f, animationDuration)));
}
