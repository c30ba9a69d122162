/*
 * Checks that a scroll view keeps its content within range under the wheel, a drag and a flick,
 * for elastic and clamped movement. Build makes the view and its content on a test bed; each test
 * then moves the pointer over the view, feeds input and steps frames until the content has
 * settled. Results are read from the content's AnchoredPosition.Y, which grows as the view moves
 * down the content.
 */
using System.Numerics;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Tests.UI;

public class ScrollRectTests
{
    // A 200 x 400 view over 2000 units of content, top-aligned: AnchoredPosition.Y 0 = top, 1600 = bottom.
    private static (ScrollRect Scroll, RectTransform Content) Build(UiTestBed bed, MovementType movement, float contentHeight = 2000)
    {
        var canvas = bed.Canvas();
        var view = UiTestBed.Rect(canvas.Transform, "View", new Vector2(100, 100), new Vector2(200, 400));
        // The image gives pointer events something to hit on the view itself.
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var content = UiFactory.CreateRect("Content", view);
        // Anchors along the parent's top edge with the pivot on top make AnchoredPosition.Y the
        // distance scrolled. The zero in SizeDelta.X then means "as wide as the view".
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        scroll.Content = content;
        bed.Step();
        return (scroll, content);
    }

    [Theory]
    [InlineData(MovementType.Elastic)]
    [InlineData(MovementType.Clamped)]
    public void Wheel_past_either_end_stays_in_range(MovementType movement)
    {
        using var bed = new UiTestBed();
        var (scroll, content) = Build(bed, movement);
        // The middle of the view, which covers 100 to 300 across and 100 to 500 up. The extra step
        // puts the pointer there before the wheel turns.
        var over = new Vector2(200, 300);
        bed.Step(over);
        bed.Input.ScrollWheel(5);
        bed.Step(over, 60);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        // The normalized position runs the other way from AnchoredPosition.Y: 1 is the top and 0
        // the bottom.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        for (var i = 0; i < 20; i++)
        {
            bed.Input.ScrollWheel(-5);
            bed.Step(over);
        }
        // Extra frames let elastic content come back from any overshoot before the exact end is
        // checked: 2000 - 400 = 1600.
        bed.Step(over, 60);
        Assert.Equal(1600, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_content_pulled_past_the_top_gives_way_and_springs_back()
    {
        using var bed = new UiTestBed();
        var (scroll, content) = Build(bed, MovementType.Elastic);
        var from = new Vector2(200, 300);
        bed.Step(from);
        bed.Input.PressPointer(from);
        bed.Step();
        // The pointer goes down 30 a frame, 300 in all. From the seventh step it is below the
        // view, at y 90, and the drag has to go on regardless.
        for (var i = 1; i <= 10; i++) bed.Step(from - new Vector2(0, 30 * i));
        var pulled = content.AnchoredPosition.Y;
        Assert.True(pulled < 0 && pulled > -300, $"rubber band should give less than the 300 dragged, was {pulled}");
        bed.Input.ReleasePointer();
        // Only the release lets the content spring back, so it gets 120 frames to reach the top
        // again.
        bed.Step(frames: 120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_range_while_dragged()
    {
        using var bed = new UiTestBed();
        var (_, content) = Build(bed, MovementType.Clamped);
        var from = new Vector2(200, 300);
        bed.Step(from);
        bed.Input.PressPointer(from);
        bed.Step();
        for (var i = 1; i <= 10; i++)
        {
            bed.Step(from - new Vector2(0, 30 * i));
            // Checked on every frame of the drag, since a brief overshoot would be gone by the
            // end. The 0.01 allows for rounding.
            Assert.InRange(content.AnchoredPosition.Y, -0.01f, 1600.01f);
        }
        bed.Input.ReleasePointer();
        bed.Step();
    }

    [Fact]
    public void A_flick_keeps_moving_then_stops_inside_the_range()
    {
        using var bed = new UiTestBed();
        var (scroll, content) = Build(bed, MovementType.Elastic);
        var from = new Vector2(200, 150);
        bed.Step(from);
        bed.Input.PressPointer(from);
        bed.Step();
        // The release follows the last move without a pause, so the content still has speed when
        // it is let go.
        for (var i = 1; i <= 5; i++) bed.Step(from + new Vector2(0, 40 * i));
        bed.Input.ReleasePointer();
        bed.Step();
        var atRelease = content.AnchoredPosition.Y;
        bed.Step(frames: 30);
        Assert.True(content.AnchoredPosition.Y > atRelease + 10, "inertia carries the content on");
        // Long enough for the motion to die out; the range is checked only then.
        bed.Step(frames: 600);
        Assert.Equal(0, scroll.Velocity.Y, 1);
        Assert.InRange(content.AnchoredPosition.Y, 0, 1600);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_top()
    {
        using var bed = new UiTestBed();
        // Content of 100 in a view of 400 leaves nothing to scroll, so the only valid position is
        // 0.
        var (_, content) = Build(bed, MovementType.Elastic, contentHeight: 100);
        var over = new Vector2(200, 300);
        bed.Step(over);
        bed.Input.ScrollWheel(-3);
        bed.Step(over, 90);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }
}
