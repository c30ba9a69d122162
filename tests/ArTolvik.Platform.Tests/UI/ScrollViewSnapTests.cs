/*
 * Checks that a paged view comes to rest on whole pages after drags, flicks, wheel turns and arrow
 * keys, and when a page disappears. Build makes a view 400 wide with a number of pages and steps
 * one frame so that they are laid out. Page n is shown when the content's AnchoredPosition.X is
 * -400 times n, so each test lets the motion settle and then compares the page number, the
 * position or both.
 */
using System.Numerics;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Tests.UI;

public class ScrollViewSnapTests
{
    // A 400-wide view at (100, 100) with four pages.
    private static (ScrollViewSnap Snap, RectTransform Content) Build(UiTestBed bed, int pages = 4)
    {
        var canvas = bed.Canvas();
        var view = UiTestBed.Rect(canvas.Transform, "View", new Vector2(100, 100), new Vector2(400, 200));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        var snap = view.GameObject.AddComponent<ScrollViewSnap>();
        var content = UiFactory.CreateRect("Pages", view);
        // The pages are created without position or size; placing them is left to the snap
        // component.
        for (var i = 0; i < pages; i++) UiFactory.CreateRect("Page" + i, content);
        snap.Content = content;
        bed.Step();
        return (snap, content);
    }

    /// <summary>
    /// The view is 400 wide, so a fifth of a page is 80: 60 falls short and 100 is enough. A slow
    /// drag of 380 still turns only one page. The flick covers just 40, but at 20 a frame, against
    /// about 3 a frame for the slow drag of 100. Dragging right on page 0 has no page to go to.
    /// </summary>
    [Theory]
    // Drag left by (pixels over steps): a fifth of a page or more turns it, less springs back.
    [InlineData(-60, 30, 0)]
    [InlineData(-100, 30, 1)]
    [InlineData(60, 30, 0)]
    [InlineData(-380, 30, 1)]
    // Far past the last page the strip still lands on the last one.
    [InlineData(-1400, 30, 3)]
    // A short quick flick turns a page too.
    [InlineData(-40, 2, 1)]
    public void A_drag_lands_on_a_whole_page(float dx, int steps, int expected)
    {
        using var bed = new UiTestBed();
        var (snap, content) = Build(bed);
        var pageEvents = new List<int>();
        snap.OnPageChanged.AddListener(pageEvents.Add);
        var from = new Vector2(450, 200);
        bed.Drag(from, from + new Vector2(dx, 0), steps);
        // The snap animation runs after the release, so the result is read only once it has had
        // time to end.
        bed.Step(null, 120);
        Assert.Equal(expected, snap.CurrentPage);
        Assert.Equal(-expected * 400f, content.AnchoredPosition.X, 1);
        Assert.False(snap.IsMoving);
        // One event for the landing, not one per page passed: going from page 0 to 3 reports a
        // single change, and springing back reports none.
        Assert.Equal(expected == 0 ? 0 : 1, pageEvents.Count);
    }

    [Fact]
    public void Wheel_and_arrow_keys_over_the_view_turn_one_page_and_stop_at_the_ends()
    {
        using var bed = new UiTestBed();
        var (snap, content) = Build(bed, 3);
        var over = new Vector2(300, 200);
        bed.Step(over);
        bed.Input.ScrollWheel(-1);
        bed.Step(over, 60);
        Assert.Equal(1, snap.CurrentPage);
        bed.Input.TapKey(KeyCode.RightArrow);
        bed.Step(over, 60);
        // With three pages the last index is 2, so the second press must change nothing.
        bed.Input.TapKey(KeyCode.RightArrow);
        bed.Step(over, 60);
        Assert.Equal(2, snap.CurrentPage);
        Assert.Equal(-800f, content.AnchoredPosition.X, 1);
        bed.Input.TapKey(KeyCode.LeftArrow);
        bed.Step(over, 60);
        Assert.Equal(1, snap.CurrentPage);

        // Away from the view the keys belong to someone else.
        bed.Step(new Vector2(900, 700));
        bed.Input.TapKey(KeyCode.LeftArrow);
        bed.Step(new Vector2(900, 700), 60);
        Assert.Equal(1, snap.CurrentPage);
    }

    [Fact]
    public void Pages_follow_the_view_width_and_a_lost_page_moves_the_current_one_back()
    {
        using var bed = new UiTestBed();
        var (snap, content) = Build(bed, 3);
        var changes = 0;
        // Added after Build has stepped, so the first layout of the pages is not counted.
        snap.OnPagesChanged.AddListener(() => changes++);
        snap.GoToPage(2, immediate: true);
        bed.Step();
        // The third page starts after two widths of 400, and the strip is three widths long.
        Assert.Equal(new Vector2(800, 0), ((RectTransform)content.Children[2]).AnchoredPosition);
        Assert.Equal(1200f, content.Rect.Width, 1);
        // Page 2 is the current one when it goes, so the view must fall back to page 1 at -400 and
        // report the change of pages once.
        content.Children[2].GameObject.SetActive(false);
        bed.Step(null, 60);
        Assert.Equal(1, changes);
        Assert.Equal(2, snap.PageCount);
        Assert.Equal(1, snap.CurrentPage);
        Assert.Equal(-400f, content.AnchoredPosition.X, 1);
    }
}
