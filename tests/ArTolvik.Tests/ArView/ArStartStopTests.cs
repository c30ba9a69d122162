/*
 * Runs the AR view's start and stop from MainAppHandler on a fake camera whose frames and torch
 * the tests control. A start closes the curtain, loads the content, switches the camera on and
 * goes on only once frames arrive; each stage leaves a line in ArTrace, which the tests compare.
 * The other tests use the running view to check stop, messages, layout, torch, pinch, search and
 * the tracker hint. Content has to be set before the start, as the lists are filled during it.
 */
using ArObjectHandlerStage = ArTolvik.Ar.ArObjectHandler.TrackerlessStageType;
using ArTolvik.App;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Logging;

namespace ArTolvik.Tests.ArView;

public sealed class ArStartStopTests : ArViewTestBase
{
    /// <summary>
    /// The whole trace of a good start. The first five entries are what can happen before the
    /// camera delivers a frame, so the slice in the test below must move with any change here.
    /// </summary>
    private static readonly string[] StartOrder =
    {
        "curtain closing", "curtain closed", "content instantiated", "lists filled", "camera on", "tracker running",
        "world centre set", "curtain opening", "curtain open", "ar mode started",
    };

    [Theory]
    [InlineData(MainAppHandler.ARMode.Tracker)]
    [InlineData(MainAppHandler.ARMode.Trackerless)]
    public void StartRunsInOrderAndWaitsForTheRunningCamera(MainAppHandler.ARMode mode)
    {
        SetPlaneContent("Dino_Prefab", "Cat_Prefab");
        camera.DeliverFrames = false;
        int started = 0;
        MainAppHandler.DefaulDelegate onStarted = () => started++;
        MainAppHandler.arModestarted += onStarted;
        try
        {
            main.StartArItem(mode);
            // Far more frames than the curtain needs, to show that the start is held by the
            // missing camera frames and not by time.
            host.Step(120);
            Assert.Equal(StartOrder[..5], main.ArTrace);
            Assert.True(main.arCurtain!.LayerEnabled);
            Assert.True(main.ArStarting);

            camera.DeliverFrames = true;
            Assert.True(host.RunUntil(() => !main.ArStarting, 300));
            Assert.Equal(StartOrder, main.ArTrace);
            Assert.Equal(1, started);
            Assert.False(main.arCurtain.LayerEnabled);
            Assert.True(MainAppHandler.IsArEnabled);
            Assert.Equal(mode, MainAppHandler.CurrentARMode);
            var session = rig.SessionHost.Session!;
            Assert.True(session.Enabled);
            // Trackerless content stands in the room, so the world hangs on the device and its
            // pose is tracked. Tracker mode hangs the world on the first target and leaves device
            // tracking off.
            Assert.Equal(mode == MainAppHandler.ARMode.Trackerless ? WorldCenterMode.Device : WorldCenterMode.FirstTarget, session.WorldCenter);
            Assert.Equal(mode == MainAppHandler.ARMode.Trackerless, session.DevicePoseTrackingEnabled);
            if (mode == MainAppHandler.ARMode.Trackerless) Assert.Equal(2, rig.TrackerlessList.Count);
        }
        finally
        {
            // The event is static, so a handler left on it would be called by starts in later
            // tests.
            MainAppHandler.arModestarted -= onStarted;
        }
    }

    [Fact]
    public void StopTellsEveryLiveHandlerTrackingWasLostAndRunsOnceForTwoBackPresses()
    {
        var handlers = SetPlaneContent("Dino_Prefab", "Cat_Prefab", "Owl_Prefab");
        StartAr(MainAppHandler.ARMode.Tracker);
        // Each handler is put into the tracked state first; otherwise the checks for lost tracking
        // after the stop would pass without anything happening.
        foreach (var h in handlers) h.TrackEvents!.OnTrackingFound();
        // A handler that went away with its object must not be reached again.
        GameObject.Destroy(handlers[2].GameObject);
        host.Step();

        // An open message would take the first back press for itself. With it closed, both presses
        // go to the AR view, and the second arrives while the stop is already under way.
        main.messagePanel!.Close();
        main.GoBackBehaviour();
        main.GoBackBehaviour();
        Assert.True(host.RunUntil(() => !MainAppHandler.IsArEnabled, 300));
        host.Step(5);

        // The second press must not start another stop, so the closing line appears once.
        Assert.Single(main.ArTrace, s => s == "stop: done");
        Assert.False(handlers[0].IsTracked);
        Assert.False(handlers[1].IsTracked);
        Assert.False(rig.SessionHost.Session!.Enabled);
        Assert.False(main.arStopping);
        // Errors that mention the manifest or bundles are let through. Any other, such as one from
        // reaching the destroyed handler, fails the test.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && !e.Message.Contains("manifest") && !e.Message.Contains("bundles"));
    }

