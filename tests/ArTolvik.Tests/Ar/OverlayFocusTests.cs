using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;
using ArTolvik.Tests.App;

namespace ArTolvik.Tests.Ar;

public sealed class OverlayFocusTests : AppTestBase
{
    [Theory]
    [InlineData(-1, new[] { 0.3f, 0.1f }, false, 1)]      // nobody yet: the nearest
    [InlineData(0, new[] { 0.3f, 0.1f }, false, 1)]       // clearly nearer: it takes over
    [InlineData(0, new[] { 0.2f, 0.1f }, false, 0)]       // only a little nearer: the panels stay
    [InlineData(0, new[] { 0.3f, 0.1f }, true, 0)]        // never in the middle of a drag
    [InlineData(1, new[] { 0.5f, 0.4f, 0.05f }, false, 2)]
    [InlineData(5, new[] { 0.5f, 0.4f }, false, 1)]       // the owner went: the nearest
    public void The_page_nearest_the_middle_shows_its_panels_by_a_clear_margin(int current, float[] distances, bool held, int chosen) =>
        Assert.Equal(chosen, OverlayFocus.Choose(current, distances, OverlayFocus.SwitchMargin, held));

    private (CustomTrackEvents Page, Canvas Panel) Page(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var page = go.AddComponent<CustomTrackEvents>();
        var content = new GameObject(name + "Game");
        content.Transform.SetParent(go.Transform, false);
        var canvas = UiFactory.CreateCanvas(name + "Canvas", new Vector2(1280, 800), 0.5f, 4);
        canvas.Transform.SetParent(content.Transform, false);
        return (page, canvas);
    }

    [Fact]
    public void Two_pages_in_view_show_one_set_of_panels_the_one_looked_at_and_the_other_comes_back_when_it_goes()
    {
        var camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var ahead = camera.Transform.Forward * 0.5f;
        var side = Vector3.Normalize(Vector3.Cross(camera.Transform.Forward, Vector3.UnitY)) * 0.15f;
        var (a, panelA) = Page("PageA", ahead);
        var (b, panelB) = Page("PageB", ahead + side);
        host.Step();
        var input = new HeadlessInput();
        ArTolvik.Platform.Input.Input.SetSource(host.Engine, input);

        a.OnTrackingFound();
        b.OnTrackingFound();
        host.Step();
        Assert.True(panelA.Enabled);
        Assert.False(panelB.Enabled);

        // A found again (tracked ↔ extended) does not bring B's panels back.
        b.OnTrackingFound();
        host.Step();
        Assert.False(panelB.Enabled);

        // Looking at B while a drag is held keeps A's panels until the drag ends.
        input.PressPointer(new Vector2(100, 100));
        camera.Transform.Position = side;
        host.Step(3);
        Assert.True(panelA.Enabled);
        Assert.False(panelB.Enabled);
        input.ReleasePointer();
        host.Step(3);
        Assert.False(panelA.Enabled);
        Assert.True(panelB.Enabled);

        // B leaves the view: A's panels are back at once.
        b.OnTrackingLost();
        Assert.True(panelA.Enabled);
        Assert.False(panelB.Enabled);
        a.OnTrackingLost();
        Assert.False(panelA.Enabled);
    }
}
