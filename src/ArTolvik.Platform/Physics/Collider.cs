using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ArTolvik.Platform.Physics;

/// <summary>
/// A solid or trigger volume of an object. Without a rigid body in its parents it is a static
/// collider that follows its transform; with one it becomes part of that body.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    // Physics-world bookkeeping, owned by PhysicsWorld.
    internal int id;
    internal PhysicsWorld? world;
    internal RigidBodyShape? shape;
    internal JBody? shapeBody;
    internal JBody? ownBody;
    internal Rigidbody? attached;
    internal ShapeKey builtKey;
    internal int version;
    internal Vector3 ownBodyPosition;
    internal Quaternion ownBodyRotation;

    protected internal override bool WantsFrameCallbacks => false;

    /// <summary>A trigger reports overlaps to <see cref="ITriggerListener"/> instead of pushing bodies apart.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>Offset of the volume from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; Invalidate(); } }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => attached;

    /// <summary>The world-space box around the volume.</summary>
    public Bounds Bounds
    {
        get
        {
            world?.SyncTransforms();
            if (shape is null) return new Bounds(Transform.TransformPoint(center), Vector3.Zero);
            var box = shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        world?.SyncTransforms();
        if (shape is null) return false;
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        if (!shape.RayCast(in origin, in dir, out var normal, out var lambda) || lambda > maxDistance) return false;
        hit = new RaycastHit(this, ray.GetPoint(lambda), PhysicsWorld.FaceAgainst(normal.ToNumerics(), ray.Direction), lambda);
        return true;
    }

    /// <summary>Marks the shape for rebuilding after a size change.</summary>
    protected void Invalidate() => version++;

    /// <summary>
    /// Builds the volume, centred at the origin, for the given world scale; the rotation turns the
    /// shape's own axes into the object's (capsules lying along x or z).
    /// </summary>
    internal abstract (RigidBodyShape Shape, Quaternion Rotation) CreateShape(Vector3 scale);

    protected internal override void OnEnable() => PhysicsWorld.For(GameObject.Engine).AddCollider(this);

    protected internal override void OnDisable() => world?.RemoveCollider(this);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>What a collider's physics shape was built from; a change means a rebuild.</summary>
internal readonly record struct ShapeKey(Vector3 Scale, Vector3 Position, Quaternion Rotation, int Version, JBody? Body);
