using System.Numerics;

namespace ArTolvik.Platform.Animation;

[Flags]
internal enum PoseMask : byte
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
}

internal struct PoseValue
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;
    public PoseMask Mask;

    public static PoseValue Of(Transform t) => new()
    {
        Position = t.LocalPosition,
        Rotation = t.LocalRotation,
        Scale = t.LocalScale,
        Mask = PoseMask.Position | PoseMask.Rotation | PoseMask.Scale,
    };

    /// <summary>This value moved towards <paramref name="other"/> by <paramref name="w"/>, property by property.</summary>
    public static PoseValue Blend(PoseValue a, PoseValue b, float w)
    {
        var r = a;
        if ((b.Mask & PoseMask.Position) != 0) r.Position = Vector3.Lerp(a.Position, b.Position, w);
        if ((b.Mask & PoseMask.Rotation) != 0) r.Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, w);
        if ((b.Mask & PoseMask.Scale) != 0) r.Scale = Vector3.Lerp(a.Scale, b.Scale, w);
        r.Mask |= b.Mask;
        return r;
    }
}

/// <summary>Animated local values per transform, with the rest pose to fall back on.</summary>
internal sealed class Pose
{
    private readonly Dictionary<Transform, PoseValue> values = new(ReferenceEqualityComparer.Instance);
    private readonly Func<Transform, PoseValue> bind;

    public Pose(Func<Transform, PoseValue> bind) => this.bind = bind;

    public IEnumerable<KeyValuePair<Transform, PoseValue>> Values => values;

    public int Count => values.Count;

    public PoseValue Bind(Transform t) => bind(t);

    public PoseValue Get(Transform t) => values.TryGetValue(t, out var v) ? v : new PoseValue { Rotation = Quaternion.Identity, Scale = Vector3.One };

    public void Set(Transform t, PoseValue v) => values[t] = v;

    public void Clear() => values.Clear();

    /// <summary>
    /// Makes this pose <paramref name="w"/> of the way from itself to <paramref name="other"/>. With
    /// <paramref name="missingIsRest"/> (a cross-fade) what only this pose animates also moves towards
    /// the rest pose; without (a layer on top) it stays as it is.
    /// </summary>
    public void BlendTowards(Pose other, float w, bool missingIsRest)
    {
        if (w <= 0) return;
        foreach (var (t, theirs) in other.values)
        {
            var mine = values.TryGetValue(t, out var m) ? Complete(m, t) : bind(t);
            values[t] = PoseValue.Blend(mine, theirs, w);
        }
        if (w >= 1 || !missingIsRest) return;
        foreach (var t in values.Keys.ToArray())
        {
            if (other.values.ContainsKey(t)) continue;
            // Animated here but not there: the other side holds the rest pose.
            var mine = values[t];
            var rest = bind(t);
            rest.Mask = mine.Mask;
            values[t] = PoseValue.Blend(mine, rest, w);
        }
    }

    private PoseValue Complete(PoseValue v, Transform t)
    {
        var rest = bind(t);
        if ((v.Mask & PoseMask.Position) == 0) v.Position = rest.Position;
        if ((v.Mask & PoseMask.Rotation) == 0) v.Rotation = rest.Rotation;
        if ((v.Mask & PoseMask.Scale) == 0) v.Scale = rest.Scale;
        return v;
    }

    public void CopyFrom(Pose other)
    {
        values.Clear();
        foreach (var (t, v) in other.values) values[t] = v;
    }

    public void Apply()
    {
        foreach (var (t, v) in values)
        {
            if (t.IsDestroyed) continue;
            if ((v.Mask & PoseMask.Position) != 0) t.LocalPosition = v.Position;
            if ((v.Mask & PoseMask.Rotation) != 0) t.LocalRotation = v.Rotation;
            if ((v.Mask & PoseMask.Scale) != 0) t.LocalScale = v.Scale;
        }
    }
}
