/*
 * Stores an object's local placement and its links to parent and children, and works out world
 * values on request by walking up the parents. World values are not cached, so moving a parent
 * needs no update of its children. The world setters convert into the parent's space and then use
 * the local setters, which raise OnChanged. While attached, an object is listed either among its
 * parent's children or among its scene's roots, and SetParent keeps those lists, the scene and the
 * activation state in step.
 */
using System.Numerics;

namespace ArTolvik.Platform;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and its place in the hierarchy.
/// Matrices follow System.Numerics (row vectors): world = local * parent.world.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    protected internal override bool WantsFrameCallbacks => false;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; OnChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalised because repeated small turns through Rotate would otherwise let rounding
        // errors build up and distort the matrix.
        set { localRotation = Quaternion.Normalize(value); OnChanged(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; OnChanged(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(localRotation);
        set => LocalRotation = Mathf.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.FromEuler(value);
    }

    /// <summary>
    /// With row vectors the leftmost matrix acts first, so the offset is not scaled. With scale 2
    /// and position (5, 0, 0), the point (1, 0, 0) goes to (7, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix => parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;

    /// <summary>
    /// A zero scale somewhere up the chain has no inverse. Identity is used then, so world points
    /// come back unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        // Uses the parent's matrix, as an object's own rotation and scale do not move its origin.
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right operand first, the reverse of the matrix order
        // above, so the local rotation acts before the parent's.
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any skew that rotated, non-uniformly scaled parents introduce.</summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Only rotates, so length is kept. Under a scale of 2, a unit vector stays at length 1 here
    /// but comes out at length 2 from TransformVector.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Closer than about 0.000001 units there is no usable direction, and the rotation is left
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathf.LookRotation(dir, up);
    }

    /// <summary>Rotates by Euler degrees in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Mathf.FromEuler(eulerDegrees);

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        // Multiplying on the left turns about the world's axis, on the right about the object's
        // own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // The walk starts at the new parent itself, so making an object its own parent is refused
        // too, before anything has changed.
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("an object cannot become its own descendant");

        var go = GameObject;
        // The activation states and the world pose depend on the current parent, so they must be
        // read before the links change.
        var before = go.CollectHierarchyStates();
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (parent is not null) parent.children.Remove(this);
        else go.Scene.RemoveRoot(go);
        HierarchyChanged();

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            // The whole subtree takes on the new parent's scene. An object that becomes a root
            // stays in the scene it had.
            SetSceneRecursive(go, newParent.GameObject.Scene);
        }
        else
        {
            go.Scene.AddRoot(go);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 6 under a parent of scale 2 gives
            // local scale 3. The field is written directly, as OnChanged follows below.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        OnChanged();
        // Runs once the links and the pose are final, so callbacks see the object in its new
        // place.
        go.Engine.ApplyActivationChanges(before);
        foreach (var c in go.Components) if (!c.IsDestroyed) c.OnTransformParentChanged();
    }

    /// <summary>
    /// A parent scale of zero cannot be divided out; the world value is kept instead of becoming
    /// infinite.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.children) SetSceneRecursive(child.GameObject, scene);
    }

    public int GetSiblingIndex() =>
        parent?.children.IndexOf(this) ?? GameObject.Scene.RootIndex(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }
        parent.children.Remove(this);
        // The count is taken after the removal, so the largest index appends: of four siblings
        // three remain, and int.MaxValue is clamped to 3.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        HierarchyChanged();
        parent.OnChildrenOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name, or a descendant by a path "a/b".</summary>
    public Transform? Find(string nameOrPath)
    {
        // Names must match exactly. The first child with a matching name is followed without
        // trying later ones of the same name, and a path with no parts returns this transform.
        var t = this;
        foreach (var part in nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at the object itself, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public string GetPath()
    {
        var parts = new Stack<string>();
        // Pushed from the object up to the root; a stack is read in reverse, so the root's name
        // comes first.
        for (var t = this; t is not null; t = t.parent) parts.Push(t.GameObject.Name);
        return string.Join('/', parts);
    }

    /// <summary>Raised (through a virtual) when local values change; layout code hooks in here.</summary>
    protected virtual void OnChanged() { }

    protected virtual void OnChildrenOrderChanged() { }

    /// <summary>
    /// Counts changes of which objects are where and which are active, for anyone who must notice them
    /// (a canvas's layout) without walking every object each frame.
    /// </summary>
    internal static int HierarchyGeneration => Volatile.Read(ref hierarchyGeneration);

    /// <summary>
    /// One counter serves all transforms, so a new value tells that something changed but not what.
    /// </summary>
    private static int hierarchyGeneration;

    internal static void HierarchyChanged() => Interlocked.Increment(ref hierarchyGeneration);

    /// <summary>
    /// Unlike SetParent(null), this does not add the object to the scene's roots and raises no
    /// callbacks. Its children stay linked to it.
    /// </summary>
    internal void DetachFromHierarchy()
    {
        HierarchyChanged();
        if (parent is not null) parent.children.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);
        parent = null;
    }
}