    [Fact]
    public void DestroyingTheContentForgetsItsHandlers()
    {
        var handlers = SetPlaneContent("Dino_Prefab", "Cat_Prefab");
        // One handler is gone before the content is destroyed, so DestroyArObject meets a dead
        // entry and has to get past it.
        GameObject.Destroy(handlers[0].GameObject);
        host.Step();
        main.DestroyArObject();
        host.Step();
        Assert.Empty(main.currentActiveHandlers);
        // A repeated call with nothing left must be harmless.
        main.DestroyArObject();
        Assert.Null(main.CurrentArItem);
    }

    [Fact]
    public void ThePrintMessageShowsOnTheFirstTrackerStartOnlyAndNeverInTrackerless()
    {
        SetPlaneContent("Dino_Prefab");
        StartAr(MainAppHandler.ARMode.Trackerless);
        Assert.Equal("While using augmented reality, stay aware of your surroundings.", main.messagePanel!.Message);
        // The trackerless start comes first on purpose: it must not use up the one-time print
        // message, so the key is still missing.
        Assert.False(Preferences.HasKey(MainAppHandler.PrintTrackerMessageShownKey));
        StopAr();

        StartAr(MainAppHandler.ARMode.Tracker);
        Assert.StartsWith("Print the pages", main.messagePanel.Message);
        Assert.Equal(1, Preferences.GetInt(MainAppHandler.PrintTrackerMessageShownKey));
        StopAr();

        // The stored key outlives the restart, so the next tracker start shows the general message
        // again and not the print one.
        Restart();
        Build();
        SetPlaneContent("Dino_Prefab");
        StartAr(MainAppHandler.ARMode.Tracker);
        Assert.StartsWith("While using", main.messagePanel!.Message);
    }

