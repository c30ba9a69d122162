/*
 * Checks how CustomTrackEvents turns tracking statuses into shown or hidden content when one such
 * component sits below another. The constructor builds an outer object with a part, an inactive
 * object listed for activation and an inner object with a part of its own. Tests send statuses or
 * call found and lost directly, then read the enabled flags, the raised event names and the
 * captured log. Most need no further frame, because the switch happens inside the call.
 */
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Logging;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Tests.Ar;

public sealed class TrackEventsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MemoryLogSink log = new();
    private readonly CustomTrackEvents outer;
    private readonly CustomTrackEvents inner;
    private readonly BoxCollider outerPart;
    private readonly BoxCollider innerPart;
    private readonly GameObject hiddenPart;
    /// <summary>
    /// Names of the events in the order they were raised, from both components, so a test can also
    /// see that one of them stayed silent.
    /// </summary>
    private readonly List<string> raised = new();

    public TrackEventsTests()
    {
        Log.AddSink(log);
        var o = new GameObject("Outer");
        outer = o.AddComponent<CustomTrackEvents>();
        var part = new GameObject("OuterPart");
        part.Transform.SetParent(o.Transform);
        outerPart = part.AddComponent<BoxCollider>();
        hiddenPart = new GameObject("Inactive");
        hiddenPart.Transform.SetParent(o.Transform);
        hiddenPart.SetActive(false);
        outer.activateOnTrack.Add(hiddenPart);

        var i = new GameObject("Inner");
        i.Transform.SetParent(o.Transform);
        inner = i.AddComponent<CustomTrackEvents>();
        var ip = new GameObject("InnerPart");
        ip.Transform.SetParent(i.Transform);
        innerPart = ip.AddComponent<BoxCollider>();
        outer.OnTrackFound += () => raised.Add("outer found");
        outer.OnTrackLost += () => raised.Add("outer lost");
        inner.OnTrackFound += () => raised.Add("inner found");
        inner.OnTrackLost += () => raised.Add("inner lost");
        // One frame lets the components do their start work, which is the state
        // EverythingStartsHidden reads. Whatever was raised up to here is dropped, so the list
        // holds only what the test itself causes.
        host.Step();
        raised.Clear();
    }

    public void Dispose()
    {
        // The log is shared by the whole process, so the sink has to be taken out again or it
        // would go on collecting lines from later tests.
        Log.RemoveSink(log);
        host.Dispose();
    }

    [Fact]
    public void EverythingStartsHidden()
    {
        Assert.False(outerPart.Enabled);
        Assert.False(innerPart.Enabled);
        Assert.False(outer.Tracking);
    }

    // Each step: which component gets which status; then the expected enabled state of the two parts.
    [Theory]
    [InlineData("outer:Tracked", true, true)]
    [InlineData("outer:Tracked inner:NoPose", true, false)]
    [InlineData("inner:Tracked", false, true)]
    [InlineData("inner:Tracked outer:Limited", false, false)]
    [InlineData("outer:ExtendedTracked outer:Detected", false, false)]
    [InlineData("outer:Tracked outer:NoPose inner:ExtendedTracked", false, true)]
    public void FoundShowsAndLostHidesEverythingBelow(string steps, bool outerShown, bool innerShown)
    {
        // The last call that reaches a part decides. With "outer:Tracked inner:NoPose" the outer
        // call shows both parts and the inner call then hides only its own, giving true and false.
        // With "inner:Tracked outer:Limited" the outer call comes last and hides both.
        foreach (var step in steps.Split(' '))
        {
            // A misspelt status throws in Enum.Parse and fails the row, but any name other than
            // "outer" is taken as the inner component.
            var (who, status) = (step.Split(':')[0], Enum.Parse<TrackingStatus>(step.Split(':')[1]));
            (who == "outer" ? outer : inner).OnTrackableStateChanged(status);
        }
        Assert.Equal(outerShown, outerPart.Enabled);
        Assert.Equal(innerShown, innerPart.Enabled);
    }

    [Fact]
    public void RenderersLightsAndUiLayersAreSwitchedToo()
    {
        // These components are added after the constructor's frame and no frame follows, so the
        // calls below must find them at the time of the call and not from a list made at start.
        var part = new GameObject("Visuals");
        part.Transform.SetParent(inner.Transform);
        var renderer = part.AddComponent<MeshRenderer>();
        var light = part.AddComponent<Light>();
        var canvas = part.AddComponent<Canvas>();
        outer.OnTrackingFound();
        Assert.True(renderer.Enabled && light.Enabled && canvas.Enabled);
        // The outer found reached two levels down; the inner lost must undo it for the same
        // components without help from the outer one.
        inner.OnTrackingLost();
        Assert.False(renderer.Enabled || light.Enabled || canvas.Enabled);
    }

    [Fact]
    public void AnObjectToActivateEndsActiveEvenThoughItWasInactive()
    {
        outer.OnTrackableStateChanged(TrackingStatus.Tracked);
        Assert.True(hiddenPart.ActiveSelf);
        outer.OnTrackableStateChanged(TrackingStatus.NoPose);
        Assert.False(hiddenPart.ActiveSelf);
    }

    [Fact]
    public void ARepeatedFoundStatusRaisesFoundAgain()
    {
        outer.OnTrackableStateChanged(TrackingStatus.Tracked);
        outer.OnTrackableStateChanged(TrackingStatus.ExtendedTracked);
        // The exact list shows two things: going from Tracked to ExtendedTracked raises found a
        // second time, and showing the inner content from outside does not raise the inner
        // component's own event.
        Assert.Equal(new[] { "outer found", "outer found" }, raised);
    }

    [Theory]
    [InlineData(TrackingStatus.Limited, false)]
    [InlineData(TrackingStatus.NoPose, true)]
    public void OnlyTrackedToNoPoseLogsTheLostLine(TrackingStatus next, bool logged)
    {
        outer.OnTrackableStateChanged(TrackingStatus.Tracked);
        outer.OnTrackableStateChanged(next);
        // Both rows end tracking. They differ only in the log: Limited ends it without the lost
        // line, NoPose writes it.
        Assert.False(outer.Tracking);
        Assert.True(log.Contains("Trackable Outer found"));
        Assert.Equal(logged, log.Contains("Trackable Outer lost"));
    }

    [Fact]
    public void ActiveOnTrackFollowsTheNearestEventsAndLeavesOrphansAlone()
    {
        var follower = new GameObject("Follower");
        follower.Transform.SetParent(inner.Transform);
        follower.AddComponent<GameObjectActiveOnTrack>();
        // Adding the component hides the object at once, with no frame in between, since the inner
        // events are not tracking yet.
        Assert.False(follower.ActiveSelf);
        inner.OnTrackingFound();
        Assert.True(follower.ActiveSelf);
        // The outer component is also an ancestor, but the follower listens to the nearest one, so
        // this loss must not hide it.
        outer.OnTrackingLost();
        Assert.True(follower.ActiveSelf);

        var orphan = new GameObject("Orphan");
        orphan.AddComponent<GameObjectActiveOnTrack>();
        // With no track events above it there is nothing to follow, and hiding the object would
        // leave it hidden for good.
        Assert.True(orphan.ActiveSelf);
    }

    [Fact]
    public void TheTestSwitchFiresFoundAndLost()
    {
        outer.enableTest = true;
        outer.isTrackingTest = true;
        // The test fields only take effect when a frame runs, unlike the status calls, which act
        // immediately.
        host.Step();
        Assert.True(outer.Tracking);
        outer.isTrackingTest = false;
        host.Step();
        Assert.False(outer.Tracking);
    }
}
