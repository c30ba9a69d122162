/*
 * Checks that the language dropdown's height animation can be reversed midway without a jump,
 * using a stub panel that just holds the last height set.
 */
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Tests.App;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Tests.Localisation;

public class LanguageMenuTests : AppTestBase
{
    private sealed class Panel : IPanelHeightTarget
    {
        public float Height { get; set; }
    }

    [Theory]
    [InlineData(EaseType.Linear)]
    [InlineData(EaseType.QuadEaseOut)]
    public void Toggling_back_midway_turns_round_from_the_height_reached(EaseType curve)
    {
        var panel = new Panel();
        var menu = (LanguageDropdown)new GameObject("Menu").AddComponent(new LanguageDropdown { targetHeight = 200, animationTime = 0.5f, animationType = curve, panel = panel });
        menu.Toggle();
        host.StepSeconds(0.2f);
        var reached = panel.Height;
        // At 0.2 of 0.5 seconds the linear curve is near 80 and the ease-out near 128.
        Assert.InRange(reached, 20f, 190f);
        Assert.True(menu.isOpen);

        menu.Toggle();
        Assert.False(menu.isOpen);
        var heights = new List<float>();
        // 45 frames are 0.75 seconds, longer than a full close.
        for (var i = 0; i < 45; i++)
        {
            host.Step();
            heights.Add(panel.Height);
        }
        // No jump: the first closing frame is within a frame's travel of where opening stopped, and it only goes down.
        Assert.InRange(heights[0], reached - 200f / 0.5f / 60f * 2.5f, reached + 0.01f);
        Assert.All(heights.Zip(heights.Skip(1)), p => Assert.True(p.Second <= p.First + 0.01f));
        Assert.Equal(0f, heights[^1], 2);

        menu.Open();
        host.StepSeconds(0.7f);
        Assert.Equal(200f, panel.Height, 2);
    }
}