    [Fact]
    public void ACameraThatNeverRunsEndsTheStartAndLetsTheUserOut()
    {
        SetPlaneContent("Dino_Prefab");
        camera.DeliverFrames = false;
        // A short timeout keeps the run within the 600 frames allowed below.
        main.arRunningTimeoutSeconds = 2;
        main.StartArItem(MainAppHandler.ARMode.Tracker);
        Assert.True(host.RunUntil(() => !MainAppHandler.IsArEnabled, 600));
        Assert.Contains("camera never ran", main.ArTrace);
        Assert.DoesNotContain("ar mode started", main.ArTrace);
        Assert.False(main.ArStarting);
        // The failed start still has to open the curtain again. Its layer is checked only after
        // the animation, since it stays on while the curtain moves, and a layer left on would lock
        // the user in.
        Assert.True(host.RunUntil(() => !main.arCurtain!.IsAnimating, 120));
        Assert.False(main.arCurtain!.LayerEnabled);
        Assert.True(log.Contains("did not start"));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void TrackerlessLayoutFollowsTheNumberOfPlaceableModels(int models, bool multiple)
    {
        SetPlaneContent(Enumerable.Range(0, models).Select(i => "M" + i + "_Prefab").ToArray());
        StartAr(MainAppHandler.ARMode.Trackerless);
        var bar = rig.BottomBar;
        Assert.Equal(multiple, bar.trackerlessListButton!.ActiveSelf);
        Assert.True(bar.clearItemsButton!.ActiveSelf);
        // With one model there is nothing to choose from, so the list button goes and the spacer
        // takes a share of 0.5 with its images on. From two models on the button is back and the
        // spacer gives up its room.
        Assert.Equal(multiple ? 0f : 0.5f, bar.leftSpacerFlexibleWidth);
        Assert.Equal(!multiple, bar.spacerImagesEnabled);
    }

    [Fact]
    public void ARefusedTorchLeavesTheStateAsTheTorchIs()
    {
        SetPlaneContent("Dino_Prefab");
        StartAr(MainAppHandler.ARMode.Tracker);
        // The button's parent is what gets shown and hidden, so the button's own flag would say
        // nothing here.
        Assert.True(main.flashLightButton!.Transform.Parent!.GameObject.ActiveSelf);
        main.ToggleFlashLight();
        Assert.True(main.torchLightOn);
        Assert.True(camera.TorchOn);
        Assert.True(main.FlashLightShowsOn);

        // The torch is on and now refuses to change, so the toggle asks for off and fails. The
        // state and the button must go on saying on, because that is what the torch does.
        camera.TorchAccepts = false;
        main.ToggleFlashLight();
        Assert.True(camera.TorchOn);
        Assert.True(main.torchLightOn);
        Assert.True(main.FlashLightShowsOn);

        // The torch has to accept again before the stop, or it could not be switched off there.
        camera.TorchAccepts = true;
        StopAr();
        Assert.False(camera.TorchOn);
        Assert.False(main.torchLightOn);
        Assert.False(main.flashLightButton.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void APinchInTrackerModeScalesOnlyTrackedContent()
    {
        var handlers = SetPlaneContent("Dino_Prefab", "Cat_Prefab");
        StartAr(MainAppHandler.ARMode.Tracker);
        host.Step(2);
        handlers[0].TrackEvents!.OnTrackingFound();
        // A plain component stands in for the raycaster, so the test can see that the pinch leaves
        // it enabled.
        main.raycaster = new GameObject("raycaster").AddComponent<ProbeComponent>();
        // Control with the mouse wheel counts as a pinch, so no touch input is needed.
        rig.Pinch.Feed(new(ControlHeld: true, Wheel: 2));
        Assert.True(handlers[0].target!.Transform.LocalScale.X > 1.2f);
        // The second handler was never found, so its scale must stay exactly 1 and not just close
        // to it.
        Assert.Equal(1f, handlers[1].target!.Transform.LocalScale.X);
        Assert.True(main.raycaster.Enabled);
    }

    [Fact]
    public void TheSearchFieldFiltersTheListOfTheCurrentMode()
    {
        SetContent(
            ("Dino_Prefab", ArObjectHandlerStage.Plane, true, true, new[] { "Dinosaur" }),
            ("Cat_Prefab", ArObjectHandlerStage.Plane, true, true, new[] { "Pet" }));
        content.AddComponent<HandlerSearch>();
        StartAr(MainAppHandler.ARMode.Trackerless);
        Assert.True(main.searchFieldCanvas is null || main.searchFieldCanvas.ActiveSelf);
        main.SearchFieldChanged("din");
        // "din" in lower case fits the first item and neither the name nor the keyword of the
        // second. The search hides the items that don't match, keeps them in the list, and leaves
        // the list open.
        Assert.True(rig.TrackerlessList.listItems[0].GameObject.ActiveSelf);
        Assert.False(rig.TrackerlessList.listItems[1].GameObject.ActiveSelf);
        Assert.True(rig.TrackerlessList.IsOpen);
    }

    [Fact]
    public void TheTrackerHintShowsWhileNothingIsTracked()
    {
        var handlers = SetPlaneContent("Dino_Prefab");
        StartAr(MainAppHandler.ARMode.Tracker);
        host.Step(2);
        Assert.True(main.trackerHelper!.ActiveSelf);
        handlers[0].TrackEvents!.OnTrackingFound();
        // The hint is brought up to date by a frame, not by the tracking event itself.
        host.Step();
        Assert.False(main.trackerHelper.ActiveSelf);
        handlers[0].TrackEvents!.OnTrackingLost();
        host.Step();
        Assert.True(main.trackerHelper.ActiveSelf);
        StopAr();
        // Nothing is tracked at this point either, so the hint has to go because the view stopped.
        Assert.False(main.trackerHelper.ActiveSelf);
    }
}
