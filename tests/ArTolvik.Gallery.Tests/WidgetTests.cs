/*
 * Exercises the widget gallery on a headless test bed in two ways. One test sends clicks, a drag
 * and typed text through the bed and reads the widgets' state afterwards; the other reads the UI
 * command list that the null render device received, checking alpha, clipping and paint order
 * without any pixels. Both step two frames before using positions or commands.
 */
using System.Numerics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Platform.Tests.UI;

namespace ArTolvik.Gallery.Tests;

public class WidgetTests
{
    private static Vector2 ScreenCentre(Component c) => ((RectTransform)c.Transform).WorldRect.Center;

    [Fact]
    public void Gallery_widgets_answer_clicks_drags_and_typing()
    {
        using var bed = new UiTestBed();
        Graphics.Attach(bed.Host.Engine, new NullRenderDevice());
        var h = UiGallery.Create(20);
        bed.Step(frames: 2);

        bed.Click(ScreenCentre(h.PrimaryButton));
        // The count of 1 below shows that the disabled button ignored its click.
        bed.Click(ScreenCentre(h.DisabledButton));
        Assert.Equal(1, h.Clicks);
        Assert.Equal("Pulsante premuto 1×", h.Status.Value);

        // One click has to leave it off, so the test relies on the gallery creating the switch
        // turned on.
        bed.Click(ScreenCentre(h.Switch));
        Assert.False(h.Switch.IsOn);

        var languages = h.Languages.GetComponentsInChildren<Toggle>();
        bed.Click(ScreenCentre(languages[2]));
        Assert.Equal(new[] { false, false, true }, languages.Select(t => t.IsOn));
        bed.Click(ScreenCentre(languages[2])); // the group keeps one choice
        Assert.True(languages[2].IsOn);

        var track = ((RectTransform)h.Slider.Transform).WorldRect;
        // The drag ends at 90% of the track's width, so the value should be 0.9, give or take
        // 0.05.
        bed.Drag(new Vector2(track.X + track.Width * 0.5f, track.Center.Y), new Vector2(track.X + track.Width * 0.9f, track.Center.Y));
        Assert.InRange(h.Slider.Value, 0.85f, 0.95f);

        bed.Click(ScreenCentre(h.NameField));
        Assert.True(h.NameField.IsFocused);
        // The character goes to the field focused by the click above, is taken up in the next step
        // and lands after the existing name.
        bed.Input.Type("!");
        bed.Step();
        Assert.Equal("Zoë Müller!", h.NameField.Text);
    }

    [Fact]
    public void The_draw_list_fades_groups_and_clips_the_list_to_its_viewport()
    {
        using var bed = new UiTestBed();
        var device = new NullRenderDevice();
        Graphics.Attach(bed.Host.Engine, device);
        var h = UiGallery.Create(200);
        bed.Step(frames: 2);
        var cmds = device.LastUi!.Commands;

        // The message panel sits in a group at 0.85 alpha.
        var panelText = cmds.First(c => c.Kind == UiDrawKind.Text && c.Text!.StartsWith("Contenuto"));
        // The group's alpha multiplies the text's own: an ink alpha of 1 would give 0.85, compared
        // to three decimals.
        Assert.Equal(0.85f * UiGallery.Ink.a, panelText.Color.a, 3);

        // Only the rows inside the viewport are drawn, not all 200.
        var rows = cmds.Count(c => c.Kind == UiDrawKind.Text && c.Text!.Contains(" pagine"));
        Assert.InRange(rows, 5, 15);
        // Takes the last clip pushed to be the list's viewport; a clipped widget drawn after the
        // list would be measured instead.
        var clip = cmds.Last(c => c.Kind == UiDrawKind.PushClip);
        Assert.True(clip.Rect.Height > 100 && clip.Rect.Height < 800);

        // The overlay canvas (higher sorting order) draws after the page.
        var toast = cmds.ToList().FindIndex(c => c.Kind == UiDrawKind.Text && c.Text!.StartsWith("Benvenuto"));
        var lastRow = cmds.ToList().FindLastIndex(c => c.Kind == UiDrawKind.Text && c.Text!.Contains(" pagine"));
        // List order is paint order. A missing toast has index -1 and fails too, as the rows were
        // found above.
        Assert.True(toast > lastRow);
    }
}
