/*
 * Checks when the frame loop runs a frame and when it also draws one, which are counted
 * separately. The constructor builds a canvas with one button and switches the host to drawing on
 * demand; each test lets the start-up frames settle, then measures a stretch of stepped time with
 * Over. Input, due timers, posted work and per-frame routines must wake the loop, while only a
 * changed picture may cause drawing. The probe components at the end supply those kinds of
 * activity.
 */
using System.Collections;
using System.Numerics;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Tests.Core;

/// <summary>The shared frame loop drawing on demand, on the headless host's stepped clock.</summary>
public sealed class RenderOnDemandTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly HeadlessInput input = new();
    private readonly List<string> clicks = new();
    private readonly Button button;

    public RenderOnDemandTests()
    {
        Input.Input.SetSource(host.Engine, input);
        Graphics.Attach(host.Engine, new NullRenderDevice());
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        canvas.Refresh();
        var rt = UiFactory.CreateRect("Button", canvas.Transform);
        // With anchors and pivot at zero, the position below is the button's corner. It covers 100
        // to 300 across and 100 to 180 up, so the click test's point (150, 140) falls inside.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(100, 100);
        rt.SizeDelta = new Vector2(200, 80);
        rt.GameObject.AddComponent<Image>();
        button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add("Button"));
        host.RenderOnDemand = true;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Frames run and drawn over the next <paramref name="seconds"/> of the stepped clock.</summary>
    private (long Run, long Drawn) Over(float seconds)
    {
        // Notes the counters first, so that frames from before the window are left out.
        var (run, drawn) = (host.FramesRun, host.FramesDrawn);
        host.StepSeconds(seconds);
        return (host.FramesRun - run, host.FramesDrawn - drawn);
    }

    [Fact]
    public void An_idle_screen_draws_nothing_and_runs_only_the_idle_timeout_frames()
    {
        host.StepSeconds(1);
        // The idle looks need not line up with the window, so the bound below allows one extra: 2
        // / 0.25 + 1 = 9.
        var (run, drawn) = Over(2);
        Assert.Equal(0, drawn);
        // One look every idle timeout (0.25 s) at most: 8 in two seconds, against 120 at full rate.
        Assert.InRange(run, 1, 2 / FrameHost.DefaultIdleTimeout + 1);
        Assert.Null(host.LastBusyReason);
    }

    [Theory]
    [InlineData(false, 120, 120)]
    [InlineData(true, 0, 0)]
    public void Without_on_demand_every_step_runs_and_draws(bool onDemand, long wantRun, long wantDrawn)
    {
        host.RenderOnDemand = onDemand;
        // Far longer than the test lasts, so no idle timeout falls due and the on-demand row can
        // expect exactly 0. Without on-demand, 2 s at 60 steps a second give 120.
        host.IdleTimeout = 100;
        host.StepSeconds(1);
        var (run, drawn) = Over(2);
        Assert.Equal(wantRun, run);
        Assert.Equal(wantDrawn, drawn);
    }

    [Fact]
    public void A_click_wakes_the_host_on_the_next_step_and_it_sleeps_again_after()
    {
        host.IdleTimeout = 100;
        host.StepSeconds(1);
        var asleep = host.FramesRun;
        host.StepSeconds(1);
        Assert.Equal(asleep, host.FramesRun);

        var at = new Vector2(150, 140);
        input.MovePointer(at);
        host.Step();
        // The pointer move alone accounts for exactly one frame.
        Assert.Equal(asleep + 1, host.FramesRun);
        input.PressPointer(at);
        // Press and release are stepped separately, so that each is seen in a frame of its own.
        host.Step();
        input.ReleasePointer(at);
        host.Step();
        Assert.Equal(new[] { "Button" }, clicks);
        Assert.True(host.FramesDrawn > 0, "the hovered and pressed button was drawn");

        // Once the button's colours settled, the host goes back to sleep.
        host.StepSeconds(2);
        var (run, drawn) = Over(2);
        Assert.Equal(0, run);
        Assert.Equal(0, drawn);
    }

    [Fact]
    public void A_timed_routine_wakes_the_host_when_it_is_due_and_not_before()
    {
        host.IdleTimeout = 100;
        var probe = new GameObject("Timer").AddComponent<TimerProbe>();
        host.StepSeconds(0.5f);
        var ranBefore = host.FramesRun;
        host.StepSeconds(0.9f); // until 1.4 s: the routine waits for 1.5 s
        // At 1.4 s the host has slept since the first check, which shows that waiting on a timer
        // does not need polling frames.
        Assert.Equal(ranBefore, host.FramesRun);
        Assert.Null(probe.ResumedAt);
        host.StepSeconds(0.2f);
        Assert.NotNull(probe.ResumedAt);
        // The wait begins when Start runs in the first frame, not at time zero, and ends on a
        // frame boundary. Two frames of slack put the upper limit near 1.533 s.
        Assert.InRange(probe.ResumedAt!.Value, 1.5, 1.5 + 2 * HeadlessHost.DefaultDelta);
        // The label it changed was drawn once; then sleep again.
        var (run, drawn) = Over(1);
        Assert.Equal(0, run);
        Assert.Equal(0, drawn);
    }

    [Fact]
    public void A_wake_from_another_thread_runs_a_frame_and_posted_work_with_it()
    {
        host.IdleTimeout = 100;
        host.StepSeconds(1);
        var asleep = host.FramesRun;
        var ran = false;
        // Waits until the other thread has posted, so the single step below is certain to find the
        // work.
        Task.Run(() => host.Engine.Dispatcher.Post(() => ran = true)).Wait();
        host.Step();
        Assert.True(ran);
        Assert.Equal(asleep + 1, host.FramesRun);
    }

    [Fact]
    public void A_routine_resumed_every_frame_keeps_frames_running_without_drawing_unchanged_pictures()
    {
        host.IdleTimeout = 100;
        var poll = new GameObject("Poll").AddComponent<PollProbe>();
        host.StepSeconds(1);
        var (run, drawn) = Over(1);
        Assert.Equal(60, run);
        Assert.Equal(0, drawn);
        // Names what kept the loop awake; the idle test expects null here.
        Assert.Equal("routine", host.LastBusyReason);
        // The routine reads the flag when it next resumes, so it needs another frame before it
        // ends and the host can sleep.
        poll.Stop = true;
        host.StepSeconds(0.5f);
        Assert.Equal(0, Over(1).Run);
    }

    [Fact]
    public void A_moving_picture_is_drawn_every_frame()
    {
        host.IdleTimeout = 100;
        // The target is assigned after the component is attached but before the first step, so it
        // is set by the time Update uses it.
        new GameObject("Mover").AddComponent<MoverProbe>().target = button.GetComponent<RectTransform>()!;
        host.StepSeconds(1);
        var (run, drawn) = Over(1);
        Assert.Equal(60, run);
        Assert.Equal(60, drawn);
    }

    private sealed class TimerProbe : Component
    {
        public double? ResumedAt;

        protected internal override void Start() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(1.5f);
            ResumedAt = Time.RealtimeSinceStartup;
            // Gives the host a changed picture to draw, after which it must fall asleep again.
            GameObject.Find("Button")!.GetComponent<Image>()!.Color = Color.Red;
        }
    }

    private sealed class PollProbe : Component
    {
        public bool Stop;

        protected internal override void Start() => StartRoutine(Poll());

        private IEnumerator Poll()
        {
            while (!Stop) yield return null;
        }
    }

    private sealed class MoverProbe : Component
    {
        public RectTransform target = null!;

        /// <summary>
        /// Shifts the button in each frame, so no two pictures are the same and every frame that
        /// runs must be drawn.
        /// </summary>
        protected internal override void Update() => target.AnchoredPosition += new Vector2(1, 0);
    }
}
