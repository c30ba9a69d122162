/*
 * Measures ImageTracker against a virtual desk that knows the true pose of its pages. A test
 * trains targets through AddTarget, moves the desk camera, renders a frame and passes it to
 * Process, then compares the estimate with desk.GroundTruth for the same frame index. The tracker
 * carries state from frame to frame, so the order of the frames is part of what is tested. Where
 * extended tracking is involved, the desk's device pose goes in with the picture.
 */
using System.Numerics;
using ArTolvik.Platform.Ar;
using ArTolvik.Vision.Desk;
using ArTolvik.Vision.Tracking;
using OpenCvSharp;

namespace ArTolvik.Vision.Tests;

public class TrackerTests
{
    [Fact]
    public void FollowsAnOrbitWithinAPixelAndAFewMillimetres()
    {
        using var desk = DeskScene.WithPages(11);
        using var tracker = new ImageTracker(desk.Intrinsics);
        tracker.AddTarget(DeskScene.Features(11));
        for (int i = 0; i < 40; i++)
        {
            // Yaw, height, distance and roll all change a little per frame. By the last one the
            // camera stands at yaw 78, elevation 51.6, distance 0.467 and roll 39, far from where
            // tracking began.
            desk.Yaw = i * 2f;
            desk.Elevation = 75 - i * 0.6f;
            desk.Distance = 0.35f + i * 0.003f;
            desk.Roll = i;
            using var frame = desk.Render();
            // Single works because one target is registered and Process reports an active target
            // even when it has no pose.
            var est = tracker.Process(frame.Image, frame.Index, frame.Timestamp).Targets.Single();
            var truth = desk.GroundTruth[frame.Index].Pages["page11"];
            Assert.Equal(TrackingStatus.Tracked, est.Status);
            Assert.True(DeskScene.CornerError(est.Corners!, truth.Corners!) < 1.5, $"frame {i}: corners off");
            Assert.True(Vector3.Distance(est.CameraFromTarget.Position, truth.CameraFromPage.Position) < 0.005f, $"frame {i}: position off");
            Assert.True(DeskScene.AngleDegrees(est.CameraFromTarget.Rotation, truth.CameraFromPage.Rotation) < 1.5, $"frame {i}: rotation off");
        }
    }

    [Fact]
    public void UntrainedPagesAreNeverReported()
    {
        using var desk = DeskScene.WithPages(21, 22, 23);
        using var tracker = new ImageTracker(desk.Intrinsics);
        // The desk shows pages 21 to 23 while the tracker knows only 31 and 32, so any match would
        // be a false one.
        tracker.AddTarget(DeskScene.Features(31));
        tracker.AddTarget(DeskScene.Features(32));
        // The fixed seed repeats the same 40 views on every run, so a failure can be reproduced.
        var rng = new Random(5);
        for (int i = 0; i < 40; i++)
        {
            // The look target roams from x = 0 to 0.6, the stretch on which the three pages lie.
            desk.LookTarget = new Vector3((float)rng.NextDouble() * 0.6f, 0, 0);
            desk.Yaw = rng.Next(-60, 60);
            desk.Elevation = rng.Next(40, 89);
            desk.Distance = 0.25f + (float)rng.NextDouble() * 0.4f;
            using var frame = desk.Render();
            var result = tracker.Process(frame.Image, frame.Index, frame.Timestamp);
            Assert.All(result.Targets, t => Assert.Equal(TrackingStatus.NoPose, t.Status));
        }
    }

    [Theory]
    [InlineData(true, TrackingStatus.ExtendedTracked)]
    [InlineData(false, TrackingStatus.NoPose)]
    public void LeavingTheViewIsExtendedOrLostAsConfiguredAndComingBackTracks(bool extended, TrackingStatus whileAway)
    {
        using var desk = DeskScene.WithPages(12);
        using var tracker = new ImageTracker(desk.Intrinsics, new TrackerOptions { ExtendedTracking = extended });
        tracker.AddTarget(DeskScene.Features(12));
        desk.Elevation = 70;
        desk.Distance = 0.4f;
        var statuses = new List<(TrackingStatus Status, float Visible)>();
        // Slide the camera sideways off the page and back again.
        for (int i = 0; i < 60; i++)
        {
            // x climbs by 0.02 a frame to 0.6 at frame 30 and then returns, ending at 0.02.
            float x = i < 30 ? i * 0.02f : (60 - i) * 0.02f;
            desk.LookTarget = new Vector3(x, 0, 0);
            using var frame = desk.Render();
            // The device pose tells the tracker how the camera moved, which is what can carry a
            // target on once its page is out of sight.
            var est = tracker.Process(frame.Image, frame.Index, frame.Timestamp, desk.DevicePose).Targets.Single();
            // Status is stored next to the visible share of the page so that the checks can be
            // split by it. Frames with more than none but at most 0.6 visible go unchecked, apart
            // from the first and last, because the exact frame of loss or recovery is not fixed.
            statuses.Add((est.Status, desk.GroundTruth[frame.Index].Pages["page12"].VisibleFraction));
        }
        Assert.Equal(TrackingStatus.Tracked, statuses[0].Status);
        // Fully out of view: never tracked, and extended or lost as configured.
        Assert.All(statuses.Where(s => s.Visible == 0), s => Assert.Equal(whileAway, s.Status));
        // Mostly in view: tracked, on the way out and on the way back.
        Assert.All(statuses.Where(s => s.Visible > 0.6f), s => Assert.Equal(TrackingStatus.Tracked, s.Status));
        Assert.Equal(TrackingStatus.Tracked, statuses[^1].Status);
    }

