using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Easing;

/// <summary>Turns by the shorter way round; in-between values are not wrapped, the end value is exact.</summary>
public class AngleEaser : FloatEaser
{
    public AngleEaser(EaseType EasingMethod) : base(EasingMethod)
    {
    }

    public override float GetRange(float start, float end) => ShortestAngle(start, end);

    /// <summary>The signed turn from <paramref name="from"/> to <paramref name="to"/> in degrees, in (-180, 180].</summary>
    public static float ShortestAngle(float from, float to)
    {
        float turn = (to - from) % 360f;
        if (turn < 0f) turn += 360f;
        if (turn >= 360f) turn -= 360f;
        if (turn > 180f) turn -= 360f;
        return turn;
    }
}
