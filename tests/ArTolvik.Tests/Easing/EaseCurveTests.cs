/*
 * Checks the easing functions behind the EaseType numbers. A curve takes the elapsed time, the
 * start value, the total change and the duration, and several theories run over the whole enum
 * through AllCurves. UnitCurveMatchesReference compares with the Reference table, and the scaling
 * test derives its expectations from the same rows, so a wrong row shows up in both. Other tests
 * pin the shape of the curves: exact end values, the join at the middle, overshoot and steady
 * rise.
 */
using ArTolvik.Easing;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Tests.Easing;

public class EaseCurveTests
{
    // Reference values at u = 0, 0.25, 0.5, 0.75, 1 for start 0, change 1, computed in double precision
    // from the textbook forms (the InOut families from their In curve mirrored, OutIn from Out and In).
    public static readonly Dictionary<EaseType, double[]> Reference = new()
    {
        { EaseType.BackEaseIn, new double[] { 0, -0.0641365625, -0.0876975, 0.182590312, 1 } },
        { EaseType.BackEaseInOut, new double[] { 0, -0.0996818437, 0.5, 1.09968184, 1 } },
        { EaseType.BackEaseOut, new double[] { 0, 0.817409688, 1.0876975, 1.06413656, 1 } },
        { EaseType.BackEaseOutIn, new double[] { 0, 0.54384875, 0.5, 0.45615125, 1 } },
        { EaseType.BounceEaseIn, new double[] { 0, 0.02734375, 0.234375, 0.52734375, 1 } },
        { EaseType.BounceEaseInOut, new double[] { 0, 0.1171875, 0.5, 0.8828125, 1 } },
        { EaseType.BounceEaseOut, new double[] { 0, 0.47265625, 0.765625, 0.97265625, 1 } },
        { EaseType.BounceEaseOutIn, new double[] { 0, 0.3828125, 0.5, 0.6171875, 1 } },
        { EaseType.CircEaseIn, new double[] { 0, 0.0317541634, 0.133974596, 0.338562172, 1 } },
        { EaseType.CircEaseInOut, new double[] { 0, 0.0669872981, 0.5, 0.933012702, 1 } },
        { EaseType.CircEaseOut, new double[] { 0, 0.661437828, 0.866025404, 0.968245837, 1 } },
        { EaseType.CircEaseOutIn, new double[] { 0, 0.433012702, 0.5, 0.566987298, 1 } },
        { EaseType.CubicEaseIn, new double[] { 0, 0.015625, 0.125, 0.421875, 1 } },
        { EaseType.CubicEaseInOut, new double[] { 0, 0.0625, 0.5, 0.9375, 1 } },
        { EaseType.CubicEaseOut, new double[] { 0, 0.578125, 0.875, 0.984375, 1 } },
        { EaseType.CubicEaseOutIn, new double[] { 0, 0.4375, 0.5, 0.5625, 1 } },
        { EaseType.ElasticEaseIn, new double[] { -0.00048828125, -0.00552427173, -0.015625, 0.0883883476, 1 } },
        { EaseType.ElasticEaseInOut, new double[] { 8.47891493e-05, 0.0119694444, 0.5, 0.988030556, 1 } },
        { EaseType.ElasticEaseOut, new double[] { 0, 0.911611652, 1.015625, 1.00552427, 1 } },
        { EaseType.ElasticEaseOutIn, new double[] { 0, 0.5078125, 0.499755859, 0.4921875, 1 } },
        { EaseType.ExpoEaseIn, new double[] { 0, 0.00552427173, 0.03125, 0.176776695, 1 } },
        { EaseType.ExpoEaseInOut, new double[] { 0, 0.015625, 0.5, 0.984375, 1 } },
        { EaseType.ExpoEaseOut, new double[] { 0, 0.823223305, 0.96875, 0.994475728, 1 } },
        { EaseType.ExpoEaseOutIn, new double[] { 0, 0.484375, 0.5, 0.515625, 1 } },
        { EaseType.Invalid, new double[] { 1, 1, 1, 1, 1 } },
        { EaseType.Linear, new double[] { 0, 0.25, 0.5, 0.75, 1 } },
        { EaseType.QuadEaseIn, new double[] { 0, 0.0625, 0.25, 0.5625, 1 } },
        { EaseType.QuadEaseInOut, new double[] { 0, 0.125, 0.5, 0.875, 1 } },
        { EaseType.QuadEaseOut, new double[] { 0, 0.4375, 0.75, 0.9375, 1 } },
        { EaseType.QuadEaseOutIn, new double[] { 0, 0.375, 0.5, 0.625, 1 } },
        { EaseType.QuartEaseIn, new double[] { 0, 0.00390625, 0.0625, 0.31640625, 1 } },
        { EaseType.QuartEaseInOut, new double[] { 0, 0.03125, 0.5, 0.96875, 1 } },
        { EaseType.QuartEaseOut, new double[] { 0, 0.68359375, 0.9375, 0.99609375, 1 } },
        { EaseType.QuartEaseOutIn, new double[] { 0, 0.46875, 0.5, 0.53125, 1 } },
        { EaseType.QuintEaseIn, new double[] { 0, 0.0009765625, 0.03125, 0.237304688, 1 } },
        { EaseType.QuintEaseInOut, new double[] { 0, 0.015625, 0.5, 0.984375, 1 } },
        { EaseType.QuintEaseOut, new double[] { 0, 0.762695312, 0.96875, 0.999023438, 1 } },
        { EaseType.QuintEaseOutIn, new double[] { 0, 0.484375, 0.5, 0.515625, 1 } },
        { EaseType.SineEaseIn, new double[] { 0, 0.0761204675, 0.292893219, 0.617316568, 1 } },
        { EaseType.SineEaseInOut, new double[] { 0, 0.353553391, 0.5, 0.646446609, 1 } },
        { EaseType.SineEaseOut, new double[] { 0, 0.382683432, 0.707106781, 0.923879533, 1 } },
        { EaseType.SineEaseOutIn, new double[] { 0, 0.353553391, 0.5, 0.646446609, 1 } },
    };

