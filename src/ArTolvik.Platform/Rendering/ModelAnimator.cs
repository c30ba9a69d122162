using ArTolvik.Platform.Assets;
using SharpGLTF.Schema2;
using GltfNode = SharpGLTF.Schema2.Node;

namespace ArTolvik.Platform.Rendering;

/// <summary>Plays the animation clips of an instantiated model by sampling its nodes each frame.</summary>
public sealed class ModelAnimator : Component
{
    private ModelRoot? model;
    private List<(GltfNode Node, Transform Transform)> nodes = new();
    private SharpGLTF.Schema2.Animation? current;

    public IReadOnlyList<string> ClipNames { get; private set; } = Array.Empty<string>();

    public bool Loop { get; set; } = true;

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the playing clip.</summary>
    public float Time { get; set; }

    public bool IsPlaying => current is not null;

    protected internal override bool KeepsFramesRunning => current is not null && Speed != 0;

    public string? CurrentClip => current?.Name;

    internal void Bind(ModelRoot root, List<(GltfNode, Transform)> bound)
    {
        model = root;
        nodes = bound;
        ClipNames = root.LogicalAnimations.Select((a, i) => string.IsNullOrEmpty(a.Name) ? "clip" + i : a.Name).ToArray();
        if (root.LogicalAnimations.Count > 0) current = root.LogicalAnimations[0];
    }

    /// <summary>Starts a clip by name; false when the model has no such clip.</summary>
    public bool Play(string name)
    {
        var i = ClipNames.ToList().IndexOf(name);
        if (i < 0 || model is null) return false;
        current = model.LogicalAnimations[i];
        Time = 0;
        return true;
    }

    public void Stop() => current = null;

    /// <summary>Sets the pose at a time of the current clip at once.</summary>
    public void Sample(float time)
    {
        if (current is null) return;
        foreach (var (node, t) in nodes)
        {
            if (t.IsDestroyed) continue;
            var local = node.GetLocalTransform(current, time);
            ModelLoader.Apply(t, local.Translation, local.Rotation, local.Scale);
        }
    }

    protected internal override void Update()
    {
        if (current is null) return;
        Time += Platform.Time.DeltaTime * Speed;
        var duration = current.Duration;
        if (duration > 0)
        {
            if (Loop) Time %= duration;
            else if (Time >= duration) { Time = duration; Sample(Time); current = null; return; }
        }
        Sample(Time);
    }
}
