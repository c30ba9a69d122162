/*
 * Plays a desktop user's pointer against the AR view: the constructor makes a headless input the
 * engine's source, and a click is a move, a press and a release with an engine frame after each.
 * Buttons are found by their path under the AR canvas and clicked at the centre of their world
 * rectangle, so the tests depend on the canvas's object names and on its layout.
 */
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Platform;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;

namespace ArTolvik.Tests.ArView;

/// <summary>The AR view driven the way a desktop user does: clicks on the world and on the buttons.</summary>
public sealed class ArViewInterfaceTests : ArViewTestBase
{
    private readonly HeadlessInput input = new();

    public ArViewInterfaceTests() => Platform.Input.Input.SetSource(host.Engine, input);

    private void Frame()
    {
        host.Step();
    }

    /// <summary>
    /// The press and the release need separate frames: fed within one frame, the engine would see
    /// only the final, released state.
    /// </summary>
    private void Click(Vector2 at)
    {
        input.MovePointer(at);
        Frame();
        input.PressPointer(at);
        Frame();
        input.ReleasePointer(at);
        Frame();
    }

    private Vector2 CentreOf(string path)
    {
        // The path starts below the canvas; a renamed or moved object fails here with its path,
        // not later as a click that hits nothing.
        var go = main.arCanvas!.Transform.Find(path) ?? throw new InvalidOperationException("no " + path);
        var r = ((RectTransform)go).WorldRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void ClickToPlaceThenPhotographAndSaveThroughTheButtons()
    {
        var h = SetPlaneContent("Dino_Prefab", "Cat_Prefab");
        StartAr(MainAppHandler.ARMode.Trackerless);
        main.messagePanel!.Close();
        host.Step(3);

        Click(ScreenCentre);
        Assert.True(h[0].IsTracked);

        Click(CentreOf("BottomBar/PhotoButton"));
        // The photo and its panel are given ten frames to appear before they are checked.
        host.Step(10);
        Assert.NotNull(rig.BottomBar.shareTexture);
        Assert.True(main.arCanvas!.Transform.Find("ScreenshotPanel")!.GameObject.ActiveSelf);

        Click(CentreOf("ScreenshotPanel/Column/Buttons/SaveButton"));
        Assert.True(rig.BottomBar.LastSave!.Success);
        Assert.True(File.Exists(rig.BottomBar.SavedPath));

        Click(CentreOf("ScreenshotPanel/Column/Buttons/ShareButton"));
        host.Step();
        Assert.True(main.arCanvas.Transform.Find("ScreenshotPanel/Column/ShareChoices")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheListButtonTogglesTheTrackerlessListAndItsEntriesArm()
    {
        SetPlaneContent("Dino_Prefab", "Cat_Prefab");
        StartAr(MainAppHandler.ARMode.Trackerless);
        main.messagePanel!.Close();
        Click(CentreOf("BottomBar/ListButton"));
        // The list has thirty frames to open fully, since its alpha is expected to be exactly 1.
        host.Step(30);
        Assert.True(rig.TrackerlessList.IsOpen);
        Assert.Equal(1f, layout.trackerlessGroup!.Alpha);

        var second = rig.TrackerlessList.listItems[1];
        var r = ((RectTransform)second.Transform).WorldRect;
        Click(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Assert.Same(second, rig.TrackerlessList.currentSelected);
    }
}
