/*
 * Eases the four channels of a colour independently with the same curve: Start stores the result
 * of GetRange, and each query adds an eased share of it to the start colour.
 */
using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Easing;

public class ColorEaser : GenericTypeEaser<Color>
{
    public ColorEaser(EaseType EasingMethod) : base(EasingMethod)
    {
    }

    public override Color GetValue(Color start, Color rangeToEnd, float timePassed, float animDuration) =>
        new(easeMethod(timePassed, start.r, rangeToEnd.r, animDuration),
            easeMethod(timePassed, start.g, rangeToEnd.g, animDuration),
            easeMethod(timePassed, start.b, rangeToEnd.b, animDuration),
            easeMethod(timePassed, start.a, rangeToEnd.a, animDuration));

    /// <summary>
    /// Differences are signed, so fading red from 1 to 0.25 stores -0.75.
    /// </summary>
    public override Color GetRange(Color start, Color end) =>
        new(end.r - start.r, end.g - start.g, end.b - start.b, end.a - start.a);

    public override Color CalculateCurrentValue(float timePassed) =>
        GetValue(startValue, rangeValue, timePassed, animationDuration);
}
