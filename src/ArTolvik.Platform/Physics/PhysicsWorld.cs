/*
 * Couples a Jitter2 world to the engine's transforms, colliders and rigid bodies. Frame time flows
 * through Tick and Advance into Simulate, which copies transforms into bodies, runs the solver,
 * writes dynamic poses back, finds trigger overlaps and then delivers the callbacks. Colliders and
 * bodies register through the Add methods, but shapes are built later, in SyncCollider, and
 * byShape leads from a shape back to its collider for queries, contacts and triggers. Queries sync
 * transforms first, so they see objects moved between steps. Pair tables kept from the previous
 * step turn raw overlaps and contacts into enter, stay and exit events.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ArTolvik.Platform.Physics;

/// <summary>
/// The physics simulation of one engine. It steps at a fixed rate, independent of the frame rate:
/// at the start of every frame the scaled frame time is added to an accumulator and as many fixed
/// steps run as fit. Stepping is single-threaded with the deterministic solver, so the same sequence
/// of steps from the same scene gives the same poses bit for bit.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// Keys are held weakly, so an entry does not keep its engine alive, even though the world
    /// stored as its value refers back to that engine.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, PhysicsWorld> Worlds = new();

    /// <summary>
    /// Length used for unbounded casts and as the cap for finite ones, so the tree is handed a
    /// finite distance.
    /// </summary>
    private const float InfiniteDistance = 1e7f;
    private const float ContactOffset = 0.01f;

    private readonly Engine engine;
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> rigidbodies = new();
    /// <summary>
    /// SyncCollider adds an entry when it attaches a shape and DetachShape removes it, so a shape
    /// found here belongs to a registered collider.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> byShape = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One row per layer, one bit per other layer. Ignoring layers 3 and 5 sets bit 5 in row 3 and
    /// bit 3 in row 5, so a lookup works in either order.
    /// </summary>
    private readonly uint[] ignoredLayers = new uint[32];
    /// <summary>
    /// Scratch list shared by OverlapSphere and FindTriggerPairs. It is cleared before a query
    /// fills it, and its contents must be used up before the next query runs.
    /// </summary>
    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly HashSet<JBody> warnedNonFinite = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Trigger tables swap before a new search and contact tables swap after dispatch. In both
    /// cases the previous table must survive until the events are sent, because exits are found by
    /// comparing the two.
    /// </summary>
    private Dictionary<long, TriggerPair> triggerPairs = new();
    private Dictionary<long, TriggerPair> previousTriggerPairs = new();
    private Dictionary<long, ContactPair> contactPairs = new();
    private Dictionary<long, ContactPair> previousContactPairs = new();
    /// <summary>
    /// Shared by colliders and rigid bodies. A collider that is removed and added again gets a new,
    /// higher id, which changes its place in sorted results and its pair keys.
    /// </summary>
    private int nextId = 1;
    private float accumulator;
    private bool stepping;

    private PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        // The filter already installed is kept as the inner one, so its own contact handling still
        // runs inside ContactFilter.
        world.NarrowPhaseFilter = new ContactFilter(this, world.NarrowPhaseFilter);
        engine.FrameStarted += Tick;
    }

    /// <summary>The world of an engine, created on first use.</summary>
    public static PhysicsWorld For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Worlds.GetValue(engine, static e => new PhysicsWorld(e));
    }

    /// <summary>The world of the current engine.</summary>
    public static PhysicsWorld Current =>
        For(Engine.Current ?? throw new InvalidOperationException("no running engine"));

    /// <summary>Seconds of simulated time per fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Upper bound of steps per frame, so a slow frame does not snowball into slower ones.</summary>
    public int MaximumStepsPerFrame { get; set; } = 8;

    /// <summary>When false the world only moves through <see cref="Simulate"/>.</summary>
    public bool AutoSimulation { get; set; } = true;

    /// <summary>Whether ray and sphere casts report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => rigidbodies.Count;

    /// <summary>Raised before each fixed step with its length (the place for continuous forces).</summary>
    public event Action<float>? BeforeStep;

    /// <summary>Raised after each fixed step, after the trigger and collision callbacks.</summary>
    public event Action<float>? AfterStep;

    /// <summary>
    /// Layer numbers wrap at 32 through the mask, so 33 is read as layer 1 instead of running off
    /// the array.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (ignoredLayers[layerA & 31] & (1u << (layerB & 31))) != 0;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (ignore)
        {
            ignoredLayers[layerA & 31] |= 1u << (layerB & 31);
            ignoredLayers[layerB & 31] |= 1u << (layerA & 31);
        }
        else
        {
            ignoredLayers[layerA & 31] &= ~(1u << (layerB & 31));
            ignoredLayers[layerB & 31] &= ~(1u << (layerA & 31));
        }
    }

    private void Tick()
    {
        if (AutoSimulation) Advance(engine.DeltaTime);
    }

    /// <summary>Adds frame time to the accumulator and runs the fixed steps that fit.</summary>
    public int Advance(float frameSeconds)
    {
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // times; one NaN in the accumulator would stop stepping for good.
        if (!(frameSeconds > 0) || !float.IsFinite(frameSeconds)) return 0;
        accumulator += frameSeconds;
        var steps = 0;
        var dt = FixedDeltaTime;
        // With a step of 0.02, a frame of 0.05 runs two steps and leaves 0.01; another such frame
        // makes 0.06 and runs three. The small tolerance keeps rounding in the sum from delaying a
        // step that is due.
        while (accumulator + 1e-6f >= dt && steps < MaximumStepsPerFrame)
        {
            Simulate(dt);
            accumulator -= dt;
            steps++;
        }
        // Drops the backlog once the cap is hit. A one-second frame runs 8 steps of 0.02, and the
        // 0.84 left over is cut to 0.02, so the next frame owes at most one extra step.
        if (steps == MaximumStepsPerFrame) accumulator = MathF.Min(accumulator, dt);
        // The tolerance above can let a step run slightly early and leave a tiny negative
        // remainder.
        if (accumulator < 0) accumulator = 0;
        return steps;
    }

    /// <summary>Runs one step of <paramref name="dt"/> seconds now.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), "step must be positive");
        // Handlers and listeners run inside a step, so a nested call would change the pair tables
        // while they are being dispatched.
        if (stepping) throw new InvalidOperationException("the physics world is already stepping");
        stepping = true;
        try
        {
            // The first sync gives BeforeStep handlers bodies with current poses, shapes and mass.
            // The second, after them, picks up transforms and colliders that the handlers changed.
            Sync(dt);
            try
            {
                BeforeStep?.Invoke(dt);
            }
            catch (Exception e)
            {
                Log.Error($"physics step handler failed: {e}");
            }
            Sync(dt);
            contactPairs.Clear();
            // The false argument keeps the step on the calling thread. ContactFilter writes to
            // contactPairs during this call without a lock and relies on that.
            world.Step(dt, false);
            // Runs before the trigger search and the callbacks, so overlaps are tested with
            // kinematic bodies back at their transforms and listeners read the poses of this step.
            WriteBack();
            FindTriggerPairs();
            // Counted before dispatch, so callbacks see a number that includes the current step.
            StepCount++;
            DispatchTriggers();
            DispatchContacts();
            try
            {
                AfterStep?.Invoke(dt);
            }
            catch (Exception e)
            {
                Log.Error($"physics step handler failed: {e}");
            }
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>Brings bodies and shapes up to date with transforms that were moved since the last step.</summary>
    public void SyncTransforms()
    {
        // Does nothing during a step, so a query made from a callback uses the bodies as they
        // stand. Syncing with zero time would teleport kinematic bodies instead of giving them a
        // velocity.
        if (!stepping) Sync(0f);
    }

    /// <summary>
    /// Only registers the collider. Clearing builtKey makes the next sync build its shape, once the
    /// owning body and scale can be read.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        c.id = nextId++;
        c.builtKey = default;
        colliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        // Must come before attached is cleared, because DetachShape uses it to mark the former
        // owner's mass for recalculation.
        DetachShape(c);
        if (c.ownBody is not null)
        {
            world.Remove(c.ownBody);
            c.ownBody = null;
        }
        c.attached = null;
        c.world = null;
        colliders.Remove(c);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.world == this) return;
        rb.world = this;
        rb.id = nextId++;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Position = rb.Transform.Position.ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        rb.body = body;
        rb.massDirty = true;
        // Makes the next SyncBody treat the transform as moved, which places and wakes the body.
        rb.hasWrittenPose = false;
        rb.ApplyMotionType();
        rigidbodies.Add(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.world != this) return;
        // Shapes come off before the body leaves the world. Their colliders stay registered, and
        // the next sync attaches them to another parent body or to a static body of their own.
        foreach (var c in colliders)
            if (c.shapeBody == rb.body) DetachShape(c);
        if (rb.body is not null) world.Remove(rb.body);
        rb.body = null;
        rb.world = null;
        rigidbodies.Remove(rb);
    }

    /// <summary>
    /// Undoes what SyncCollider built and leaves the collider ready for a rebuild. Calling it on a
    /// collider without a shape does nothing.
    /// </summary>
    private void DetachShape(Collider c)
    {
        if (c.shape is null) return;
        byShape.Remove(c.shape);
        if (c.shapeBody is { IsValid: true } b && b.Shapes.Contains(c.shape))
            b.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        if (c.attached is not null) c.attached.massDirty = true;
        c.shape = null;
        c.shapeBody = null;
        c.builtKey = default;
    }

    /// <summary>
    /// Transforms to bodies. With <paramref name="dt"/> &gt; 0 (before a step) kinematic bodies get the
    /// velocity that carries them to their transform's pose, so they push what they meet.
    /// </summary>
    private void Sync(float dt)
    {
        // Bodies go first so that colliders attach to bodies already in place. Mass comes last,
        // after shapes have been added or removed, so several changed colliders on one body cost a
        // single recalculation.
        foreach (var rb in rigidbodies) SyncBody(rb, dt);
        foreach (var c in colliders) SyncCollider(c);
        foreach (var rb in rigidbodies)
        {
            if (!rb.massDirty || rb.body is null) continue;
            rb.massDirty = false;
            // A body without shapes is skipped although its flag is already cleared; attaching a
            // shape sets the flag again.
            if (rb.body.Shapes.Count > 0) rb.body.SetMassInertia(rb.Mass);
        }
    }

    private void SyncBody(Rigidbody rb, float dt)
    {
        var body = rb.body;
        if (body is null) return;
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (rb.IsKinematic)
        {
            var bodyPos = body.Position.ToNumerics();
            var bodyRot = body.Orientation.ToNumerics();
            // A transform 0.1 units ahead of its body with a step of 0.02 gives a velocity of 5
            // units per second, so the step itself covers the distance. A non-finite position goes
            // to the other branch, where Teleport rejects it.
            if (dt > 0 && Finite(pos))
            {
                var v = (pos - bodyPos) / dt;
                var w = AngularVelocityBetween(bodyRot, rot, dt);
                if (body.Velocity.ToNumerics() != v) body.Velocity = v.ToJ();
                if (body.AngularVelocity.ToNumerics() != w) body.AngularVelocity = w.ToJ();
                if (v != Vector3.Zero || w != Vector3.Zero) body.SetActivationState(true);
            }
            else if (bodyPos != pos || bodyRot != rot)
            {
                Teleport(body, pos, rot);
            }
            return;
        }
        // WriteBack stores the pose it gave the transform, so a difference here means that
        // something else moved the object, a parent included. Without this check, simulated bodies
        // would be teleported and woken on each sync.
        if (!rb.hasWrittenPose || rb.writtenPosition != pos || rb.writtenRotation != rot)
        {
            // Someone moved the object by hand: the body jumps there.
            Teleport(body, pos, rot);
            body.SetActivationState(true);
            rb.writtenPosition = pos;
            rb.writtenRotation = rot;
            rb.hasWrittenPose = true;
        }
        // Turns drag per second into a fraction per fixed step: a drag of 0.5 at 0.02 seconds
        // gives 0.01. The clamp keeps large values from exceeding a full stop.
        var linear = Math.Clamp(rb.Drag * FixedDeltaTime, 0f, 1f);
        var angular = Math.Clamp(rb.AngularDrag * FixedDeltaTime, 0f, 1f);
        if (body.Damping != (linear, angular)) body.Damping = (linear, angular);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Finds the constant world-space spin that turns one rotation into the other within dt. A
    /// quarter turn about Y in 0.02 seconds has a half-angle sine of about 0.707 and an angle of
    /// 1.571, which gives about 78.5 radians per second about Y.
    /// </summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negation are the same rotation; choosing a non-negative W takes the
        // shorter way round, so 350 degrees becomes 10 the other way.
        if (delta.W < 0) delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        // Below this the axis is undefined, and dividing by the sine would give NaN or noise.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    private void Teleport(JBody body, Vector3 pos, Quaternion rot)
    {
        // Summing the four parts tests them at once, since one NaN or infinity makes the sum
        // non-finite. The body then keeps its last good pose, and the warning appears once per
        // body.
        if (!Finite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
        {
            // One broken transform must not poison the whole simulation.
            if (warnedNonFinite.Add(body)) Log.Warning($"physics ignores a non-finite pose of '{(body.Tag as Component)?.Name}'");
            return;
        }
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        // The tree holds bounding boxes that would otherwise stay at the old place until a step,
        // and queries between steps would miss the moved shapes.
        foreach (var s in body.Shapes)
        {
            s.UpdateWorldBoundingBox(0f);
            world.DynamicTree.Update(s);
        }
    }

    /// <summary>
    /// Decides which body carries the collider, rebuilds the shape if something it depends on
    /// changed, and places the static body used when there is no rigid body above it.
    /// </summary>
    private void SyncCollider(Collider c)
    {
        var owner = c.GetComponentInParent<Rigidbody>();
        // A rigid body that is not registered in this world counts as absent, so the collider
        // becomes static.
        if (owner is not null && (owner.body is null || owner.world != this)) owner = null;
        var t = c.Transform;
        var scale = t.LossyScale;

        Vector3 relPos;
        Quaternion relRot;
        JBody body;
        if (owner is not null)
        {
            if (c.ownBody is not null)
            {
                DetachShape(c);
                world.Remove(c.ownBody);
                c.ownBody = null;
            }
            body = owner.body!;
            (relPos, relRot) = RelativePose(t, owner.Transform);
        }
        else
        {
            if (c.ownBody is null)
            {
                DetachShape(c);
                c.ownBody = world.CreateRigidBody();
                c.ownBody.MotionType = MotionType.Static;
                c.ownBody.Tag = c;
                // NaN differs from every position, so the comparison at the end is sure to place
                // the new body.
                c.ownBodyPosition = new Vector3(float.NaN);
            }
            body = c.ownBody;
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
        }

        // Holds everything the shape is built from. Moving a whole rigid body leaves the key
        // equal, while moving a child collider within it, rescaling it, changing its version or
        // switching bodies forces a rebuild.
        var key = new ShapeKey(scale, relPos, relRot, c.version, body);
        if (key != c.builtKey || c.shape is null)
        {
            DetachShape(c);
            var (inner, innerRot) = c.CreateShape(scale);
            var rotation = relRot * innerRot;
            // The centre is scaled and then turned into the body's frame. With relPos (1, 0, 0),
            // centre (0, 0.5, 0), a scale of 2 and no rotation, the shape sits at (1, 1, 0).
            var translation = relPos + Vector3.Transform(c.Center * scale, relRot);
            RigidBodyShape shape = translation == Vector3.Zero && rotation == Quaternion.Identity
                ? inner
                : new TransformedShape(inner, translation.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()));
            body.AddShape(shape, owner is null ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
            c.shape = shape;
            c.shapeBody = body;
            c.builtKey = key;
            byShape[shape] = c;
            if (owner is not null) owner.massDirty = true;
            if (owner is null) c.ownBodyPosition = new Vector3(float.NaN);
        }
        // Assigned after the rebuild, because DetachShape above still needs the former owner to
        // mark its mass dirty.
        c.attached = owner;

        if (owner is null)
        {
            var pos = t.Position;
            var rot = t.Rotation;
            if (c.ownBodyPosition != pos || c.ownBodyRotation != rot)
            {
                Teleport(body, pos, rot);
                c.ownBodyPosition = pos;
                c.ownBodyRotation = rot;
            }
        }
    }

    /// <summary>
    /// The pose of a collider's transform in its body's frame, composed from local values so that it
    /// stays bit-identical while the body moves.
    /// </summary>
    private static (Vector3, Quaternion) RelativePose(Transform collider, Transform body)
    {
        if (ReferenceEquals(collider, body)) return (Vector3.Zero, Quaternion.Identity);
        var p = Vector3.Zero;
        var q = Quaternion.Identity;
        // Climbs from the collider to just below the body, applying scale, rotation and position
        // at each level. A collider at (1, 0, 0) under a parent at (0, 1, 0) with scale 2 gives
        // (2, 1, 0). Deriving this from world poses would add rounding that changes the shape key
        // as the body moves.
        for (var t = collider; t is not null && !ReferenceEquals(t, body); t = t.Parent)
        {
            p = t.LocalPosition + Vector3.Transform(p * t.LocalScale, t.LocalRotation);
            q = t.LocalRotation * q;
        }
        return (p * body.LossyScale, q);
    }

    private void WriteBack()
    {
        foreach (var rb in rigidbodies)
        {
            var body = rb.body;
            if (body is null) continue;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                // The transform is the truth for kinematic bodies; undo the integration drift.
                var pos = t.Position;
                var rot = t.Rotation;
                if (body.Position.ToNumerics() != pos || body.Orientation.ToNumerics() != rot)
                    Teleport(body, pos, rot);
                continue;
            }
            // A sleeping body has not moved, so its transform is left alone.
            if (!body.IsActive && rb.hasWrittenPose) continue;
            t.Position = body.Position.ToNumerics();
            t.Rotation = body.Orientation.ToNumerics();
            // Reads the transform back instead of storing the body's pose: converting through a
            // parent can round the value, and the next sync would take that difference for a move
            // by hand.
            rb.writtenPosition = t.Position;
            rb.writtenRotation = t.Rotation;
            rb.hasWrittenPose = true;
        }
    }

    // ---- queries ------------------------------------------------------------------------------

    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        SyncTransforms();
        return CastRay(ray, maxDistance, layerMask, null, out hit);
    }

    internal RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask)
    {
        SyncTransforms();
        var found = new HashSet<Collider>();
        var hits = new List<RaycastHit>();
        // Casts repeatedly for the nearest hit, excluding colliders already found, until nothing
        // is left. Three colliders on the ray take four casts, and each appears once.
        while (CastRay(ray, maxDistance, layerMask, found, out var hit))
        {
            found.Add(hit.Collider);
            hits.Add(hit);
        }
        return Sorted(hits);
    }

    internal bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance, int layerMask)
    {
        SyncTransforms();
        return CastSphere(ray, radius, maxDistance, layerMask, null, out hit);
    }

    internal RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance, int layerMask)
    {
        SyncTransforms();
        var found = new HashSet<Collider>();
        var hits = new List<RaycastHit>();
        while (CastSphere(ray, radius, maxDistance, layerMask, found, out var hit))
        {
            found.Add(hit.Collider);
            hits.Add(hit);
        }
        return Sorted(hits);
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int layerMask)
    {
        SyncTransforms();
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        queryHits.Clear();
        world.DynamicTree.Query(queryHits, in box);
        // The box query gives candidates and this probe tests them exactly. The minimum radius
        // keeps a zero-radius query valid as a point test.
        var probe = new SphereShape(MathF.Max(radius, 1e-5f));
        var probeRot = JQuaternion.Identity;
        var probePos = center.ToJ();
        var result = new List<Collider>();
        foreach (var proxy in queryHits)
        {
            if (proxy is not RigidBodyShape s || !byShape.TryGetValue(s, out var c) || !Accepts(c, layerMask, null)) continue;
            var rot = s.RigidBody.Orientation;
            var pos = s.RigidBody.Position;
            if (NarrowPhase.Overlap(in probe, in s, in probeRot, in rot, in probePos, in pos)) result.Add(c);
        }
        // Tree order depends on its internal layout; sorting by id makes the result repeatable.
        result.Sort((a, b) => a.id.CompareTo(b.id));
        return result.ToArray();
    }

    private static RaycastHit[] Sorted(List<RaycastHit> hits)
    {
        // Nearest first; equal distances keep a stable order by registration.
        hits.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.id.CompareTo(b.Collider.id));
        return hits.ToArray();
    }

    /// <summary>
    /// Shared by casts and overlap queries, so turning QueriesHitTriggers off hides triggers from
    /// OverlapSphere too.
    /// </summary>
    private bool Accepts(Collider c, int layerMask, HashSet<Collider>? exclude) =>
        c.IsActiveAndEnabled &&
        (layerMask & (1 << (c.GameObject.Layer & 31))) != 0 &&
        (QueriesHitTriggers || !c.IsTrigger) &&
        (exclude is null || !exclude.Contains(c));

    private bool CastRay(Ray ray, float maxDistance, int layerMask, HashSet<Collider>? exclude, out RaycastHit hit)
    {
        hit = default;
        var max = float.IsFinite(maxDistance) ? MathF.Min(maxDistance, InfiniteDistance) : InfiniteDistance;
        if (max <= 0) return false;
        bool Pre(IDynamicTreeProxy p) => p is RigidBodyShape s && byShape.TryGetValue(s, out var c) && Accepts(c, layerMask, exclude);
        if (!world.DynamicTree.RayCast(ray.Origin.ToJ(), ray.Direction.ToJ(), max, Pre, null, out var proxy, out var normal, out var lambda))
            return false;
        // The lookup cannot miss, because the pre-filter admits only shapes found in byShape.
        var collider = byShape[(RigidBodyShape)proxy!];
        hit = new RaycastHit(collider, ray.GetPoint(lambda), FaceAgainst(normal.ToNumerics(), ray.Direction), lambda);
        return true;
    }

    private bool CastSphere(Ray ray, float radius, float maxDistance, int layerMask, HashSet<Collider>? exclude, out RaycastHit hit)
    {
        hit = default;
        // A zero, negative or NaN radius is handled as a plain ray.
        if (!(radius > 0)) return CastRay(ray, maxDistance, layerMask, exclude, out hit);
        var max = float.IsFinite(maxDistance) ? MathF.Min(maxDistance, InfiniteDistance) : InfiniteDistance;
        if (max <= 0) return false;
        bool Pre(IDynamicTreeProxy p) => p is RigidBodyShape s && byShape.TryGetValue(s, out var c) && Accepts(c, layerMask, exclude);
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        if (!world.DynamicTree.SweepCastSphere(radius, in origin, in dir, max, Pre, null, out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        var collider = byShape[(RigidBodyShape)proxy!];
        hit = new RaycastHit(collider, pointB.ToNumerics(), FaceAgainst(normal.ToNumerics(), ray.Direction), lambda);
        return true;
    }

    /// <summary>
    /// Returns a unit normal on the side the cast came from: direction (0, 0, 1) with normal (0, 0,
    /// 1) gives (0, 0, -1). A normal too short to normalize is replaced by the reversed direction.
    /// </summary>
    internal static Vector3 FaceAgainst(Vector3 normal, Vector3 direction)
    {
        if (normal.LengthSquared() < 1e-12f) return -direction;
        normal = Vector3.Normalize(normal);
        return Vector3.Dot(normal, direction) > 0 ? -normal : normal;
    }

    // ---- triggers and contacts --------------------------------------------------------------

    private readonly record struct TriggerPair(Collider A, Collider B);

    /// <summary>
    /// A is the collider with the lower id and Normal points from B towards A; SendContact depends
    /// on both.
    /// </summary>
    private readonly record struct ContactPair(Collider A, Collider B, Vector3 Point, Vector3 Normal);

    /// <summary>
    /// The same key results for either order, with the lower id in the upper 32 bits: ids 3 and 7
    /// give 12884901895. Sorting keys therefore orders pairs by lower id, then by higher id.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    internal void RecordContact(Collider a, Collider b, Vector3 point, Vector3 normal)
    {
        var key = PairKey(a, b);
        // The first contact point reported for a pair in a step is kept and later ones are
        // dropped, so listeners hear once per pair.
        if (contactPairs.ContainsKey(key)) return;
        if (a.id > b.id)
        {
            (a, b) = (b, a);
            normal = -normal;
        }
        contactPairs[key] = new ContactPair(a, b, point, normal);
    }

    /// <summary>
    /// At least one side needs a rigid body, and two colliders of the same body do not pair.
    /// </summary>
    private bool CanPair(Collider a, Collider b) =>
        !ReferenceEquals(a, b) &&
        (a.attached is not null || b.attached is not null) &&
        !(a.attached is not null && ReferenceEquals(a.attached, b.attached)) &&
        !GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer);

    private void FindTriggerPairs()
    {
        (previousTriggerPairs, triggerPairs) = (triggerPairs, previousTriggerPairs);
        triggerPairs.Clear();
        foreach (var trigger in colliders)
        {
            if (!trigger.IsTrigger || trigger.shape is not { } ts || !trigger.IsActiveAndEnabled) continue;
            var box = ts.WorldBoundingBox;
            queryHits.Clear();
            world.DynamicTree.Query(queryHits, in box);
            foreach (var proxy in queryHits)
            {
                if (proxy is not RigidBodyShape os || ReferenceEquals(os, ts) || !byShape.TryGetValue(os, out var other)) continue;
                if (!other.IsActiveAndEnabled || !CanPair(trigger, other)) continue;
                var key = PairKey(trigger, other);
                // Two overlapping triggers find each other in turn; this skips the second exact
                // test.
                if (triggerPairs.ContainsKey(key)) continue;
                var rotA = ts.RigidBody.Orientation;
                var posA = ts.RigidBody.Position;
                var rotB = os.RigidBody.Orientation;
                var posB = os.RigidBody.Position;
                if (!NarrowPhase.Overlap(in ts, in os, in rotA, in rotB, in posA, in posB)) continue;
                triggerPairs[key] = trigger.id < other.id ? new TriggerPair(trigger, other) : new TriggerPair(other, trigger);
            }
        }
    }

    /// <summary>
    /// Sends exits before enters and stays, in key order, so the order of callbacks does not depend
    /// on dictionary layout.
    /// </summary>
    private void DispatchTriggers()
    {
        foreach (var key in SortedKeys(previousTriggerPairs))
        {
            if (triggerPairs.ContainsKey(key)) continue;
            var p = previousTriggerPairs[key];
            SendTrigger(p.A, p.B, static (l, o) => l.OnTriggerExit(o));
            SendTrigger(p.B, p.A, static (l, o) => l.OnTriggerExit(o));
        }
        foreach (var key in SortedKeys(triggerPairs))
        {
            var p = triggerPairs[key];
            if (previousTriggerPairs.ContainsKey(key))
            {
                SendTrigger(p.A, p.B, static (l, o) => l.OnTriggerStay(o));
                SendTrigger(p.B, p.A, static (l, o) => l.OnTriggerStay(o));
            }
            else
            {
                SendTrigger(p.A, p.B, static (l, o) => l.OnTriggerEnter(o));
                SendTrigger(p.B, p.A, static (l, o) => l.OnTriggerEnter(o));
            }
        }
    }

    private void DispatchContacts()
    {
        foreach (var key in SortedKeys(previousContactPairs))
        {
            if (contactPairs.ContainsKey(key)) continue;
            var p = previousContactPairs[key];
            SendContact(p, static (l, c) => l.OnCollisionExit(c));
        }
        foreach (var key in SortedKeys(contactPairs))
        {
            var p = contactPairs[key];
            if (previousContactPairs.ContainsKey(key)) SendContact(p, static (l, c) => l.OnCollisionStay(c));
            else SendContact(p, static (l, c) => l.OnCollisionEnter(c));
        }
        (previousContactPairs, contactPairs) = (contactPairs, previousContactPairs);
        // After the swap this holds the older table, which is emptied for the next step.
        contactPairs.Clear();
    }

    private static List<long> SortedKeys<T>(Dictionary<long, T> pairs)
    {
        var keys = new List<long>(pairs.Keys);
        keys.Sort();
        return keys;
    }

    private static void SendTrigger(Collider receiver, Collider other, Action<ITriggerListener, Collider> call)
    {
        foreach (var listener in Listeners<ITriggerListener>(receiver))
        {
            // Caught per listener, so one that throws does not keep the rest from being called.
            try
            {
                call(listener, other);
            }
            catch (Exception e)
            {
                Log.Error($"trigger callback on '{receiver.Name}' failed: {e}");
            }
        }
    }

    private void SendContact(ContactPair p, Action<ICollisionListener, Collision> call)
    {
        // Velocities are read here, after the solver has run, and a side without a rigid body
        // counts as still. For an exit, point and normal come from the last step in which the pair
        // was recorded.
        var va = p.A.attached?.Velocity ?? Vector3.Zero;
        var vb = p.B.attached?.Velocity ?? Vector3.Zero;
        var forA = new Collision(p.A, p.B, p.Point, p.Normal, va - vb);
        var forB = new Collision(p.B, p.A, p.Point, -p.Normal, vb - va);
        foreach (var (receiver, collision) in new[] { (p.A, forA), (p.B, forB) })
        {
            foreach (var listener in Listeners<ICollisionListener>(receiver))
            {
                try
                {
                    call(listener, collision);
                }
                catch (Exception e)
                {
                    Log.Error($"collision callback on '{receiver.Name}' failed: {e}");
                }
            }
        }
    }

    /// <summary>Listeners on the collider's object and, when the body sits elsewhere, on the body's object.</summary>
    private static IEnumerable<T> Listeners<T>(Collider c) where T : class
    {
        // A destroyed receiver hears nothing, but the surviving side of its pair is still told
        // about the exit.
        if (c.IsDestroyed || c.GameObject.IsDestroyed) yield break;
        foreach (var l in c.GameObject.GetComponents<T>()) yield return l;
        var rb = c.attached;
        if (rb is not null && !rb.IsDestroyed && !ReferenceEquals(rb.GameObject, c.GameObject))
            foreach (var l in rb.GameObject.GetComponents<T>()) yield return l;
    }

    private sealed class ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!owner.byShape.TryGetValue(shapeA, out var a) || !owner.byShape.TryGetValue(shapeB, out var b))
                return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            // Returning false discards the contact, so triggers do not push; their overlaps are
            // found by FindTriggerPairs instead.
            if (a.IsTrigger || b.IsTrigger) return false;
            if (owner.GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer)) return false;
            // Runs before recording because the inner filter may reject the contact or adjust the
            // points and normal by reference.
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            // Negative penetration is a gap. At -0.005 the pair counts as touching and is
            // recorded; at -0.02 the solver still gets the contact, but listeners hear nothing.
            if (penetration > -ContactOffset)
            {
                var n = normal.ToNumerics();
                // Orient the normal from B towards A, whatever the library's convention.
                var ab = shapeA.RigidBody.Position.ToNumerics() - shapeB.RigidBody.Position.ToNumerics();
                if (Vector3.Dot(n, ab) < 0) n = -n;
                owner.RecordContact(a, b, (pointA.ToNumerics() + pointB.ToNumerics()) * 0.5f, n);
            }
            return true;
        }
    }
}
