/*
 * Checks which object gets a pointer event when UI elements overlap, are grouped, clipped,
 * disabled or nested. Each test builds a small tree on its own UiTestBed and sends input at fixed
 * points. It then looks at the names that the test buttons add to a list, or at the events a
 * Recorder has noted. Positions are offsets from the parent's corner, so the points clicked can be
 * worked out by adding them up.
 */
using System.Numerics;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Tests.UI;

public class EventRoutingTests
{
    /// <summary>
    /// The middle of a 100 by 100 element placed at (100, 100), the spot most tests here use.
    /// </summary>
    private static readonly Vector2 Centre = new(150, 150);

    [Fact]
    public void A_click_reaches_only_the_topmost_button()
    {
        using var bed = new UiTestBed();
        var clicks = new List<string>();
        var canvas = bed.Canvas();
        UiTestBed.Button(canvas.Transform, "Below", new Vector2(100, 100), new Vector2(100, 100), clicks);
        UiTestBed.Button(canvas.Transform, "Above", new Vector2(120, 120), new Vector2(100, 100), clicks);
        bed.Click(Centre);
        // This point is inside Below, which covers 100 to 200, but outside Above, which starts at
        // 120. It shows that Below works when nothing covers it.
        bed.Click(new Vector2(105, 105));
        Assert.Equal(new[] { "Above", "Below" }, clicks);
    }

    [Fact]
    public void A_higher_sorting_order_wins_even_when_created_first()
    {
        using var bed = new UiTestBed();
        var clicks = new List<string>();
        // Created first on purpose: by order of creation alone, the later canvas would lie on top.
        var top = bed.Canvas(sortingOrder: 5);
        var bottom = bed.Canvas(sortingOrder: 0);
        UiTestBed.Button(top.Transform, "OnTop", new Vector2(100, 100), new Vector2(100, 100), clicks);
        UiTestBed.Button(bottom.Transform, "Underneath", new Vector2(100, 100), new Vector2(100, 100), clicks);
        bed.Click(Centre);
        Assert.Equal(new[] { "OnTop" }, clicks);
    }

    [Theory]
    // alpha, blocks raycasts, interactable -> who gets the click
    [InlineData(1f, true, true, "Cover")]        // a visible blocking panel with a button takes it
    [InlineData(1f, true, false, "")]            // not interactable: still blocks, nobody clicks
    [InlineData(0f, false, true, "Button")]      // a hidden, non-blocking panel lets it through
    [InlineData(0.5f, false, true, "Button")]    // non-blocking whatever the alpha
    public void Canvas_groups_block_or_pass_clicks(float alpha, bool blocks, bool interactable, string expected)
    {
        using var bed = new UiTestBed();
        var clicks = new List<string>();
        var canvas = bed.Canvas();
        UiTestBed.Button(canvas.Transform, "Button", new Vector2(100, 100), new Vector2(100, 100), clicks);
        var cover = UiTestBed.Rect(canvas.Transform, "Panel", Vector2.Zero, new Vector2(400, 400));
        // The image gives the panel something for a raycast to hit; it fills 0 to 400 and so
        // covers the lower button.
        cover.GameObject.AddComponent<Image>();
        // The group governs everything below it, the Cover button included, so when it does not
        // block, both panel and button let the click through.
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        UiTestBed.Button(cover, "Cover", new Vector2(100, 100), new Vector2(100, 100), clicks);
        bed.Click(Centre);
        // Joining an empty list gives an empty string, which stands for nobody; a click delivered
        // twice would show up as two names.
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void Clipped_parts_of_a_masked_area_receive_nothing()
    {
        using var bed = new UiTestBed();
        var clicks = new List<string>();
        var canvas = bed.Canvas();
        var view = UiTestBed.Rect(canvas.Transform, "View", new Vector2(100, 100), new Vector2(100, 100));
        view.GameObject.AddComponent<RectMask2D>();
        UiTestBed.Button(view, "Inside", new Vector2(0, 0), new Vector2(100, 100), clicks);
        // In canvas units this covers Y from 250 to 350 while the view ends at 200. The click at
        // 300 is inside the button's rectangle, so only the mask can turn it away.
        UiTestBed.Button(view, "Outside", new Vector2(0, 150), new Vector2(100, 100), clicks);
        bed.Click(new Vector2(150, 300));
        bed.Click(Centre);
        Assert.Equal(new[] { "Inside" }, clicks);
    }

    [Fact]
    public void Disabled_buttons_and_inactive_objects_get_no_click()
    {
        using var bed = new UiTestBed();
        var clicks = new List<string>();
        var canvas = bed.Canvas();
        UiTestBed.Button(canvas.Transform, "Off", new Vector2(100, 100), new Vector2(100, 100), clicks).Interactable = false;
        // Covers X from 300 to 400, so the second click, at (350, 150), would hit it if it were
        // active.
        var hidden = UiTestBed.Button(canvas.Transform, "Hidden", new Vector2(300, 100), new Vector2(100, 100), clicks);
        hidden.GameObject.SetActive(false);
        bed.Click(Centre);
        bed.Click(new Vector2(350, 150));
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Notes the pointer events in the order they arrive. It sits on an object without a graphic,
    /// so a raycast can only hit the child, and what is noted has come up from there.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    [Fact]
    public void Pointer_events_arrive_in_order_and_bubble_to_the_parent_handler()
    {
        using var bed = new UiTestBed();
        var canvas = bed.Canvas();
        var parent = UiTestBed.Rect(canvas.Transform, "Parent", new Vector2(100, 100), new Vector2(100, 100));
        var rec = parent.GameObject.AddComponent<Recorder>();
        // Covers 110 to 160 on both axes, so the pointer at (120, 120) is over the child.
        var child = UiTestBed.Rect(parent, "Child", new Vector2(10, 10), new Vector2(50, 50));
        child.GameObject.AddComponent<Image>();
        bed.Step(new Vector2(120, 120));
        // Press and release are each followed by a step, so the two are handled in separate
        // frames, and the last move off the element brings the exit.
        bed.Input.PressPointer(new Vector2(120, 120));
        bed.Step();
        bed.Input.ReleasePointer();
        bed.Step();
        bed.Step(new Vector2(500, 500));
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, rec.Events);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_and_does_not_click()
    {
        using var bed = new UiTestBed();
        var clicks = new List<string>();
        var canvas = bed.Canvas();
        var view = UiTestBed.Rect(canvas.Transform, "View", new Vector2(100, 100), new Vector2(200, 200));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // The content reaches from -800 to 200 inside the view: its top edge meets the view's, and
        // 800 units hang below it, free to scroll.
        var content = UiTestBed.Rect(view, "Content", new Vector2(0, -800), new Vector2(200, 1000));
        scroll.Content = content;
        // At -800 + 850 the row starts 50 above the view's lower edge and covers 150 to 250 on the
        // canvas, so the drag from (200, 200) begins on it.
        UiTestBed.Button(content, "Row", new Vector2(0, 850), new Vector2(200, 100), clicks);
        // The position is read after two frames, so movement while the layout settles is not
        // mistaken for scrolling.
        bed.Step(frames: 2);
        var before = content.AnchoredPosition.Y;
        bed.Drag(new Vector2(200, 200), new Vector2(200, 280));
        Assert.Empty(clicks);
        // The pointer travels 80 units; asking for more than 50 proves that the content follows
        // without fixing the exact distance.
        Assert.True(content.AnchoredPosition.Y > before + 50, $"content moved from {before} to {content.AnchoredPosition.Y}");
    }
}