    [Fact]
    public void ExtendedPoseFollowsDeviceMotion()
    {
        using var desk = DeskScene.WithPages(13);
        using var tracker = new ImageTracker(desk.Intrinsics);
        tracker.AddTarget(DeskScene.Features(13));
        desk.Elevation = 70;
        desk.Distance = 0.4f;
        for (int i = 0; i < 25; i++)
        {
            // Moves the view 0.6 sideways in 25 frames, far enough for the page to leave the
            // picture.
            desk.LookTarget = new Vector3(i * 0.025f, 0, 0);
            using var frame = desk.Render();
            var est = tracker.Process(frame.Image, frame.Index, frame.Timestamp, desk.DevicePose).Targets.Single();
            var truth = desk.GroundTruth[frame.Index].Pages["page13"];
            // Only frames with nothing of the page in view count here. The picture gives no help
            // then, so the pose must come from the earlier sighting and the device motion; it may
            // be off by 0.01, twice what the orbit test allows.
            if (truth.VisibleFraction == 0)
            {
                Assert.Equal(TrackingStatus.ExtendedTracked, est.Status);
                Assert.True(Vector3.Distance(est.CameraFromTarget.Position, truth.CameraFromPage.Position) < 0.01f);
            }
        }
    }

    [Fact]
    public void RecognisesTheRightPageAmongSeveral()
    {
        using var desk = DeskScene.WithPages(14, 15);
        using var tracker = new ImageTracker(desk.Intrinsics);
        int a = tracker.AddTarget(DeskScene.Features(14));
        int b = tracker.AddTarget(DeskScene.Features(15));
        // The second page lies at x = 0.3, so the camera looks straight at page 15, and the match
        // must go to id b.
        desk.LookTarget = new Vector3(0.3f, 0, 0);
        desk.Elevation = 80;
        desk.Distance = 0.35f;
        using var frame = desk.Render();
        var result = tracker.Process(frame.Image, frame.Index, frame.Timestamp);
        Assert.Equal(TrackingStatus.Tracked, result.Targets.Single(t => t.Id == b).Status);
        Assert.NotEqual(TrackingStatus.Tracked, result.Targets.Single(t => t.Id == a).Status);
    }

    [Fact]
    public void APageColouredInIsStillFoundAndTracked()
    {
        // A colouring page: outlines in the middle, a busy printed border; the child fills the outlines in.
        using var blank = DeskScene.ColouringPage(coloured: false);
        using var coloured = DeskScene.ColouringPage(coloured: true);
        using var desk = new VirtualDesk(640, 480);
        desk.AddPage("page17", coloured, DeskScene.PageWidth, Vector2.Zero);
        using var tracker = new ImageTracker(desk.Intrinsics);
        // Training uses the blank page while the desk shows the coloured one, so recognition has
        // to rest on what they share: the outlines and the border.
        tracker.AddTarget(TargetFeatures.Build("page17", blank, DeskScene.PageWidth));
        desk.Elevation = 75;
        desk.Distance = 0.4f;
        for (int i = 0; i < 10; i++)
        {
            desk.Yaw = i * 3;
            using var frame = desk.Render();
            var est = tracker.Process(frame.Image, frame.Index, frame.Timestamp).Targets.Single();
            // Any status with a pose will do here, but the corners must still lie within 2 pixels
            // of the truth.
            Assert.NotEqual(TrackingStatus.NoPose, est.Status);
            Assert.True(DeskScene.CornerError(est.Corners!, desk.GroundTruth[frame.Index].Pages["page17"].Corners!) < 2);
        }
    }

    [Fact]
    public void InactiveTargetsAreNotSearchedFor()
    {
        using var desk = DeskScene.WithPages(16);
        using var tracker = new ImageTracker(desk.Intrinsics);
        int id = tracker.AddTarget(DeskScene.Features(16));
        tracker.SetActive(id, false);
        using var frame = desk.Render();
        // An inactive target is left out of the result altogether, unlike an active one that is
        // not found, which is listed with NoPose.
        Assert.Empty(tracker.Process(frame.Image, frame.Index, frame.Timestamp).Targets);
        // Switching the target back on needs no second AddTarget, and the very next frame must
        // find it.
        tracker.SetActive(id, true);
        using var again = desk.Render();
        Assert.Equal(TrackingStatus.Tracked, tracker.Process(again.Image, again.Index, again.Timestamp).Targets.Single().Status);
    }
}
