/*
 * Tests how models get into the scene in trackerless mode: an entry of the list is armed, a tap on
 * the screen is cast from the device pose onto the floor, and the handler's model is placed and
 * the entry disarmed. Plane models need one tap, mid-air models a second one after the first has
 * set the distance. The tests turn the fake camera to choose between hit and miss, and step the
 * host after a change of pose so that the finders see it. Other cases cover which models are
 * listed, their icons, clearing and scaling.
 */
using System.Numerics;
using ArTolvik.App;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using Stage = ArTolvik.Ar.ArObjectHandler.TrackerlessStageType;

namespace ArTolvik.Tests.ArView;

public sealed class PlacementTests : ArViewTestBase
{
    /// <summary>Turns the device to look straight ahead: the ray through the centre runs level and never meets the floor.</summary>
    private void LookLevel()
    {
        // The eye stays where it is and only the direction changes, so a distance already measured
        // from it still holds.
        var eye = camera.DevicePose.Position;
        camera.DevicePose = Platform.Ar.ArPose.LookAt(eye, eye + new Vector3(0, 0, -1), Vector3.UnitY);
        host.Step(2);
    }

    [Theory]
    [InlineData(Stage.Plane, true)]
    [InlineData(Stage.Plane, false)]
    [InlineData(Stage.MidAir, true)]
    [InlineData(Stage.MidAir, false)]
    public void PlacementOnAPlaneOrInTheAir(Stage stage, bool hit)
    {
        var h = SetContent(("Dino_Prefab", stage, true, true, Array.Empty<string>()))[0];
        StartAr(MainAppHandler.ARMode.Trackerless);
        host.Step(3);
        int placed = 0;
        // Counts the events, so a model placed twice would show as well as one not placed.
        h.placedEvent += () => placed++;
        Assert.True(main.groundPlaneHelper!.ActiveSelf);
        Assert.NotNull(rig.Camera.PlaneIndicator);

        if (!hit) LookLevel();
        Assert.Equal(hit, rig.Camera.Tap(ScreenCentre));
        host.Step();
        // After a miss the entry is still selected and the plane finder still on, so the user can
        // simply tap again.
        if (!hit)
        {
            Assert.Equal(0, placed);
            Assert.Same(rig.TrackerlessList.listItems[0], rig.TrackerlessList.currentSelected);
            Assert.True(rig.PlaneMediator.GameObject.ActiveSelf);
            return;
        }
        if (stage == Stage.MidAir)
        {
            // The floor point only sets the distance; the model goes where the second tap says.
            Assert.Equal(0, placed);
            Assert.True(main.midAirHelper!.ActiveSelf);
            Assert.False(main.groundPlaneHelper.ActiveSelf);
            Assert.True(rig.MidAirPositioner.GameObject.ActiveSelf);
            LookLevel();
            // The distance is measured along the floor, from z 0.8 to the origin, and not along
            // the slanted ray, which would give about 1.44.
            Assert.Equal(0.8f, rig.MidAirPositioner.DistanceToCamera, 2);
            Assert.Equal(new Vector3(0, 0, rig.MidAirPositioner.DistanceToCamera), rig.Camera.midAirFinder!.Transform.LocalPosition);
            Assert.True(rig.Camera.Tap(ScreenCentre));
            Assert.False(main.midAirHelper.ActiveSelf);
        }
        Assert.Equal(1, placed);
        Assert.True(h.IsTracked);
        Assert.Null(rig.TrackerlessList.currentSelected);
        Assert.Same(rig.TrackerlessList.listItems[0], rig.TrackerlessList.lastSelected);
        Assert.False(rig.PlaneMediator.GameObject.ActiveSelf);
        Assert.False(main.groundPlaneHelper.ActiveSelf);
        var at = h.target!.Transform.Position;
        // A plane model lands where the centre ray meets the floor, at the origin. A mid-air model
        // lies 0.8 along the level ray from the eye at (0, 1.2, 0.8), which is (0, 1.2, 0).
        if (stage == Stage.Plane) Assert.True(MathF.Abs(at.Y) < 1e-3f && new Vector2(at.X, at.Z).Length() < 0.05f, "placed at " + at);
        else Assert.True(MathF.Abs(at.Y - 1.2f) < 0.01f && MathF.Abs(at.Z - 0) < 0.02f, "a mid-air model floats at eye height above the floor point: " + at);

        // The plane finder is off now: another tap places nothing more.
        Assert.False(rig.Camera.Tap(ScreenCentre));
        Assert.Equal(1, placed);
    }

