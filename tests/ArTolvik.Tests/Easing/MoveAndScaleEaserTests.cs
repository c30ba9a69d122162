/*
 * Checks the two easer components on a headless host, where stepping frames of 0.125 s updates the
 * components on a game object. MoveEaser begins by itself in its first frame and follows real
 * time, while the ScaleEaser tests call StartAnimation themselves. Star builds a scale easer whose
 * callbacks log the frame they ran in, so the tests can pin order and timing as well as the
 * resulting scale.
 */
using System.Numerics;
using ArTolvik.Easing;
using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Tests.Easing;

public sealed class MoveAndScaleEaserTests : IDisposable
{
    private const float Dt = 0.125f;
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private (ScaleEaser Easer, List<string> Calls) Star(float delay, float time)
    {
        var calls = new List<string>();
        var easer = new GameObject("star").AddComponent<ScaleEaser>();
        easer.startScale = Vector3.Zero;
        easer.endScale = Vector3.One;
        easer.delay = delay;
        easer.scaleTime = time;
        easer.onStartDelegate = () => calls.Add($"start@{Time.FrameCount}");
        easer.onCompleteDelegate = () => calls.Add($"complete@{Time.FrameCount}");
        return (easer, calls);
    }

    [Fact]
    public void MoveEaserSlidesToItsDestinationWhenItStartsEvenWithTimeStopped()
    {
        var go = new GameObject("mover");
        go.Transform.LocalPosition = new Vector3(1, 0, 0);
        var mover = go.AddComponent<MoveEaser>();
        mover.destination = new Vector3(3, 0, 0);
        mover.moveTime = 1f;
        host.Engine.TimeScale = 0f;
        host.Step(1, Dt); // Start runs here
        host.Step(4, Dt);
        // Half of the one second has passed, so x is 1 + (3 - 1) / 2 = 2. No curve is set, so this
        // also relies on the default one being half way at half time.
        Assert.Equal(2f, go.Transform.LocalPosition.X, 4);
        host.Step(5, Dt);
        Assert.Equal(new Vector3(3, 0, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void MoveEaserRestartsFromWhereTheObjectStands()
    {
        var go = new GameObject("mover");
        var mover = go.AddComponent<MoveEaser>();
        mover.destination = new Vector3(0, 4, 0);
        mover.moveTime = 1f;
        mover.moveAnimationType = EaseType.Linear;
        host.Step(5, Dt);
        Assert.Equal(2f, go.Transform.LocalPosition.Y, 4);
        // Restarting takes the current position, y = 2, as the new start. Half of the way from 2
        // to 4 is 3; a restart from the origin would be at 2 again.
        mover.StartAnimation();
        host.Step(4, Dt);
        Assert.Equal(3f, go.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void DelayedGrowthKeepsTheStartScaleThenCallsStartOnce()
    {
        var (easer, calls) = Star(delay: 0.375f, time: 0.5f);
        host.Step(1, Dt);
        easer.StartAnimation();
        host.Step(3, Dt);
        Assert.Equal(Vector3.Zero, easer.Transform.LocalScale);
        Assert.Empty(calls);
        // Started after frame 1, the motion is 0.5 s old in frame 5. Less the delay of 0.375 s
        // that leaves 0.125 of 0.5 s, a quarter. In frame 4 the delay had just run out, and
        // neither the scale nor the callback had moved yet.
        host.Step(1, Dt);
        Assert.Equal(0.25f, easer.Transform.LocalScale.X, 4);
        Assert.Equal(new[] { "start@5" }, calls);
        host.Step(4, Dt);
        Assert.Equal(Vector3.One, easer.Transform.LocalScale);
        Assert.Equal(new[] { "start@5", "complete@9" }, calls);
    }

    [Fact]
    public void ZeroTimeGrowthJumpsAfterTheDelayWithoutStartCallback()
    {
        var (easer, calls) = Star(delay: 0.25f, time: 0f);
        host.Step(1, Dt);
        easer.StartAnimation();
        host.Step(2, Dt);
        Assert.Equal(Vector3.Zero, easer.Transform.LocalScale);
        host.Step(1, Dt);
        Assert.Equal(Vector3.One, easer.Transform.LocalScale);
        Assert.Empty(calls);
        // Completion is reported in the frame after the end scale is shown, here frame 5 after
        // frame 4. The start callback is skipped, so a caller cannot count on it being paired with
        // completion.
        host.Step(1, Dt);
        Assert.Equal(new[] { "complete@5" }, calls);
    }

    [Fact]
    public void StartAnimationOnAnInactiveObjectDoesNothing()
    {
        var (easer, calls) = Star(delay: 0f, time: 0.25f);
        easer.Transform.LocalScale = new Vector3(2, 2, 2);
        easer.GameObject.SetActive(false);
        easer.StartAnimation();
        host.Step(10, Dt);
        Assert.Equal(new Vector3(2, 2, 2), easer.Transform.LocalScale);
        Assert.Empty(calls);
    }

    [Fact]
    public void TheConfiguredCurveIsTheOneInEffect()
    {
        var (easer, _) = Star(delay: 0f, time: 1f);
        easer.scaleAnimationType = EaseType.QuadEaseIn;
        easer.StartAnimation();
        host.Step(4, Dt);
        Assert.Equal(0.25f, easer.Transform.LocalScale.X, 4);
        Assert.Equal(EaseType.QuadEaseIn, easer.scaleEaser.EasingMethodType);
    }

    [Fact]
    public void RestartingAGrowthInProgressCompletesOnlyOnce()
    {
        var (easer, calls) = Star(delay: 0f, time: 0.5f);
        easer.StartAnimation();
        host.Step(2, Dt);
        // The restart comes halfway through the first run of 0.5 s. The ten frames after it are
        // 1.25 s, enough for both runs to end, so a leftover first run would add a second
        // completion.
        easer.StartAnimation();
        host.Step(10, Dt);
        Assert.Single(calls, c => c.StartsWith("complete"));
    }
}
