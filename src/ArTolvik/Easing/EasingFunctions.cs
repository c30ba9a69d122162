namespace ArTolvik.Easing;

/// <summary>
/// The curve names and the one shared lookup from a curve name to its function.
/// </summary>
public static class EasingFunctions
{
    /// <summary>
    /// Curve identifiers. The numbers are stored in content and scene fields, so they never change.
    /// </summary>
    public enum EaseType
    {
        Linear = 0,
        ExpoEaseOut = 1,
        ExpoEaseIn = 2,
        ExpoEaseInOut = 3,
        ExpoEaseOutIn = 4,
        CircEaseOut = 5,
        CircEaseIn = 6,
        CircEaseInOut = 7,
        CircEaseOutIn = 8,
        QuadEaseOut = 9,
        QuadEaseIn = 10,
        QuadEaseInOut = 11,
        QuadEaseOutIn = 12,
        SineEaseOut = 13,
        SineEaseIn = 14,
        SineEaseInOut = 15,
        SineEaseOutIn = 16,
        CubicEaseOut = 17,
        CubicEaseIn = 18,
        CubicEaseInOut = 19,
        CubicEaseOutIn = 20,
        QuartEaseOut = 21,
        QuartEaseIn = 22,
        QuartEaseInOut = 23,
        QuartEaseOutIn = 24,
        QuintEaseOut = 25,
        QuintEaseIn = 26,
        QuintEaseInOut = 27,
        QuintEaseOutIn = 28,
        ElasticEaseOut = 29,
        ElasticEaseIn = 30,
        ElasticEaseInOut = 31,
        ElasticEaseOutIn = 32,
        BounceEaseOut = 33,
        BounceEaseIn = 34,
        BounceEaseInOut = 35,
        BounceEaseOutIn = 36,
        BackEaseOut = 37,
        BackEaseIn = 38,
        BackEaseInOut = 39,
        BackEaseOutIn = 40,
        Invalid = 41,
    }

    /// <summary>A curve: <paramref name="t"/> time passed, <paramref name="b"/> start, <paramref name="c"/> change, <paramref name="d"/> duration.</summary>
    public delegate float Ease(float t, float b, float c, float d);

    /// <summary>Built on first use of this class and only read afterwards.</summary>
    public static readonly EaseFunctionIndexer EaseFunction = new();
}
