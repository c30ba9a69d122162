/*
 * Checks the canvas scaling rule, the animated toggle switch and the distance slider. The toggle
 * tests use currentAnimationRoutine becoming null as the sign that the animation has ended, and
 * give RunUntil a frame limit so that an endless animation fails the test.
 */
using ArTolvik.Platform;
using ArTolvik.Screens;
using ArTolvik.Tests.App;

namespace ArTolvik.Tests.Screens;

public class WidgetTests : AppTestBase
{
    /// <summary>
    /// The match rises from 0 at a ratio of 9:16 to 1 at 3:4 and is clamped outside: 1080/1620 =
    /// 0.6667 gives (0.6667 - 0.5625) / 0.1875 = 0.5556. A height of zero gives 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1080, 1620, 0.5556f)]
    [InlineData(1280, 800, 1f)]
    [InlineData(500, 0, 0f)]
    public void Canvas_match_follows_the_screen_ratio(float w, float h, float expected)
    {
        Assert.Equal(expected, ArUiTools.GetCanvasScalingWidthOrHeight(w, h), 3);
    }

    [Fact]
    public void Toggle_fires_before_animating_and_covers_a_sixth_per_frame_at_speed_ten()
    {
        var toggle = new GameObject("t").AddComponent<CustomToggle>();
        toggle.toggleChangeSpeed = 10;
        host.Step();
        var seen = new List<float>();
        toggle.onToggleValueChanged += _ => seen.Add(toggle.Progress);
        toggle.SetToggle(true);
        Assert.Equal(new[] { 0f }, seen);
        Assert.Equal(1f / 6f, toggle.Progress, 3);
        host.Step();
        // Each frame covers 10 x 1/60 = 1/6 of what remains, and the first step runs inside
        // SetToggle: 1/6, then 1/6 + 5/36 = 0.306.
        Assert.Equal(1f / 6f + 5f / 6f / 6f, toggle.Progress, 3);
        Assert.True(host.RunUntil(() => toggle.currentAnimationRoutine is null, 200));
        Assert.Equal(1f, toggle.Progress);
        Assert.Equal(CustomToggle.FillOn, toggle.FillAmount, 4);
    }

    [Fact]
    public void A_hidden_switch_turned_off_shows_off_when_it_comes_back()
    {
        var toggle = new GameObject("t").AddComponent<CustomToggle>();
        toggle.SetToggle(true);
        Assert.True(host.RunUntil(() => toggle.currentAnimationRoutine is null, 200));
        toggle.GameObject.SetActive(false);
        toggle.SetToggle(false);
        // No frame is stepped after this, so the switch must jump to its off position on
        // activation instead of animating there.
        toggle.GameObject.SetActive(true);
        Assert.False(toggle.ToggleValue);
        Assert.Equal(0f, toggle.Progress);
        Assert.Equal(-toggle.knobHorizontalPosition, toggle.KnobPosition.X);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(1e9f)]
    public void Toggle_with_a_bad_speed_still_lands_in_bounded_time(float speed)
    {
        var toggle = new GameObject("t").AddComponent<CustomToggle>();
        toggle.toggleChangeSpeed = speed;
        toggle.SetToggle(true);
        // The limit is the longest allowed animation in frames at 60 a second, plus five spare.
        Assert.True(host.RunUntil(() => toggle.currentAnimationRoutine is null, (int)(CustomToggle.MaxAnimationSeconds * 60) + 5));
        Assert.Equal(1f, toggle.Progress);
        Assert.InRange(toggle.KnobPosition.X, -14.001f, 14.001f);
    }

    /// <summary>
    /// The threshold is 1 + 99 x slider, so 0.25 gives 25.75, shown rounded as 26. The far end is a
    /// special case meaning no limit, not 100.
    /// </summary>
    [Theory]
    [InlineData(1f, float.MaxValue, "inf")]
    [InlineData(0f, 1f, "1")]
    [InlineData(0.25f, 25.75f, "26")]
    public void Gps_threshold_slider(float slider, float threshold, string text)
    {
        var options = new GameObject("o").AddComponent<GpsOptions>();
        options.OnSliderChanged(slider);
        Assert.Equal(threshold, options.GpsThresholdDistance);
        Assert.Equal(text, options.DistanceText);
    }
}
