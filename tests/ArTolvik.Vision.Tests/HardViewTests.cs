using System.Numerics;
using ArTolvik.Platform.Ar;
using ArTolvik.Vision.Desk;
using ArTolvik.Vision.Tracking;
using OpenCv = OpenCvSharp;

namespace ArTolvik.Vision.Tests;

/// <summary>Views that a plain frontal feature set misses: from low down, and with a hand over the page.</summary>
public class HardViewTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(-70f)]
    public void APageSeenSixtyTwoDegreesFromItsNormalIsFoundInOneFrame(float yaw)
    {
        using var desk = DeskScene.WithPages(41);
        using var tracker = new ImageTracker(desk.Intrinsics);
        tracker.AddTarget(DeskScene.Features(41));
        desk.Yaw = yaw;
        desk.Elevation = 28;
        desk.Distance = 0.34f;
        // A few attempts from slightly different places, each from scratch: every one must find it.
        for (int i = 0; i < 3; i++)
        {
            desk.Yaw = yaw + i * 4;
            tracker.ResetAll();
            using var frame = desk.Render();
            var est = tracker.Process(frame.Image, frame.Index, frame.Timestamp).Targets.Single();
            var truth = desk.GroundTruth[frame.Index].Pages["page41"];
            Assert.NotNull(est.Corners);
            Assert.True(DeskScene.CornerError(est.Corners!, truth.Corners!) < 2, $"attempt {i}: corners off");
        }
    }

    [Fact]
    public void AHandCoveringHalfThePageDoesNotLoseIt()
    {
        using var desk = DeskScene.WithPages(42);
        using var tracker = new ImageTracker(desk.Intrinsics, new TrackerOptions { ExtendedTracking = false });
        tracker.AddTarget(DeskScene.Features(42));
        desk.Elevation = 70;
        desk.Distance = 0.42f;
        float hiddenMost = 0;
        for (int i = 0; i < 40; i++)
        {
            // The hand slides in from the right until about half the page is under it.
            float x = 0.26f - 0.3f * Math.Min(1, i / 20f);
            desk.SetOccluders(new DeskOccluder(new Vector3(x, 0.04f, 0), 0.068f, new OpenCv.Scalar(120, 150, 205), DeskOccluderShape.Hand, -90));
            using var frame = desk.Render();
            var est = tracker.Process(frame.Image, frame.Index, frame.Timestamp).Targets.Single();
            var truth = desk.GroundTruth[frame.Index].Pages["page42"];
            hiddenMost = Math.Max(hiddenMost, truth.OccludedFraction);
            Assert.NotEqual(TrackingStatus.NoPose, est.Status);
            Assert.True(DeskScene.CornerError(est.Corners!, truth.Corners!) < 2, $"frame {i}: corners off with {truth.OccludedFraction:P0} hidden");
        }
        Assert.InRange(hiddenMost, 0.4f, 0.75f);
    }
}
