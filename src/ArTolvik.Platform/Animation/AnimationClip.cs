/*
 * Collects animation data in two forms, whole-value tracks and single-component curves, and
 * evaluates both into a pose at a given time. Sample applies the tracks first and the curves after
 * them, so a curve overrides one component of what a track wrote. Targets are found by path
 * through a resolver, and the values go to the pose, not to the transforms. Sample uses the time
 * as given, reading neither Loop nor Length and raising no events.
 */
using System.Numerics;

namespace ArTolvik.Platform.Animation;

/// <summary>
/// Keyed transform values of an object and its descendants over time, plus events at given times.
/// Made in code, from content descriptions, or from the animations of a glTF model.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<TransformTrack> tracks = new();
    /// <summary>
    /// Component is 0, 1 or 2 for x, y or z; for LocalRotation it selects an Euler angle, not a
    /// quaternion part.
    /// </summary>
    private readonly List<(string Path, TransformProperty Property, int Component, AnimationCurve Curve)> curves = new();
    private readonly List<AnimationEvent> events = new();
    /// <summary>
    /// Null until Length is set; after that the stored value wins, even if longer tracks are added
    /// later.
    /// </summary>
    private float? length;

    public AnimationClip(string name = "clip") => Name = name;

    public string Name { get; set; }

    /// <summary>Whether the clip repeats when played by a state (states may also say so).</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds; defaults to the end of the longest track.</summary>
    public float Length
    {
        // Takes the later end of the two kinds: tracks ending at 2 and a curve whose last key is
        // at 3 give 3, and an empty clip gives 0. Keys[^1] is the latest key because
        // AnimationCurve keeps its keys sorted. Events do not extend the length.
        get => length ?? Math.Max(
            tracks.Count == 0 ? 0f : tracks.Max(t => t.EndTime),
            curves.Count == 0 ? 0f : curves.Max(c => c.Curve.Length == 0 ? 0f : c.Curve.Keys[^1].Time));
        set => length = Math.Max(0f, value);
    }

    public IReadOnlyList<TransformTrack> Tracks => tracks;

    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip AddTrack(TransformTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public AnimationClip AddPositionKeys(string path, float[] times, Vector3[] values) =>
        AddTrack(new TransformTrack(path, TransformProperty.LocalPosition, times, values.Select(v => new Vector4(v, 0)).ToArray()));

    /// <summary>
    /// Components are packed in x, y, z, w order, and Sample turns them back through
    /// TransformTrack.ToQ.
    /// </summary>
    public AnimationClip AddRotationKeys(string path, float[] times, Quaternion[] values) =>
        AddTrack(new TransformTrack(path, TransformProperty.LocalRotation, times, values.Select(q => new Vector4(q.X, q.Y, q.Z, q.W)).ToArray()));

    public AnimationClip AddScaleKeys(string path, float[] times, Vector3[] values) =>
        AddTrack(new TransformTrack(path, TransformProperty.LocalScale, times, values.Select(v => new Vector4(v, 0)).ToArray()));

    /// <summary>
    /// Animates one component with a curve: property "localPosition.x", "localScale.y",
    /// "localEulerAngles.z" and so on.
    /// </summary>
    public AnimationClip SetCurve(string path, string property, AnimationCurve curve)
    {
        // Splits at the last dot, so "localPosition.y" becomes LocalPosition with component 1.
        // Names are checked before anything is stored, so a rejected property leaves the clip
        // unchanged.
        var dot = property.LastIndexOf('.');
        if (dot < 0) throw new ArgumentException($"unknown animated property '{property}'", nameof(property));
        var component = property[(dot + 1)..] switch
        {
            "x" => 0,
            "y" => 1,
            "z" => 2,
            _ => throw new ArgumentException($"unknown animated property '{property}'", nameof(property)),
        };
        var kind = property[..dot] switch
        {
            "localPosition" or "m_LocalPosition" => TransformProperty.LocalPosition,
            "localScale" or "m_LocalScale" => TransformProperty.LocalScale,
            "localEulerAngles" or "localEulerAnglesRaw" => TransformProperty.LocalRotation,
            _ => throw new ArgumentException($"unknown animated property '{property}'", nameof(property)),
        };
        curves.Add((path ?? string.Empty, kind, component, curve));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        events.Add(animationEvent);
        // Keeps Events in time order after each addition. List.Sort is not stable, so events at
        // equal times have no guaranteed order among themselves.
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    /// <summary>Writes the clip's values at <paramref name="time"/> into the pose.</summary>
    internal void Sample(float time, Func<string, Transform?> resolve, Pose pose)
    {
        foreach (var track in tracks)
        {
            var target = resolve(track.Path);
            // A path that does not resolve is skipped, so the rest of the clip still plays on an
            // object lacking that child.
            if (target is null) continue;
            var v = track.Sample(time);
            var entry = pose.Get(target);
            switch (track.Property)
            {
                case TransformProperty.LocalPosition:
                    entry.Position = new Vector3(v.X, v.Y, v.Z);
                    // Mask bits tell which parts of the entry hold animated values; they are added
                    // with OR so that tracks for other properties of the same target survive.
                    entry.Mask |= PoseMask.Position;
                    break;
                case TransformProperty.LocalRotation:
                    // Normalised so that the pose receives a unit quaternion even if the sampled
                    // components are not of unit length.
                    entry.Rotation = Quaternion.Normalize(TransformTrack.ToQ(v));
                    entry.Mask |= PoseMask.Rotation;
                    break;
                case TransformProperty.LocalScale:
                    entry.Scale = new Vector3(v.X, v.Y, v.Z);
                    entry.Mask |= PoseMask.Scale;
                    break;
            }
            pose.Set(target, entry);
        }
        if (curves.Count == 0) return;
        // Holds the angles written so far per target, compared by identity. Reading them back from
        // the quaternion between curves could give a different but equivalent triple: after x =
        // 200, setting y = 30 must yield (200, 30, z), not 30 mixed into other angles.
        var euler = new Dictionary<Transform, Vector3>(ReferenceEqualityComparer.Instance);
        foreach (var (path, property, component, curve) in curves)
        {
            var target = resolve(path);
            if (target is null) continue;
            var value = curve.Evaluate(time);
            var entry = pose.Get(target);
            switch (property)
            {
                case TransformProperty.LocalPosition:
                    // A curve sets one component only, so the other two come from the bind pose
                    // unless a position is already in the entry. With a bind position of (1, 2,
                    // 3), a y curve at 5 gives (1, 5, 3).
                    if ((entry.Mask & PoseMask.Position) == 0) entry.Position = pose.Bind(target).Position;
                    entry.Position = With(entry.Position, component, value);
                    entry.Mask |= PoseMask.Position;
                    break;
                case TransformProperty.LocalScale:
                    if ((entry.Mask & PoseMask.Scale) == 0) entry.Scale = pose.Bind(target).Scale;
                    entry.Scale = With(entry.Scale, component, value);
                    entry.Mask |= PoseMask.Scale;
                    break;
                case TransformProperty.LocalRotation:
                    // The first rotation curve for a target starts from the rotation already in
                    // the pose, or else the bind rotation; later ones continue from the stored
                    // angles.
                    if (!euler.TryGetValue(target, out var e))
                        e = Mathf.ToEuler((entry.Mask & PoseMask.Rotation) != 0 ? entry.Rotation : pose.Bind(target).Rotation);
                    e = With(e, component, value);
                    euler[target] = e;
                    entry.Rotation = Mathf.FromEuler(e);
                    entry.Mask |= PoseMask.Rotation;
                    break;
            }
            pose.Set(target, entry);
        }
    }

    private static Vector3 With(Vector3 v, int component, float value) => component switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
