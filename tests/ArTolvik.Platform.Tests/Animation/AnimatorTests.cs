/*
 * Exercises the Animator's state machine, layers, clip events, curves, glTF import and inverse
 * kinematics without a window. A typical test builds a controller in code, attaches it with
 * Character, and then alternates between changing parameters and stepping the headless host,
 * because the animator's results are read after frames have run. Poses are read back from
 * transforms, so most clips hold a constant position whose X value tells which state, or what mix
 * of states, is playing.
 */
using System.Numerics;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Logging;
using SharpGLTF.Schema2;
using AnimationEvent = ArTolvik.Platform.Animation.AnimationEvent;

namespace ArTolvik.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Both keys have the same value, so the X position stays put however far the clip has run and
    /// reveals just the blend. The empty path means the animator's own object.
    /// </summary>
    private static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true) =>
        new AnimationClip(name) { Loop = loop, Length = length }
            .AddPositionKeys("", new[] { 0f, length }, new[] { new Vector3(x, 0, 0), new Vector3(x, 0, 0) });

    /// <summary>
    /// Needs the host to exist already, which the field initialiser sees to. Returns the object
    /// too, because poses are checked on its transform.
    /// </summary>
    private static (Animator, GameObject) Character(AnimatorController controller)
    {
        var go = new GameObject("character");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, go);
    }

    [Fact]
    public void A_trigger_starts_the_transition_and_after_the_blend_the_new_state_is_reported()
    {
        var c = new AnimatorController().AddParameter("happy", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", Hold("idle", 0f));
        var happy = layer.AddState("Happy", Hold("happy", 1f));
        // Both directions listen to the same trigger. If the first transition did not use it up,
        // the character would swing straight back to Idle.
        idle.AddTransition(happy).If("happy").WithDuration(0.25f);
        happy.AddTransition(idle).If("happy").WithDuration(0.25f);
        var (animator, go) = Character(c);

        host.Step(5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(animator.IsInTransition(0));

        animator.SetTrigger("happy");
        host.Step(6);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Happy"));
        // During a blend the source still counts as the current state and the target is reported
        // as the next one.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // With 1/60 s frames, six of them are 0.1 s of a 0.25 s blend from 0 to 1, so X is near
        // 0.4. The wide range only asks for a real mixture.
        Assert.InRange(go.Transform.LocalPosition.X, 0.2f, 0.8f);

        // Together with the frames already run this exceeds the blend time, so the transition must
        // be finished.
        host.StepSeconds(0.25f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Happy"));
        Assert.Equal(Animator.StringToHash("Happy"), info.ShortNameHash);
        Assert.False(animator.IsInTransition(0));
        Assert.False(animator.GetNextAnimatorStateInfo(0).IsValid);
        Assert.Equal(1f, go.Transform.LocalPosition.X, 4);

        // The trigger was used up by the first transition, so the way back is not taken.
        host.Step(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Happy"));
    }

    [Fact]
    public void Bools_exit_times_and_normalised_time_of_a_looping_state()
    {
        var c = new AnimatorController().AddParameter("jump", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle");
        var jump = layer.AddState("JumpLoop", Hold("jump", 0f, 0.5f));
        var land = layer.AddState("Land");
        idle.AddTransition(jump).If("jump").WithDuration(0f);
        // Leaving takes both conditions: "jump" must be off and the cycle must have reached 0.9.
        jump.AddTransition(land).IfNot("jump").WithExitTime(0.9f).WithDuration(0f);
        var (animator, _) = Character(c);

        animator.SetBool("jump", true);
        Assert.True(animator.GetBool("jump"));
        host.StepSeconds(1.25f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("JumpLoop"));
        // 1.25 s of a 0.5 s clip is 2.5 cycles. The whole part counts finished loops and the
        // fraction is the place within the current one.
        Assert.InRange(info.NormalizedTime, 2.3f, 2.6f);
        Assert.Equal(2, (int)MathF.Floor(info.NormalizedTime));

        animator.SetBool("jump", false);
        // At 1/60 s a frame this moves the time from about 2.5 to 2.57, short of the exit at 2.9,
        // so the state must hold. The half second that follows is a full cycle and is bound to
        // pass it.
        host.Step(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("JumpLoop"));
        host.StepSeconds(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Land"));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    public void A_looping_states_exit_time_is_reached_even_when_frames_step_over_it(float dt)
    {
        // With 0.05 s frames of a 0.5 s cycle the time falls on tenths and never inside [0.95, 1).
        var c = new AnimatorController().AddParameter("jump", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle");
        var jump = layer.AddState("JumpLoop", Hold("jump", 0f, 0.5f));
        var land = layer.AddState("Land");
        idle.AddTransition(jump).If("jump").WithDuration(0f);
        jump.AddTransition(land).IfNot("jump").WithExitTime(0.95f).WithDuration(0f);
        var (animator, _) = Character(c);
        animator.SetBool("jump", true);
        // 0.6 s is 1.2 cycles, so the first exit point at 0.95 goes by while "jump" still blocks
        // it and the next is 1.95. With 0.2 s frames the time then goes 1.6, 2.0 and jumps over
        // that point.
        host.StepSeconds(0.6f, dt);
        animator.SetBool("jump", false);
        var left = 0f;
        // The limit of three cycles makes a missed exit fail the assertion below instead of
        // looping for ever.
        while (left < 1.5f && !animator.GetCurrentAnimatorStateInfo(0).IsName("Land"))
        {
            host.Step(1, dt);
            left += dt;
        }
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Land"), "the exit was never taken");
        // Taken at the first end of a cycle after "jump" went, not a cycle later.
        Assert.InRange(left, 0f, 0.5f + dt);
    }

    /// <summary>
    /// Notes the function and state of each event in order of arrival. It sits on the animator's
    /// own object, where the animator delivers events to components with this interface.
    /// </summary>
    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<string> Names = new();
        public void OnAnimationEvent(AnimationEvent e) => Names.Add($"{e.FunctionName}@{e.StateName}");
    }

    [Fact]
    public void Clip_events_fire_at_their_times_every_cycle()
    {
        // In 1.05 s the events fall at 0, 0.4, 0.5, 0.9 and 1.0 s, which makes five. The one at
        // time 0 must fire on entering the state as well as at each restart.
        var clip = Hold("hammer", 0f, 0.5f).AddEvent(0f, "AnimationStarted").AddEvent(0.4f, "HammerAnimationEnded");
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Swing", clip);
        var (animator, go) = Character(c);
        var log = go.AddComponent<EventLog>();
        var seen = new List<string>();
        // The second way to hear events; it must report the same five as the component does.
        animator.EventFired += e => seen.Add(e.FunctionName);

        host.StepSeconds(1.05f);

        Assert.Equal(new[] { "AnimationStarted@Swing", "HammerAnimationEnded@Swing", "AnimationStarted@Swing", "HammerAnimationEnded@Swing", "AnimationStarted@Swing" }, log.Names);
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void An_upper_layer_overrides_by_its_weight_and_speed_scales_time()
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Base", Hold("base", 0f).AddScaleKeys("", new[] { 0f }, new[] { new Vector3(3f) }));
        var upper = c.AddLayer("Upper");
        // Half of the way from the base layer's 0 to this layer's 2 gives X = 1, and full weight
        // later gives 2.
        upper.DefaultWeight = 0.5f;
        upper.AddState("Wave", Hold("wave", 2f));
        var (animator, go) = Character(c);

        host.Step(1);
        Assert.Equal(1f, go.Transform.LocalPosition.X, 4);
        // What the upper layer does not animate keeps the base layer's value.
        Assert.Equal(new Vector3(3f), go.Transform.LocalScale);
        animator.SetLayerWeight(1, 1f);
        host.Step(1);
        Assert.Equal(2f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(1, animator.GetLayerIndex("Upper"));

        animator.Speed = 2f;
        var before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        host.StepSeconds(0.5f);
        // At double speed, half a second plays one whole second of the 1 s clip, which is exactly
        // one more cycle.
        Assert.Equal(before + 1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_logged_not_thrown()
    {
        var sink = new MemoryLogSink();
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // if an assertion fails.
        Log.AddSink(sink);
        try
        {
            var c = new AnimatorController();
            c.AddLayer("Base Layer").AddState("Idle");
            var (animator, _) = Character(c);
            animator.SetTrigger("score");
            animator.Play("Nowhere");
            // Reading an unknown parameter falls back to false rather than throwing.
            Assert.False(animator.GetBool("score"));
            Assert.True(sink.Contains("Parameter 'score' does not exist."));
            Assert.True(sink.Contains("State 'Nowhere' could not be found."));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Curves_on_single_components_and_nested_paths()
    {
        // A curve names one component, so the others must keep what the transform already has. The
        // head's X of 5 is set below to prove that.
        var clip = new AnimationClip("bob") { Length = 1f }
            .SetCurve("body/head", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 2))
            .SetCurve("body/head", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90));
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Bob", clip);
        var (_, go) = Character(c);
        // The children are made after the controller was assigned, so the path "body/head" has to
        // be resolved when the animator runs, not on assignment.
        var body = new GameObject("body");
        body.Transform.SetParent(go.Transform, false);
        var head = new GameObject("head");
        head.Transform.SetParent(body.Transform, false);
        head.Transform.LocalPosition = new Vector3(5, 0, 0);

        host.StepSeconds(0.5f);

        // Halfway through the clip Y is 1 and the angle is 45 degrees, while X is untouched.
        Assert.Equal(5f, head.Transform.LocalPosition.X, 4);
        Assert.InRange(head.Transform.LocalPosition.Y, 0.95f, 1.05f);
        Assert.InRange(head.Transform.LocalEulerAngles.Y, 43f, 47f);
    }

    [Fact]
    public void Gltf_node_animations_become_clips_with_node_paths()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("scene");
        var root = scene.CreateNode("Armature");
        var arm = root.CreateNode("arm");
        var anim = model.CreateAnimation("Wave");
        anim.CreateTranslationChannel(arm, new Dictionary<float, Vector3> { [0f] = Vector3.Zero, [2f] = new Vector3(0, 4, 0) });
        anim.CreateRotationChannel(arm, new Dictionary<float, Quaternion> { [0f] = Quaternion.Identity, [2f] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) });
        var glb = model.WriteGLB().ToArray();

        var clips = GltfAnimationLoader.Load(new ArTolvik.Platform.Assets.ModelAsset(glb));

        var clip = Assert.Single(clips);
        Assert.Equal("Wave", clip.Name);
        Assert.Equal(2f, clip.Length, 4);
        // A track's path joins the node names from the scene root down with slashes, so the
        // objects built below must use the same names and nesting to be found.
        Assert.All(clip.Tracks, t => Assert.Equal("Armature/arm", t.Path));

        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Wave", clip);
        var (_, go) = Character(c);
        var armature = new GameObject("Armature");
        armature.Transform.SetParent(go.Transform, false);
        var armObject = new GameObject("arm");
        armObject.Transform.SetParent(armature.Transform, false);
        host.StepSeconds(1f);
        // One second is the middle of the 2 s clip: the translation has reached 2 of 4, and 45 of
        // the 90 degrees, turned the other way, reads as 315.
        Assert.InRange(armObject.Transform.LocalPosition.Y, 1.9f, 2.1f);
        // A turn about glTF's Z is the opposite turn in the engine's mirrored, left-handed space.
        Assert.InRange(armObject.Transform.LocalEulerAngles.Z, 313f, 317f);
        // Load also takes a ModelAsset, so the cast is needed to choose the byte array overload.
        Assert.Throws<ArgumentNullException>(() => GltfAnimationLoader.Load((byte[])null!));
    }

    /// <summary>
    /// Sets the right hand's goal anew whenever the animator calls back, from fields the tests
    /// change between frames. It must be on the same object as the Animator, which it looks up
    /// without a null check.
    /// </summary>
    private sealed class Reach : Component, IAnimatorIKListener
    {
        public Vector3 Target;
        public float Weight = 1f;
        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, Weight);
            a.SetIKPosition(AvatarIKGoal.RightHand, Target);
        }
    }

    [Fact]
    public void The_hand_reaches_its_goal_by_the_IK_weight_and_the_head_looks_at_a_point()
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Idle");
        var (animator, go) = Character(c);
        var shoulder = new GameObject("shoulder");
        shoulder.Transform.SetParent(go.Transform, false);
        var elbow = new GameObject("elbow");
        elbow.Transform.SetParent(shoulder.Transform, false);
        elbow.Transform.LocalPosition = new Vector3(0, 1, 0);
        // No code hands this bone to the animator. It is found by name, here with a rig prefix and
        // in the next test without one.
        var hand = new GameObject("mixamorig:RightHand");
        hand.Transform.SetParent(elbow.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.1f, 1, 0);
        var reach = go.AddComponent<Reach>();
        // The target is about 1.45 units from the shoulder and the arm is about 2 long, so it can
        // be reached by bending the elbow.
        reach.Target = new Vector3(1, 1, 0.3f);
        var head = new GameObject("head");
        head.Transform.SetParent(go.Transform, false);
        animator.LookAtBone = head.Transform;
        animator.SetLookAtWeight(1f);
        // Straight behind the head, the hardest case for a look-at: a half turn, where the axis to
        // turn about is not determined by the two directions.
        animator.SetLookAtPosition(new Vector3(0, 0, -5));

        host.Step(1);

        Assert.True(Vector3.Distance(hand.Transform.Position, reach.Target) < 1e-3f, $"hand at {hand.Transform.Position}");
        Assert.True(Vector3.Distance(head.Transform.Forward, -Vector3.UnitZ) < 1e-3f);

        reach.Weight = 0f;
        // No clip animates these joints, so the test puts them back itself. With zero weight the
        // solver must then leave the hand exactly at the sum of the two offsets.
        shoulder.Transform.LocalRotation = Quaternion.Identity;
        elbow.Transform.LocalRotation = Quaternion.Identity;
        host.Step(1);
        Assert.Equal(new Vector3(0.1f, 2, 0), hand.Transform.Position);
    }

    [Theory]
    [InlineData(new[] { 1f, 1f, 1f, 0f })]
    [InlineData(new[] { 0.25f, 0.5f, 1f, 0.5f, 0f })]
    [InlineData(new[] { 1f, 0.3f, 0.3f, 0.3f, 0f })]
    public void A_reach_solves_from_the_animated_pose_each_frame_and_falls_back_when_its_weight_drops(float[] weights)
    {
        var c = new AnimatorController();
        c.AddLayer("Base Layer").AddState("Idle");
        var (_, go) = Character(c);
        var shoulder = new GameObject("shoulder");
        shoulder.Transform.SetParent(go.Transform, false);
        var elbow = new GameObject("elbow");
        elbow.Transform.SetParent(shoulder.Transform, false);
        // The elbow is pushed slightly forwards and the hand back by the same amount, so the arm
        // hangs almost straight with a small bend and the hand rests at (0, -2, 0).
        elbow.Transform.LocalPosition = new Vector3(0, -1, 0.05f);
        var hand = new GameObject("RightHand");
        hand.Transform.SetParent(elbow.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0, -1, -0.05f);
        // Taken before the first frame, so it is the pose without any influence from the solver.
        var rest = hand.Transform.Position;
        var reach = go.AddComponent<Reach>();
        reach.Target = new Vector3(0.6f, 1.2f, 0.2f);

        // Keyed by weight, which is reliable because repeated weights in a row are the same
        // literal. The second row returns to 0.5 after a full reach, so a result that depended on
        // the previous frame would show.
        var seen = new Dictionary<float, Vector3>();
        foreach (var w in weights)
        {
            reach.Weight = w;
            host.Step(1);
            // The same weight gives the same hand, whatever came before: nothing piles up frame on frame.
            if (seen.TryGetValue(w, out var before))
                Assert.True(Vector3.Distance(before, hand.Transform.Position) < 1e-4f, $"weight {w}: {hand.Transform.Position} after {before}");
            seen[w] = hand.Transform.Position;
            if (w == 1f) Assert.True(Vector3.Distance(hand.Transform.Position, reach.Target) < 1e-3f, $"hand at {hand.Transform.Position}");
        }
        // Each row ends with weight 0. The joints are not reset by hand here, so the animator
        // itself must have brought back the pose from before the reach.
        Assert.True(Vector3.Distance(hand.Transform.Position, rest) < 1e-4f, $"hand at {hand.Transform.Position}, rest {rest}");
    }
}
