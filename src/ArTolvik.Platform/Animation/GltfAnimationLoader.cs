using System.Numerics;
using ArTolvik.Platform.Assets;
using SharpGLTF.Schema2;
using GltfAnimation = SharpGLTF.Schema2.Animation;

namespace ArTolvik.Platform.Animation;

/// <summary>
/// Reads the node animations of a glTF model (binary or JSON with embedded buffers) into clips.
/// Track paths name nodes from a scene root down, "root/arm/hand", as the model's objects are named
/// when it is instantiated; unnamed nodes are called "node" + their index.
/// </summary>
public static class GltfAnimationLoader
{
    public static IReadOnlyList<AnimationClip> Load(ModelAsset model) => Load(model.Data);

    public static IReadOnlyList<AnimationClip> Load(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var root = Parse(data);
        var clips = new List<AnimationClip>();
        foreach (var animation in root.LogicalAnimations)
            clips.Add(ToClip(animation));
        return clips;
    }

    internal static ModelRoot Parse(byte[] data)
    {
        var settings = new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix };
        // Only the model's own bytes are offered to the reader: a model naming outside files
        // cannot make it read anything from disk.
        var files = new Dictionary<string, ArraySegment<byte>> { ["model.bin"] = data };
        var context = ReadContext.CreateFromDictionary(files, false).WithSettingsFrom(settings);
        using var stream = new MemoryStream(data, writable: false);
        return ReadContext.IdentifyBinaryContainer(stream)
            ? context.ReadBinarySchema2(stream)
            : context.ReadTextSchema2(stream);
    }

    private static AnimationClip ToClip(GltfAnimation animation)
    {
        var name = string.IsNullOrEmpty(animation.Name) ? "animation" + animation.LogicalIndex : animation.Name;
        var clip = new AnimationClip(name) { Length = animation.Duration };
        foreach (var channel in animation.Channels)
        {
            if (channel.TargetNode is not { } node) continue;
            var path = PathOf(node);
            switch (channel.TargetNodePath)
            {
                case PropertyPath.translation:
                    AddVectorTrack(clip, path, TransformProperty.LocalPosition, channel.GetTranslationSampler());
                    break;
                case PropertyPath.scale:
                    AddVectorTrack(clip, path, TransformProperty.LocalScale, channel.GetScaleSampler());
                    break;
                case PropertyPath.rotation:
                    AddRotationTrack(clip, path, channel.GetRotationSampler());
                    break;
            }
        }
        return clip;
    }

    // glTF is right-handed, the engine left-handed: positions mirror X and rotations follow, as the model
    // importer does, so clips move nodes where the rendered model has them.
    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static void AddVectorTrack(AnimationClip clip, string path, TransformProperty property, IAnimationSampler<Vector3> sampler)
    {
        Vector3 C(Vector3 v) => property == TransformProperty.LocalPosition ? Mirror(v) : v;
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            var keys = sampler.GetCubicKeys().ToArray();
            if (keys.Length == 0) return;
            var values = keys.SelectMany(k => new[] { new Vector4(C(k.Item2.TangentIn), 0), new Vector4(C(k.Item2.Value), 0), new Vector4(C(k.Item2.TangentOut), 0) }).ToArray();
            clip.AddTrack(new TransformTrack(path, property, keys.Select(k => k.Key).ToArray(), values, TrackInterpolation.CubicSpline));
            return;
        }
        var linear = sampler.GetLinearKeys().ToArray();
        if (linear.Length == 0) return;
        clip.AddTrack(new TransformTrack(path, property, linear.Select(k => k.Key).ToArray(),
            linear.Select(k => new Vector4(C(k.Value), 0)).ToArray(), Mode(sampler.InterpolationMode)));
    }

    private static void AddRotationTrack(AnimationClip clip, string path, IAnimationSampler<Quaternion> sampler)
    {
        static Vector4 V(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            var keys = sampler.GetCubicKeys().ToArray();
            if (keys.Length == 0) return;
            var values = keys.SelectMany(k => new[] { V(k.Item2.TangentIn), V(k.Item2.Value), V(k.Item2.TangentOut) }).ToArray();
            clip.AddTrack(new TransformTrack(path, TransformProperty.LocalRotation, keys.Select(k => k.Key).ToArray(), values, TrackInterpolation.CubicSpline));
            return;
        }
        var linear = sampler.GetLinearKeys().ToArray();
        if (linear.Length == 0) return;
        clip.AddTrack(new TransformTrack(path, TransformProperty.LocalRotation, linear.Select(k => k.Key).ToArray(),
            linear.Select(k => V(k.Value)).ToArray(), Mode(sampler.InterpolationMode)));
    }

    private static TrackInterpolation Mode(AnimationInterpolationMode mode) =>
        mode == AnimationInterpolationMode.STEP ? TrackInterpolation.Step : TrackInterpolation.Linear;

    /// <summary>The node's name path from its scene root.</summary>
    public static string PathOf(Node node)
    {
        var parts = new Stack<string>();
        for (var n = node; n is not null; n = n.VisualParent)
            parts.Push(string.IsNullOrEmpty(n.Name) ? "node" + n.LogicalIndex : n.Name);
        return string.Join('/', parts);
    }
}
