/*
 * Assigning Controller copies its parameters and creates one LayerRun per layer. Each frame
 * LateUpdate calls Evaluate, which for each layer picks a transition, advances the state times,
 * fires the clip events passed and samples the clips into a pose. The layers' poses are blended,
 * applied to the transforms, and then corrected by IK and look-at. Play, CrossFade and the setters
 * only change stored values, which the next Evaluate turns into movement. Parameters are shared by
 * all layers, and layers run in index order.
 */
using System.Numerics;

namespace ArTolvik.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on an object: parameters set by scripts choose
/// transitions between states, whose clips move the object and its descendants. The state machine
/// advances once per frame after the scripts' updates, so what a script sets in its update shows in
/// the same frame and what it reads was decided in the previous one.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// What one animator needs to play one layer, kept apart from the controller's own layer
    /// object. A non-null Next means a blend is running, and only then do NextTime, Elapsed and
    /// Duration count. CurrentTime and NextTime are measured in cycles (2.25 is a quarter into the
    /// third), Elapsed and Duration in seconds. The Fresh flags mark a state whose time has not
    /// been advanced yet.
    /// </summary>
    private sealed class LayerRun
    {
        public required AnimatorControllerLayer Layer;
        public float Weight;
        public AnimatorState? Current;
        public float CurrentTime;
        public bool CurrentFresh;
        public AnimatorState? Next;
        public float NextTime;
        public bool NextFresh;
        public float Elapsed;
        public float Duration;
        /// <summary>The current state's time when its transitions were last looked at; NaN in its first frame.</summary>
        public float CheckedTime = float.NaN;
    }

    /// <summary>
    /// One limb's target and bones. The bones come from SetIKChain or, when no end bone is set,
    /// from one search by name in FindLimb.
    /// </summary>
    private sealed class IKGoal
    {
        public float PositionWeight;
        public float RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Transform? Upper;
        public Transform? Lower;
        public Transform? End;
        public bool Searched;

        // What the limb held before the last solve and what the solve left, so the next frame starts from
        // the animated pose instead of bending an already bent limb again.
        public Quaternion UpperBefore, LowerBefore, EndBefore;
        public Quaternion UpperAfter, LowerAfter, EndAfter;
        public bool Solved;
    }

    private AnimatorController? controller;
    /// <summary>
    /// Each value is a float whatever its type: bools and triggers are 0 or 1, and whole numbers
    /// are exact up to 16,777,216.
    /// </summary>
    private readonly Dictionary<string, (AnimatorParameterType Type, float Value)> parameters = new(StringComparer.Ordinal);
    private readonly List<LayerRun> layers = new();
    private readonly Dictionary<string, Transform?> pathCache = new(StringComparer.Ordinal);
    /// <summary>
    /// The pose of each transform as it was when BindPose was first asked for it. Keys are compared
    /// by reference, so two transforms are never taken for the same one.
    /// </summary>
    private readonly Dictionary<Transform, PoseValue> bindPose = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AvatarIKGoal, IKGoal> ikGoals = new();
    /// <summary>
    /// Warnings already logged, by their full text. Rebuild does not clear it, so a new controller
    /// does not repeat them.
    /// </summary>
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private Pose? finalPose;
    private Pose? layerPose;
    private Pose? nextPose;
    private float lookAtWeight;
    private Vector3 lookAtPosition;

    public AnimatorController? Controller
    {
        get => controller;
        // Assigning restarts everything, even with the same controller: parameters return to their
        // defaults and layers to their default states.
        set
        {
            controller = value;
            Rebuild();
        }
    }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Runs on real time, so that it keeps moving while the game is paused (time scale 0).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The head (or any bone) that <see cref="SetLookAtPosition"/> turns.</summary>
    public Transform? LookAtBone { get; set; }

    /// <summary>Raised for every clip event that fires, after the receivers on the object.</summary>
    public event Action<AnimationEvent>? EventFired;

    public int LayerCount => layers.Count;

    public bool IsInitialized => controller is not null;

    // A controller's states play clips (loops included) as long as the animator runs.
    protected internal override bool KeepsFramesRunning => controller is not null && Speed != 0;

    /// <summary>A stable 32-bit hash of a state or parameter name (FNV-1a over UTF-16 units).</summary>
    public static int StringToHash(string name)
    {
        // The multiplications are meant to wrap, and the final cast turns large values negative;
        // in a checked context both could throw.
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                // The low byte of each UTF-16 unit goes in before the high one, so the result does
                // not depend on the machine's byte order. Unlike string.GetHashCode, it is the
                // same in every process.
                h = (h ^ (byte)ch) * 16777619u;
                h = (h ^ (byte)(ch >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }

    // ---- parameters -----------------------------------------------------------------------------

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(name);

    public int GetInteger(string name) => (int)Get(name);

    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>
    /// An unknown name or a wrong type changes nothing and logs a warning once, so a script may
    /// call a setter every frame without flooding the log.
    /// </summary>
    private void Set(string name, float value, AnimatorParameterType type)
    {
        if (!parameters.TryGetValue(name, out var p))
        {
            WarnOnce($"Parameter '{name}' does not exist.");
            return;
        }
        // Types must match, except that Bool and Trigger accept each other's setters because both
        // hold 0 or 1.
        if (p.Type != type && !(p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger))
        {
            WarnOnce($"Parameter '{name}' is a {p.Type}, not a {type}.");
            return;
        }
        if (p.Type == AnimatorParameterType.Int) value = MathF.Truncate(value);
        // The declared type is kept, not the caller's: a trigger set through SetBool is still a
        // trigger and is cleared when a transition uses it.
        parameters[name] = (p.Type, value);
    }

    private float Get(string name)
    {
        if (parameters.TryGetValue(name, out var p)) return p.Value;
        WarnOnce($"Parameter '{name}' does not exist.");
        return 0f;
    }

    private void WarnOnce(string text)
    {
        if (warned.Add(text)) Log.Warning($"{text} (animator on '{Name}')");
    }

    // ---- layers and states ----------------------------------------------------------------------

    public string GetLayerName(int layerIndex) => Run(layerIndex)?.Layer.Name ?? string.Empty;

    /// <summary>
    /// Gives -1 for an unknown name, which Run treats like any index out of range.
    /// </summary>
    public int GetLayerIndex(string layerName) => layers.FindIndex(l => l.Layer.Name == layerName);

    /// <summary>
    /// Layer 0 reports 1 whatever weight is stored, because Evaluate copies its pose without using
    /// a weight.
    /// </summary>
    public float GetLayerWeight(int layerIndex) => layerIndex == 0 ? 1f : Run(layerIndex)?.Weight ?? 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (Run(layerIndex) is { } l) l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Run(layerIndex);
        return l?.Current is { } s ? Info(s, l.CurrentTime) : default;
    }

    /// <summary>The state being blended in; an empty info when no transition runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Run(layerIndex);
        return l?.Next is { } s ? Info(s, l.NextTime) : default;
    }

    public bool IsInTransition(int layerIndex) => Run(layerIndex)?.Next is not null;

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string stateName, int layerIndex = 0, float normalizedTime = 0f)
    {
        var l = Run(layerIndex);
        var s = l?.Layer.FindState(stateName);
        if (l is null || s is null)
        {
            WarnOnce($"State '{stateName}' could not be found.");
            return;
        }
        // Replaces the state and drops a running blend. The fresh mark lets an event exactly at
        // the start time fire, and the NaN keeps the exit time check from comparing with the
        // previous state's time.
        l.Current = s;
        l.CurrentTime = normalizedTime;
        l.CurrentFresh = true;
        l.CheckedTime = float.NaN;
        l.Next = null;
    }

    /// <summary>Blends from whatever plays into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layerIndex = 0, float normalizedTime = 0f)
    {
        var l = Run(layerIndex);
        var s = l?.Layer.FindState(stateName);
        if (l is null || s is null)
        {
            WarnOnce($"State '{stateName}' could not be found.");
            return;
        }
        // With nothing to blend from, or no time to blend in, this is a plain jump. Otherwise the
        // current state stays current, and a blend already running is replaced by the new one.
        if (l.Current is null || seconds <= 0)
        {
            Play(stateName, layerIndex, normalizedTime);
            return;
        }
        Begin(l, s, seconds, normalizedTime);
    }

    /// <summary>
    /// Returns null for an index out of range, which lets the public queries answer with empty
    /// values instead of throwing.
    /// </summary>
    private LayerRun? Run(int index) => index >= 0 && index < layers.Count ? layers[index] : null;

    private static AnimatorStateInfo Info(AnimatorState s, float t) =>
        new(s.Name, s.NameHash, t, s.CycleLength, s.Speed, s.Loops);

    /// <summary>
    /// Takes a copy of the parameter list and the layer list. Parameters or layers added to the
    /// controller later are seen only after it is assigned again. Parameter values live here, so
    /// two animators with one controller do not affect each other.
    /// </summary>
    private void Rebuild()
    {
        parameters.Clear();
        layers.Clear();
        pathCache.Clear();
        if (controller is null) return;
        foreach (var p in controller.Parameters) parameters[p.Name] = (p.Type, p.DefaultValue);
        for (var i = 0; i < controller.Layers.Count; i++)
        {
            var layer = controller.Layers[i];
            layers.Add(new LayerRun
            {
                Layer = layer,
                Weight = i == 0 ? 1f : layer.DefaultWeight,
                Current = layer.DefaultState,
                CurrentFresh = true,
            });
        }
    }

    // ---- IK ----------------------------------------------------------------------------------

    /// <summary>The bones a goal moves: upper and lower limb and the end (hand or foot).</summary>
    public void SetIKChain(AvatarIKGoal goal, Transform upper, Transform lower, Transform end)
    {
        var g = Goal(goal);
        g.Upper = upper;
        g.Lower = lower;
        g.End = end;
    }

    /// <summary>Uses the end bone's parent and grandparent as the limb.</summary>
    public void SetIKBone(AvatarIKGoal goal, Transform end)
    {
        var lower = end.Parent ?? throw new ArgumentException("the end bone needs a parent and a grandparent", nameof(end));
        var upper = lower.Parent ?? throw new ArgumentException("the end bone needs a parent and a grandparent", nameof(end));
        SetIKChain(goal, upper, lower, end);
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => Goal(goal).PositionWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => Goal(goal).RotationWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => Goal(goal).Position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => Goal(goal).Rotation = rotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => Goal(goal).PositionWeight;

    public void SetLookAtWeight(float weight) => lookAtWeight = Math.Clamp(weight, 0f, 1f);

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    /// <summary>
    /// Creates the goal on first use, even from a getter. RunIK then visits it each frame and
    /// searches for its limb if no end bone is set.
    /// </summary>
    private IKGoal Goal(AvatarIKGoal goal)
    {
        if (!ikGoals.TryGetValue(goal, out var g)) ikGoals[goal] = g = new IKGoal();
        return g;
    }

    // ---- the frame ---------------------------------------------------------------------------

    protected internal override void LateUpdate() =>
        Evaluate(UseUnscaledTime ? ArTolvik.Platform.Time.UnscaledDeltaTime : ArTolvik.Platform.Time.DeltaTime);

    /// <summary>Advances the state machine and applies the pose (the engine calls this every frame).</summary>
    public void Evaluate(float deltaTime)
    {
        if (controller is null || layers.Count == 0) return;
        // A negative Speed gives 0, so the animator stands still instead of running backwards.
        // Blend time uses the same dt and slows down with Speed as well.
        var dt = MathF.Max(0f, deltaTime * Speed);
        // The three poses are created once and reused by later frames, so each must be cleared
        // before it is filled or bones from an earlier layer or frame would remain in it.
        finalPose ??= new Pose(BindPose);
        layerPose ??= new Pose(BindPose);
        nextPose ??= new Pose(BindPose);
        finalPose.Clear();

        for (var i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            // Stepping comes before sampling, so a transition taken now already shows in this
            // frame's pose. Clip events fire inside this call, before the new pose has reached the
            // transforms.
            StepLayer(l, dt);
            layerPose.Clear();
            if (l.Current is { } cur) Sample(cur, l.CurrentTime, layerPose);
            if (l.Next is { } next)
            {
                nextPose.Clear();
                Sample(next, l.NextTime, nextPose);
                // The share of the next state grows evenly with time: 0.1 s into a 0.25 s blend
                // gives 0.4. The test for zero avoids a division by zero.
                layerPose.BlendTowards(nextPose, l.Duration <= 0 ? 1f : Math.Clamp(l.Elapsed / l.Duration, 0f, 1f), missingIsRest: true);
            }
            if (i == 0) finalPose.CopyFrom(layerPose);
            else finalPose.BlendTowards(layerPose, l.Weight, missingIsRest: false);
        }
        // IK must follow, since it bends the bones from the animated pose that Apply has just
        // written.
        finalPose.Apply();
        RunIK();
    }

    /// <summary>
    /// Looks for a transition, then advances time. While a blend runs no other transition is looked
    /// for, so a trigger set meanwhile stays set until the blend has ended.
    /// </summary>
    private void StepLayer(LayerRun l, float dt)
    {
        l.Current ??= l.Layer.DefaultState;
        if (l.Current is null) return;

        if (l.Next is null)
        {
            var found = FindTransition(l);
            // Stored before Begin, because an immediate switch in Begin resets it to NaN for the
            // new state.
            l.CheckedTime = l.CurrentTime;
            if (found is { } f) Begin(l, f.State, f.Transition.Duration, f.Transition.Offset);
        }

        AdvanceState(l.Current, ref l.CurrentTime, ref l.CurrentFresh, dt);
        if (l.Next is null) return;
        AdvanceState(l.Next, ref l.NextTime, ref l.NextFresh, dt);
        l.Elapsed += dt;
        // The small tolerance ends the blend in the expected frame when the added frame times fall
        // just short of the duration through rounding.
        if (l.Elapsed + 1e-6f < l.Duration) return;
        l.Current = l.Next;
        l.CurrentTime = l.NextTime;
        // The state has already been advancing as Next, so it is no longer fresh; marking it so
        // could repeat an event that sits exactly at its present time.
        l.CurrentFresh = false;
        l.CheckedTime = float.NaN;
        l.Next = null;
    }

    private void Begin(LayerRun l, AnimatorState destination, float duration, float offset)
    {
        if (duration <= 0)
        {
            l.Current = destination;
            l.CurrentTime = offset;
            l.CurrentFresh = true;
            l.CheckedTime = float.NaN;
            l.Next = null;
            return;
        }
        l.Next = destination;
        l.NextTime = offset;
        l.NextFresh = true;
        l.Elapsed = 0;
        l.Duration = duration;
    }

    /// <summary>
    /// Any-state transitions come before the state's own. The first one that can be taken wins, and
    /// only its triggers are used up.
    /// </summary>
    private (AnimatorTransition Transition, AnimatorState State)? FindTransition(LayerRun l)
    {
        foreach (var t in l.Layer.AnyStateTransitions)
        {
            // Without this skip, an any-state condition that stays true would start the current
            // state again and again.
            if (t.Destination == l.Current!.Name) continue;
            if (TryTake(l, t) is { } s) return (t, s);
        }
        foreach (var t in l.Current!.Transitions)
            if (TryTake(l, t) is { } s) return (t, s);
        return null;
    }

    private AnimatorState? TryTake(LayerRun l, AnimatorTransition t)
    {
        if (t.HasExitTime)
        {
            var nt = l.CurrentTime;
            // A looping state offers its exit once per cycle, when the cycle passes the exit time: also when a long
            // frame stepped over the end of the cycle, which a look at the time alone would miss (maybe every cycle).
            var passed = !float.IsNaN(l.CheckedTime) && MathF.Floor(nt - t.ExitTime) > MathF.Floor(l.CheckedTime - t.ExitTime);
            // Example with an exit time of 0.9 in a looping state: the last look was at 0.85 and
            // the time is now 1.05. The fraction 0.05 is below 0.9, but floor(0.15) = 0 is greater
            // than floor(-0.05) = -1, so the exit counts as passed. Exit times of 1 or more, and
            // states that do not loop, compare the total time: 2.5 means after two and a half
            // cycles.
            var reached = l.Current!.Loops && t.ExitTime < 1f ? nt - MathF.Floor(nt) >= t.ExitTime || passed : nt >= t.ExitTime;
            if (!reached) return null;
        }
        else if (t.Conditions.Count == 0)
        {
            return null;
        }
        foreach (var c in t.Conditions)
            if (!Holds(c)) return null;
        var destination = l.Layer.FindState(t.Destination);
        if (destination is null)
        {
            WarnOnce($"State '{t.Destination}' could not be found.");
            return null;
        }
        // Triggers are cleared only here, when all conditions hold and the target exists, so a
        // failed attempt does not use them up. Layers later in the same frame already see the
        // cleared value.
        foreach (var c in t.Conditions)
            if (parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
                parameters[c.Parameter] = (p.Type, 0f);
        return destination;
    }

    private bool Holds(AnimatorCondition c)
    {
        // A condition on an unknown parameter fails in every mode, IfNot and NotEqual included.
        if (!parameters.TryGetValue(c.Parameter, out var p)) return false;
        return c.Mode switch
        {
            AnimatorConditionMode.If => p.Value != 0f,
            AnimatorConditionMode.IfNot => p.Value == 0f,
            AnimatorConditionMode.Greater => p.Value > c.Threshold,
            AnimatorConditionMode.Less => p.Value < c.Threshold,
            AnimatorConditionMode.Equals => p.Value == c.Threshold,
            AnimatorConditionMode.NotEqual => p.Value != c.Threshold,
            _ => false,
        };
    }

    private void AdvanceState(AnimatorState s, ref float normalizedTime, ref bool fresh, float dt)
    {
        // Events fire for times after "before" and up to the new time. Starting slightly earlier
        // in the first frame includes an event exactly at the start, such as one at time 0.
        var before = fresh ? normalizedTime - 1e-6f : normalizedTime;
        // The flag and the time are both written before events fire, so a handler that calls Play
        // is not overwritten when this method returns.
        fresh = false;
        // Seconds become cycles: 0.5 s at speed 1 in a cycle of 2 s adds 0.25.
        normalizedTime += dt * s.Speed / s.CycleLength;
        if (s.Clip is { Events.Count: > 0 } clip) FireEvents(s, clip, before, normalizedTime);
    }

    private void FireEvents(AnimatorState s, AnimationClip clip, float from, float to)
    {
        if (to <= from) return;
        var length = s.CycleLength;
        var firstCycle = (int)MathF.Floor(MathF.Max(0f, from));
        // A state that does not loop has only cycle 0. Once its time is past 1 the first cycle is
        // greater than the last, and nothing more fires.
        var lastCycle = s.Loops ? (int)MathF.Floor(to) : 0;
        for (var k = firstCycle; k <= lastCycle; k++)
        {
            foreach (var e in clip.Events)
            {
                var at = k + Math.Clamp(e.Time / length, 0f, 1f);
                // The range leaves out its start and includes its end, so frames that follow each
                // other neither repeat nor skip an event. Going from 0.9 to 1.2 in a loop, an
                // event at 0.95 of the cycle fires with k = 0 and one at 0.1 fires at 1.1 with k =
                // 1.
                if (at > from && at <= to) Raise(e with { StateName = s.Name });
            }
        }
    }

    private void Raise(AnimationEvent e)
    {
        foreach (var receiver in GameObject.GetComponents<IAnimationEventReceiver>())
        {
            // Each receiver has its own try, so one that throws is logged and the others, and the
            // rest of the frame, still run.
            try
            {
                receiver.OnAnimationEvent(e);
            }
            catch (Exception ex)
            {
                Log.Error($"animation event '{e.FunctionName}' on '{Name}' failed: {ex}");
            }
        }
        try
        {
            EventFired?.Invoke(e);
        }
        catch (Exception ex)
        {
            Log.Error($"animation event '{e.FunctionName}' on '{Name}' failed: {ex}");
        }
    }

    private void Sample(AnimatorState s, float normalizedTime, Pose into)
    {
        if (s.Clip is not { } clip) return;
        // Looping time keeps only its fraction, so 2.25 samples a quarter into the clip and
        // exactly 1 is the start again. Without looping, time past 1 holds the last pose.
        var cycle = s.Loops ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        clip.Sample(cycle * clip.Length, Resolve, into);
    }

    private Transform? Resolve(string path)
    {
        // Only a live transform is taken from the cache. A path that was not found, or whose
        // object was destroyed, is searched again, so an object added later is picked up.
        if (pathCache.TryGetValue(path, out var t) && t is { IsDestroyed: false }) return t;
        t = path.Length == 0 ? Transform : Transform.Find(path);
        pathCache[path] = t;
        return t;
    }

    private static readonly Dictionary<AvatarIKGoal, string[]> LimbNames = new()
    {
        [AvatarIKGoal.RightHand] = new[] { "righthand", "handr", "rhand", "handright" },
        [AvatarIKGoal.LeftHand] = new[] { "lefthand", "handl", "lhand", "handleft" },
        [AvatarIKGoal.RightFoot] = new[] { "rightfoot", "footr", "rfoot", "footright" },
        [AvatarIKGoal.LeftFoot] = new[] { "leftfoot", "footl", "lfoot", "footleft" },
    };

    /// <summary>Finds a limb end by the usual rig names ("RightHand", "hand.R", "mixamorig:RightHand").</summary>
    private void FindLimb(AvatarIKGoal goal, IKGoal g)
    {
        // Set before the search, so a rig without a matching bone is walked once and not every
        // frame.
        g.Searched = true;
        var names = LimbNames[goal];
        foreach (var t in Transform.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            // Reduces a name to lower-case letters and digits: "mixamorig:RightHand" becomes
            // "righthand" and "hand.R" becomes "handr", which are then compared with LimbNames.
            var key = new string(t.GameObject.Name.ToLowerInvariant().Replace("mixamorig", "").Where(char.IsLetterOrDigit).ToArray());
            if (!names.Contains(key) || t.Parent?.Parent is null) continue;
            SetIKChain(goal, t.Parent.Parent, t.Parent, t);
            return;
        }
    }

    /// <summary>
    /// Gives back the rotations a solve replaced, for each bone nothing else has turned since (a clip or a
    /// script that set the bone this frame wins): a weight that falls to zero lets the limb fall back.
    /// </summary>
    private static void UndoLastSolve(IKGoal g)
    {
        // Runs at most once per solve. The comparison is exact: a bone that still holds precisely
        // what the solve left was not written since, while any other value is newer and is kept.
        if (!g.Solved) return;
        g.Solved = false;
        if (g.End!.LocalRotation == g.EndAfter) g.End.LocalRotation = g.EndBefore;
        if (g.Lower!.LocalRotation == g.LowerAfter) g.Lower.LocalRotation = g.LowerBefore;
        if (g.Upper!.LocalRotation == g.UpperAfter) g.Upper.LocalRotation = g.UpperBefore;
    }

    private PoseValue BindPose(Transform t)
    {
        if (!bindPose.TryGetValue(t, out var v)) bindPose[t] = v = PoseValue.Of(t);
        return v;
    }

    private void RunIK()
    {
        var listeners = GameObject.GetComponents<IAnimatorIKListener>();
        // Leaves early when there is nothing to do. The look-at weight is read again further down
        // because a listener may set it in its callback.
        if (listeners.Length == 0 && ikGoals.Count == 0 && lookAtWeight <= 0) return;
        foreach (var listener in listeners)
        {
            try
            {
                listener.OnAnimatorIK(0);
            }
            catch (Exception e)
            {
                Log.Error($"IK callback on '{Name}' failed: {e}");
            }
        }
        // The listeners have finished by now. They may create goals through the setters, and
        // adding to the dictionary during this loop would make the enumeration throw.
        foreach (var (goal, g) in ikGoals)
        {
            if (g.End is null && !g.Searched) FindLimb(goal, g);
            if (g.Upper is null || g.Lower is null || g.End is null) continue;
            // Comes before the weight check, so a limb whose weights have dropped to zero is still
            // released, and before the rotations are saved, so the saved ones are not those of an
            // earlier solve.
            UndoLastSolve(g);
            if (g.PositionWeight <= 0 && g.RotationWeight <= 0) continue;
            g.UpperBefore = g.Upper.LocalRotation;
            g.LowerBefore = g.Lower.LocalRotation;
            g.EndBefore = g.End.LocalRotation;
            if (g.PositionWeight > 0) TwoBoneIK.Solve(g.Upper, g.Lower, g.End, g.Position, g.PositionWeight);
            // The end bone turns after the position solve, because turning the limb above it
            // carries it along and would spoil a rotation set earlier.
            if (g.RotationWeight > 0) g.End.Rotation = Quaternion.Slerp(g.End.Rotation, g.Rotation, g.RotationWeight);
            // Read back from the bones after both steps, so that UndoLastSolve compares with
            // exactly what they hold.
            g.UpperAfter = g.Upper.LocalRotation;
            g.LowerAfter = g.Lower.LocalRotation;
            g.EndAfter = g.End.LocalRotation;
            g.Solved = true;
        }
        if (lookAtWeight > 0 && LookAtBone is { } head) TwoBoneIK.LookAt(head, lookAtPosition, lookAtWeight);
    }
}
