/*
 * Eases three-component vectors by running the chosen curve on each axis separately, from that
 * axis's start over its signed distance.
 */
using System.Numerics;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Easing;

public class Vector3Easer : GenericTypeEaser<Vector3>
{
    public Vector3Easer(EaseType EasingMethod) : base(EasingMethod)
    {
    }

    public override Vector3 GetValue(Vector3 start, Vector3 rangeToEnd, float timePassed, float animDuration) =>
        new(easeMethod(timePassed, start.X, rangeToEnd.X, animDuration),
            easeMethod(timePassed, start.Y, rangeToEnd.Y, animDuration),
            easeMethod(timePassed, start.Z, rangeToEnd.Z, animDuration));

    public override Vector3 GetRange(Vector3 start, Vector3 end) => end - start;

    /// <summary>
    /// Goes through the range rather than the end value, so Vector3AngleEaser can replace GetRange
    /// alone and still turn the shorter way.
    /// </summary>
    public override Vector3 CalculateCurrentValue(float timePassed) =>
        GetValue(startValue, rangeValue, timePassed, animationDuration);
}
