/*
 * Eases two-component vectors by running the chosen curve on X and on Y separately, each from its
 * own start over its own signed distance.
 */
using System.Numerics;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Easing;

public class Vector2Easer : GenericTypeEaser<Vector2>
{
    public Vector2Easer(EaseType EasingMethod) : base(EasingMethod)
    {
    }

    public override Vector2 GetValue(Vector2 start, Vector2 rangeToEnd, float timePassed, float animDuration) =>
        new(easeMethod(timePassed, start.X, rangeToEnd.X, animDuration),
            easeMethod(timePassed, start.Y, rangeToEnd.Y, animDuration));

    /// <summary>
    /// Signed per component: from (1, 5) to (4, 3) gives (3, -2), so Y falls while X rises.
    /// </summary>
    public override Vector2 GetRange(Vector2 start, Vector2 end) => end - start;

    public override Vector2 CalculateCurrentValue(float timePassed) =>
        GetValue(startValue, rangeValue, timePassed, animationDuration);
}