    [Fact]
    public void TheFinderThatAppearsLateIsWaitedForAndOneThatNeverAppearsIsReported()
    {
        Assert.NotNull(rig.Camera.planeFinder);
        Assert.NotNull(rig.Camera.midAirFinder);
        Assert.Same(rig.MidAirMediator.Transform, rig.Camera.midAirFinder!.Transform.Parent);

        // A positioner that never puts its indicator up: the wait ends with an error, and placing
        // a mid-air item then refuses cleanly instead of failing later.
        var cam = new GameObject("ARCamera2").AddComponent<ArCamera>();
        // With a limit of 1.5 s the routine must still be waiting at 1.2 s and have ended by 1.7
        // s.
        cam.finderWaitSeconds = 1.5f;
        // Only the plane mediator is given, so the mid-air indicator cannot turn up during the
        // wait.
        cam.planePositioningBehaviourMediator = rig.PlaneMediator;
        var routine = cam.StartRoutine(cam.DelayedInit());
        host.StepSeconds(1.2f);
        Assert.True(routine.IsRunning);
        host.StepSeconds(0.5f);
        Assert.False(routine.IsRunning);
        Assert.True(log.Contains("DefaultMidAirIndicator"));
        Assert.False(cam.SetMidAirItem(new("a", Platform.Ar.ArPose.Identity), (_, _) => { }));
    }

    [Fact]
    public void ModelsWithoutContentAreLeftOutOfTheTrackerlessList()
    {
        // The first has no model and the second is not enabled for trackerless mode; only the
        // third meets both conditions.
        SetContent(
            ("Dino_Prefab", Stage.Plane, true, false, Array.Empty<string>()),
            ("Cat_Prefab", Stage.Plane, false, true, Array.Empty<string>()),
            ("Owl_Prefab", Stage.Plane, true, true, Array.Empty<string>()));
        StartAr(MainAppHandler.ARMode.Trackerless);
        var only = Assert.Single(rig.TrackerlessList.listItems);
        Assert.Equal("Owl_Prefab", only.Handler!.itemId);
        // The entry is selected as the view starts, so the first tap can place it without a visit
        // to the list.
        Assert.True(only.IsSelected);
        Assert.True(rig.Camera.HasPlacementCallback);
    }

    [Fact]
    public void AllDisabledForTrackerlessGivesAnEmptyListThatArmsNothing()
    {
        SetContent(("Dino_Prefab", Stage.Plane, false, true, Array.Empty<string>()));
        StartAr(MainAppHandler.ARMode.Trackerless);
        Assert.Empty(rig.TrackerlessList.listItems);
        // With no entry there is nothing to place, so no callback is set and the helper for
        // finding a plane stays hidden.
        Assert.False(rig.Camera.HasPlacementCallback);
        Assert.False(main.groundPlaneHelper!.ActiveSelf);
    }

    [Fact]
    public void TappingTheSelectedEntryDisarmsThenArmsAgain()
    {
        SetPlaneContent("Dino_Prefab", "Cat_Prefab");
        StartAr(MainAppHandler.ARMode.Trackerless);
        var list = rig.TrackerlessList;
        var first = list.listItems[0];
        // The first entry is already armed by the start, so this click disarms it and the next one
        // arms it again.
        first.OnClicked();
        Assert.Null(list.currentSelected);
        Assert.False(first.IsSelected);
        Assert.False(rig.PlaneMediator.GameObject.ActiveSelf);
        first.OnClicked();
        Assert.Same(first, list.currentSelected);
        Assert.True(rig.PlaneMediator.GameObject.ActiveSelf);
        // Choosing another entry while one is armed moves the selection in a single click.
        list.listItems[1].OnClicked();
        Assert.False(first.IsSelected);
        Assert.Same(list.listItems[1], list.lastSelected);
    }

