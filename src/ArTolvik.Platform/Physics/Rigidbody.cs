/*
 * Ties a component to a body in the Jitter2 simulation. OnEnable hands the component to the
 * engine's PhysicsWorld, and OnDisable takes it out of the world held in the world field. Mass,
 * gravity, constraints and the kinematic flag live in fields, so they can be set while body is
 * null; ApplyMotionType copies the last three onto a body. Velocities have no such field: without
 * a body they read as zero and writes are dropped. Forces and torques act only on an existing,
 * non-kinematic body.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ArTolvik.Platform.Physics;

/// <summary>
/// Makes an object a simulated body: the physics step moves its transform (dynamic) or the transform
/// drives the body (kinematic). Colliders on the object and its children become its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;

    internal int id;
    internal PhysicsWorld? world;
    internal JBody? body;
    /// <summary>
    /// Starts true so that the initial mass counts as not yet applied; the Mass setter raises it
    /// again after each accepted value.
    /// </summary>
    internal bool massDirty = true;
    internal Vector3 writtenPosition;
    internal Quaternion writtenRotation;
    internal bool hasWrittenPose;

    protected internal override bool WantsFrameCallbacks => false;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            // The negated comparison also rejects NaN, for which value > 0 is false, and IsFinite
            // rejects positive infinity. Throwing before the assignment leaves the old mass in
            // place.
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            mass = value;
            massDirty = true;
        }
    }

    /// <summary>Linear drag per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>A kinematic body follows its transform and pushes others, but forces do not move it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            // ApplyMotionType wakes the body, so setting the same value again stops here and does
            // not rouse a sleeping one.
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is not null) ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body is not null) body.AllowedMotion = ToMotionAxes(value);
        }
    }

    public Vector3 Velocity
    {
        get => body?.Velocity.ToNumerics() ?? Vector3.Zero;
        set { if (body is not null) body.Velocity = value.ToJ(); }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => body?.AngularVelocity.ToNumerics() ?? Vector3.Zero;
        set { if (body is not null) body.AngularVelocity = value.ToJ(); }
    }

    /// <summary>True once the body came to rest and the simulation stopped moving it.</summary>
    public bool IsSleeping => body is not null && !body.IsActive;

    public Vector3 Position => body?.Position.ToNumerics() ?? Transform.Position;

    public Quaternion Rotation => body?.Orientation.ToNumerics() ?? Transform.Rotation;

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep() => body?.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // Must come before the check below, so that body is judged and used in the state the sync
        // leaves it in.
        world?.SyncTransforms();
        if (body is null || isKinematic) return;
        var f = force.ToJ();
        switch (mode)
        {
            case ForceMode.Force:
                body.AddForce(f, true);
                break;
            case ForceMode.Acceleration:
                // Scaling by mass cancels the division by mass in the simulation: an acceleration
                // of 3 on a mass of 2 becomes a force of 6.
                var fa = f * mass;
                body.AddForce(fa, true);
                break;
            case ForceMode.Impulse:
                // An impulse changes the velocity at once by impulse / mass, with no time step
                // involved: 10 on a mass of 2 adds 5.
                body.Velocity += f * (1f / mass);
                body.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                body.Velocity += f;
                body.SetActivationState(true);
                break;
        }
    }

    /// <summary>A torque (or torque impulse) in world space.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        world?.SyncTransforms();
        if (body is null || isKinematic) return;
        var t = torque.ToJ();
        switch (mode)
        {
            case ForceMode.Force:
                body.Torque += t;
                body.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                // Applied as the velocity gained over one fixed step, without using inertia: 10 at
                // a step of 0.02 adds 0.2 radians per second. The fallback step counts only when
                // world is null.
                body.AngularVelocity += t * (world?.FixedDeltaTime ?? 0.02f);
                body.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                body.AngularVelocity += ApplyInverseInertia(t);
                body.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += t;
                body.SetActivationState(true);
                break;
        }
    }

    /// <summary>Moves a kinematic body to a pose over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>
    /// Turns a world-space angular impulse into a change of angular velocity. The inverse inertia
    /// is applied in the body's own frame, so the vector is rotated into that frame by the
    /// conjugate orientation, multiplied, and rotated back. Callers must have checked that body is
    /// not null.
    /// </summary>
    private JVector ApplyInverseInertia(JVector worldTorque)
    {
        var q = body!.Orientation;
        var local = JVector.ConjugatedTransform(worldTorque, q);
        var inv = body.InverseInertia;
        var w = JVector.Transform(local, inv);
        return JVector.Transform(w, q);
    }

    protected internal override void OnEnable() => PhysicsWorld.For(GameObject.Engine).AddRigidbody(this);

    protected internal override void OnDisable() => world?.RemoveRigidbody(this);

    /// <summary>
    /// Pushes the stored kinematic, gravity and constraint settings onto the body together, then
    /// wakes it so that a resting body reacts to them.
    /// </summary>
    internal void ApplyMotionType()
    {
        if (body is null) return;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.AllowedMotion = ToMotionAxes(constraints);
        body.SetActivationState(true);
    }

    /// <summary>
    /// Starts from full freedom and clears one axis per flag, since constraints name what is frozen
    /// and MotionAxes what is allowed. FreezePositionX with FreezeRotationZ leaves LinearY,
    /// LinearZ, AngularX and AngularY.
    /// </summary>
    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionX)) axes &= ~MotionAxes.LinearX;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionY)) axes &= ~MotionAxes.LinearY;
        if (c.HasFlag(RigidbodyConstraints.FreezePositionZ)) axes &= ~MotionAxes.LinearZ;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationX)) axes &= ~MotionAxes.AngularX;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationY)) axes &= ~MotionAxes.AngularY;
        if (c.HasFlag(RigidbodyConstraints.FreezeRotationZ)) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
