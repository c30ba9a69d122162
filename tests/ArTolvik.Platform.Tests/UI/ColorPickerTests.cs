/*
 * Operates a ColorPicker with simulated clicks and drags and checks the colours it reports. Make
 * sets up the picker on a new test bed and records its change events, Centre finds the screen
 * position of a named part to click, and Near compares colours with a tolerance. The caller of
 * Make owns the bed and has to dispose it. The HSV test calls the conversions directly and needs
 * no bed.
 */
using System.Numerics;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Tests.UI;

public class ColorPickerTests
{
    private static (UiTestBed Bed, ColorPicker Picker, List<Color> Changes) Make(Color initial)
    {
        var bed = new UiTestBed();
        var canvas = bed.Canvas();
        var picker = ColorPicker.Create(canvas.RectTransform, initial);
        var changes = new List<Color>();
        // Listening starts after Create, so the list leaves out whatever construction does and a
        // test can count its own clicks.
        picker.OnColorChanged.AddListener(changes.Add);
        bed.Step();
        return (bed, picker, changes);
    }

    /// <summary>
    /// Only direct children are searched, and Single throws when the name is missing or used twice,
    /// so a renamed part fails here.
    /// </summary>
    private static Vector2 Centre(ColorPicker picker, string name) =>
        picker.Transform.Children.Select(c => (RectTransform)c).Single(c => c.GameObject.Name == name).WorldRect.Center;

    /// <summary>
    /// A difference of 0.02 is about five steps of a 0 to 255 channel. Alpha is not compared.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.True(Math.Abs(expected.r - actual.r) < 0.02f && Math.Abs(expected.g - actual.g) < 0.02f && Math.Abs(expected.b - actual.b) < 0.02f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Neighbouring swatches are 15 degrees of hue apart: number 4 is yellow at 60, number 12 cyan
    /// at 180, and number 2 at 30 lies halfway between red and yellow.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f, 0f)]
    [InlineData(4, 1f, 1f, 0f)]
    [InlineData(8, 0f, 1f, 0f)]
    [InlineData(12, 0f, 1f, 1f)]
    [InlineData(16, 0f, 0f, 1f)]
    [InlineData(20, 1f, 0f, 1f)]
    [InlineData(2, 1f, 0.5f, 0f)]
    public void A_click_on_a_hue_of_the_ring_chooses_it_at_full_strength(int swatch, float r, float g, float b)
    {
        // White has no saturation, so the click has to raise that too; changing the hue alone
        // would leave the picker white.
        var (bed, picker, changes) = Make(Color.White);
        // A variable from a deconstructed tuple cannot be declared with using, so a second one
        // disposes the bed at the end.
        using var _ = bed;
        bed.Click(Centre(picker, "Hue" + swatch));
        Assert.Single(changes);
        Near(new Color(r, g, b), changes[0]);
        Near(new Color(r, g, b), picker.Value);
        Near(new Color(r, g, b), picker.HueSwatch(swatch).Color);
    }

    [Fact]
    public void The_ring_runs_clockwise_from_red_at_the_top()
    {
        var (bed, picker, _) = Make(Color.White);
        using var _b = bed;
        var top = Centre(picker, "Hue0");
        // Six swatches of 15 degrees are a quarter turn, so Hue6 must lie to the right of the
        // centre, level with it.
        var quarter = Centre(picker, "Hue6");
        var half = Centre(picker, "Hue12");
        var centre = Centre(picker, "Preview");
        // Layout rectangles grow upwards.
        Assert.True(top.Y > centre.Y + 100 && Math.Abs(top.X - centre.X) < 1, "red is not at the top");
        Assert.True(quarter.X > centre.X + 100 && Math.Abs(quarter.Y - centre.Y) < 1, "the ring does not run clockwise");
        Assert.True(half.Y < centre.Y - 100, "cyan is not at the bottom");
    }

    [Fact]
    public void Dragging_the_brightness_bar_darkens_the_chosen_hue_and_a_neutral_gives_grey()
    {
        var (bed, picker, changes) = Make(Color.White);
        using var _ = bed;
        bed.Click(Centre(picker, "Hue16"));
        var bar = ((RectTransform)picker.BrightnessSlider!.Transform).WorldRect;
        // The press lands two units inside the right end so that it hits the bar; letting go at
        // half the width should give a brightness of about 0.5.
        bed.Drag(new Vector2(bar.XMax - 2, bar.Center.Y), new Vector2(bar.X + bar.Width * 0.5f, bar.Center.Y));
        Assert.InRange(picker.Brightness, 0.45f, 0.55f);
        Near(new Color(0, 0, picker.Brightness), changes[^1]);
        bed.Click(Centre(picker, "Grey"));
        // Grey brings its own brightness, 0.55, and does not keep the one just set by the drag.
        Near(new Color(0.55f, 0.55f, 0.55f), changes[^1]);
        // A hue chosen after black comes back visible, not black again.
        bed.Click(Centre(picker, "Black"));
        bed.Click(Centre(picker, "Hue0"));
        Near(Color.Red, changes[^1]);
    }

    [Fact]
    public void The_preview_shows_the_colour_and_the_tick_closes()
    {
        var (bed, picker, _) = Make(new Color(0, 0.5f, 0));
        using var _b = bed;
        Near(new Color(0, 0.5f, 0), picker.Value);
        var closed = 0;
        picker.OnClosed.AddListener(() => closed++);
        bed.Click(Centre(picker, "Hue4"));
        var preview = picker.Transform.Children.Single(c => c.GameObject.Name == "Preview").GetComponent<Image>()!;
        // The preview is compared with the picker's own value, so this holds whatever brightness
        // the click on the hue leaves.
        Near(picker.Value, preview.Color);
        bed.Click(Centre(picker, "Close"));
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// White has no defined hue. In the other rows the largest channel is blue, red and green in
    /// turn, and the hue is worked out differently for each.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f, 0.8f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.1f, 0.1f)]
    [InlineData(0.05f, 0.9f, 0.3f)]
    public void Hsv_round_trips(float r, float g, float b)
    {
        var (h, s, v) = ColorPicker.ToHsv(new Color(r, g, b));
        Near(new Color(r, g, b), ColorPicker.FromHsv(h, s, v));
    }
}