    /// <summary>
    /// The name is cut at "_Prefab" and the icon suffix added, so "Dino_Prefab_2" also finds
    /// "Dino_TrackerlessIcon". A name without "_Prefab" gets no icon, even where one would match,
    /// and logs the error; a missing icon alone, as for the cat, logs nothing of the kind.
    /// </summary>
    [Theory]
    [InlineData("Dino_Prefab", "Dino_TrackerlessIcon")]
    [InlineData("Dino_Prefab_2", "Dino_TrackerlessIcon")]
    [InlineData("Cat_Prefab", null)]
    [InlineData("Dino", null)]
    public void IconsAreFoundByTheNameBeforePrefab(string itemId, string? icon)
    {
        var sprites = new[] { new Texture2D(1, 1) { Name = "Dino_TrackerlessIcon" }, new Texture2D(1, 1) { Name = "Owl_TrackerlessIcon" } };
        Assert.Equal(icon, ArTolvik.Screens.ArTrackerlessList.FindSprite(sprites, itemId)?.Name);
        Assert.Equal(!itemId.Contains("_Prefab"), log.Contains("wrong prefab name, it must end with _Prefab"));
    }

    [Fact]
    public void PlaceFirstModelAtPlaneCentrePutsItWhereThePlaneIndicatorIs()
    {
        var h = SetPlaneContent("Dino_Prefab", "Cat_Prefab");
        // StartAr is not used here: the routine begins while the view is still starting and has to
        // wait for the plane by itself.
        main.StartArItem(MainAppHandler.ARMode.Trackerless);
        var routine = main.StartRoutine(main.PlaceFirstModelAtPlaneCentre());
        Assert.True(host.RunUntil(() => !routine.IsRunning, 600));
        Assert.True(h[0].IsTracked);
        Assert.False(h[1].IsTracked);
        var at = h[0].target!.Transform.Position;
        Assert.True(new Vector2(at.X, at.Z).Length() < 0.05f && MathF.Abs(at.Y) < 1e-3f, "placed at " + at);
    }

    [Fact]
    public void ClearingHidesAllPlacedModelsAndRearmsASingleOne()
    {
        var h = SetPlaneContent("Dino_Prefab")[0];
        StartAr(MainAppHandler.ARMode.Trackerless);
        // Frames for the camera's pose to reach the plane finder; the tap depends on it.
        host.Step(2);
        Assert.True(rig.Camera.Tap(ScreenCentre));
        Assert.True(h.IsTracked);
        rig.TrackerlessList.ClearPlacedTrackerlessItems();
        Assert.False(h.IsTracked);
        // Clearing arms the only entry again, so the next tap places the model without a click in
        // the list.
        Assert.True(rig.PlaneMediator.GameObject.ActiveSelf);
        host.Step(2);
        Assert.True(rig.Camera.Tap(ScreenCentre));
        Assert.True(h.IsTracked);
    }

    [Fact]
    public void APinchInTrackerlessModeScalesTheModelJustPlaced()
    {
        var h = SetPlaneContent("Dino_Prefab")[0];
        StartAr(MainAppHandler.ARMode.Trackerless);
        host.Step(2);
        rig.Camera.Tap(ScreenCentre);
        // Control with the wheel acts as the pinch, and turning it by -3 shrinks the model from
        // its initial scale of 1. Nothing is selected first, because the gesture applies to the
        // model last placed.
        rig.Pinch.Feed(new(ControlHeld: true, Wheel: -3));
        Assert.True(h.target!.Transform.LocalScale.X < 0.8f);
    }
}