    /// <summary>
    /// Positions of the five columns of Reference. The two are read with the same index, so their
    /// length and order must match.
    /// </summary>
    private static readonly double[] Fractions = { 0, 0.25, 0.5, 0.75, 1 };

    public static TheoryData<EaseType> AllCurves()
    {
        var data = new TheoryData<EaseType>();
        // Taken from the enum itself, so a newly added curve enters these theories at once and
        // fails with a KeyNotFoundException until it has a function and a Reference row.
        foreach (var type in Enum.GetValues<EaseType>()) data.Add(type);
        return data;
    }

    /// <summary>
    /// Adding or removing a curve means changing the enum, the function table, the Reference rows
    /// and the 42 here together.
    /// </summary>
    [Fact]
    public void EveryCurveHasAFunctionAndAReferenceRow()
    {
        Assert.Equal(42, Enum.GetValues<EaseType>().Length);
        Assert.Equal(42, EaseFunction.Count);
        Assert.Equal(42, Reference.Count);
    }

    /// <summary>
    /// Pins the numeric values at a few places along the enum, including both ends. A member
    /// inserted in the middle shifts the later numbers, and the rows after it fail.
    /// </summary>
    [Theory]
    [InlineData(0, EaseType.Linear)]
    [InlineData(1, EaseType.ExpoEaseOut)]
    [InlineData(15, EaseType.SineEaseInOut)]
    [InlineData(29, EaseType.ElasticEaseOut)]
    [InlineData(40, EaseType.BackEaseOutIn)]
    [InlineData(41, EaseType.Invalid)]
    public void CurveNumbersAreFixed(int number, EaseType type) => Assert.Equal(number, (int)type);

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void UnitCurveMatchesReference(EaseType type)
    {
        var ease = EaseFunction[type];
        var expected = Reference[type];
        for (int i = 0; i < Fractions.Length; i++)
            Assert.True(Math.Abs(ease((float)Fractions[i], 0f, 1f, 1f) - expected[i]) < 2e-6,
                        $"{type} at u={Fractions[i]}: got {ease((float)Fractions[i], 0f, 1f, 1f)}, expected {expected[i]}");
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void StartChangeAndDurationScaleTheUnitCurve(EaseType type)
    {
        // The change is negative, so the curves must also work downwards. Linear at u = 0.25, for
        // example, is asked at t = 0.75 and should give 2 + (-4 * 0.25) = 1.
        const float b = 2f, c = -4f, d = 3f;
        var ease = EaseFunction[type];
        var expected = Reference[type];
        for (int i = 0; i < Fractions.Length; i++)
        {
            double want = b + c * expected[i];
            float got = ease((float)(Fractions[i] * d), b, c, d);
            Assert.True(Math.Abs(got - want) < 2e-5, $"{type} at u={Fractions[i]}: got {got}, expected {want}");
        }
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void EndsOnTheEndValue(EaseType type)
    {
        Assert.Equal(7.3f + 2.1f, EaseFunction[type](1.7f, 7.3f, 2.1f, 1.7f), 5);
    }

    /// <summary>
    /// Compares with no tolerance. The formula of ExpoEaseOut, 1 - 2^(-10u), gives 0.99902 at u =
    /// 1, so with a change of 2.1 it would stop about 0.002 short. Landing exactly therefore needs
    /// the end treated apart from the formula.
    /// </summary>
    [Theory]
    [InlineData(EaseType.ExpoEaseOut)]
    [InlineData(EaseType.ExpoEaseInOut)]
    [InlineData(EaseType.ExpoEaseOutIn)]
    [InlineData(EaseType.ElasticEaseIn)]
    [InlineData(EaseType.ElasticEaseOut)]
    [InlineData(EaseType.ElasticEaseInOut)]
    [InlineData(EaseType.ElasticEaseOutIn)]
    [InlineData(EaseType.Invalid)]
    public void WaveAndExponentialCurvesLandExactlyOnTheEnd(EaseType type)
    {
        // OutIn curves end on their second half's end, which is start + half + half
        float end = type.ToString().EndsWith("OutIn") ? 7.3f + 2.1f / 2f + 2.1f / 2f : 7.3f + 2.1f;
        Assert.Equal(end, EaseFunction[type](1.7f, 7.3f, 2.1f, 1.7f));
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void StartsOnTheStartValue(EaseType type)
    {
        float got = EaseFunction[type](0f, 5f, 3f, 2f);
        // Invalid has no motion and gives start plus change at once, 5 + 3 = 8. The two elastic
        // curves singled out begin on their wave: ElasticEaseIn is 3 / 2048, about 0.0015, below
        // 5, and the lower bound of 1e-6 rejects a curve snapped to the start.
        if (type == EaseType.Invalid)
            Assert.Equal(8f, got);
        else if (type is EaseType.ElasticEaseIn or EaseType.ElasticEaseInOut)
            Assert.InRange(Math.Abs(got - 5f), 1e-6, 3f / 1024f + 1e-6); // a hair off the start, never exactly on it
        else
            Assert.True(Math.Abs(got - 5f) < 1e-6, $"{type} starts at {got}");
    }

    /// <summary>
    /// By formula alone ExpoEaseIn is 2^-10 at zero, which would give 5.0029 instead of 5. In the
    /// OutIn row t = 1 is half of the duration 2, so the expected value is 5 + 3 / 2 = 6.5.
    /// </summary>
    [Theory]
    [InlineData(EaseType.ExpoEaseIn, 0f, 5f)]
    [InlineData(EaseType.ExpoEaseInOut, 0f, 5f)]
    [InlineData(EaseType.ExpoEaseOutIn, 1f, 6.5f)] // the second half starts exactly half way
    public void ExactValuesWhereTheFormulaOnlyComesClose(EaseType type, float t, float expected)
    {
        Assert.Equal(expected, EaseFunction[type](t, 5f, 3f, 2f));
    }

    /// <summary>
    /// Rounded to six decimals the expected value is -0.000488, still different from 0, so a
    /// function that returned the start at t = 0 would fail.
    /// </summary>
    [Fact]
    public void ElasticEaseInAtZeroIsTheWaveNotTheStart()
    {
        // -c * 2^-10 * sin(-3.5833 * 2pi) = -c/2048
        Assert.Equal(-1f / 2048f, EaseCore.ElasticEaseIn(0f, 0f, 1f, 1f), 6);
    }

    /// <summary>
    /// The first half follows sin(pi * u) / 2, whose slope is pi / 2, about 1.57, at u = 0 and zero
    /// at u = 0.5. The row in Reference agrees: 0.3536 at u = 0.25, the same as SineEaseOutIn.
    /// </summary>
    [Fact]
    public void SineEaseInOutIsFlatInTheMiddleAndSteepAtTheEnds()
    {
        float Slope(float t) => (EaseCore.SineEaseInOut(t + 1e-3f, 0f, 1f, 1f) - EaseCore.SineEaseInOut(t, 0f, 1f, 1f)) / 1e-3f;
        Assert.True(Slope(0f) > 1.5f);
        Assert.True(Math.Abs(Slope(0.5f)) < 0.01f);
        // Starting at 0.999 puts the second sample of the difference at 1, still within the
        // duration.
        Assert.True(Slope(0.999f) > 1.5f);
    }

    [Theory]
    [InlineData(EaseType.BackEaseOut, 1.1, true)]
    [InlineData(EaseType.BackEaseIn, -0.1, false)]
    public void BackCurvesOvershootByAboutATenth(EaseType type, double extreme, bool isMax)
    {
        var values = Enumerable.Range(0, 1001).Select(i => (double)EaseFunction[type](i / 1000f, 0f, 1f, 1f)).ToArray();
        Assert.Equal(extreme, isMax ? values.Max() : values.Min(), 3);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void InOutAndOutInCurvesJoinAtTheMiddle(EaseType type)
    {
        // Curves without a join in the middle return here and count as passed.
        if (!type.ToString().EndsWith("InOut") && !type.ToString().EndsWith("OutIn")) return;
        var ease = EaseFunction[type];
        float before = ease(0.5f - 1e-4f, 0f, 1f, 1f), at = ease(0.5f, 0f, 1f, 1f);
        // Circ meets the middle vertically, so a step of 1e-4 moves it by about 0.007
        float tolerance = type.ToString().StartsWith("Circ") ? 1e-2f : 2e-3f;
        Assert.True(Math.Abs(at - before) < tolerance, $"{type}: {before} then {at}");
        // An exact 0.5 cannot be demanded: the second half of ElasticEaseOutIn starts on its wave,
        // at 0.5 - 0.5 / 2048 = 0.499756.
        Assert.True(Math.Abs(at - 0.5f) < 1e-3f, $"{type} is {at} at the middle");
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void PlainFamiliesNeverLeaveTheRangeAndNeverTurnBack(EaseType type)
    {
        var name = type.ToString();
        // Elastic and Back curves leave the range, Bounce falls back between its hops, and Invalid
        // sits at 1 from the start, so the rule does not apply to them.
        if (name.StartsWith("Elastic") || name.StartsWith("Back") || name.StartsWith("Bounce") || type == EaseType.Invalid) return;
        float previous = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float value = EaseFunction[type](i / 1000f, 0f, 1f, 1f);
            Assert.InRange(value, -1e-6f, 1f + 1e-6f);
            Assert.True(value >= previous - 1e-6f, $"{type} turns back at {i / 1000f}");
            previous = value;
        }
    }

    /// <summary>
    /// 42 is one past the last number, 41. The raw table throws for it, while a FloatEaser given an
    /// unknown number animates linearly, as EaserTests checks.
    /// </summary>
    [Fact]
    public void UnknownCurveNumberIsALookupFailure()
    {
        Assert.Throws<KeyNotFoundException>(() => EaseFunction[(EaseType)42]);
    }
}
