/*
 * Eases one number by handing the start and the signed distance stored by Start to the selected
 * curve; AngleEaser reuses all of it and replaces only the distance.
 */
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Easing;

public class FloatEaser : GenericTypeEaser<float>
{
    public FloatEaser(EaseType EasingMethod) : base(EasingMethod)
    {
    }

    public override float GetValue(float start, float rangeToEnd, float timePassed, float animDuration) =>
        easeMethod(timePassed, start, rangeToEnd, animDuration);

    public override float GetRange(float start, float end) => end - start;

    public override float CalculateCurrentValue(float timePassed) =>
        GetValue(startValue, rangeValue, timePassed, animationDuration);
}
