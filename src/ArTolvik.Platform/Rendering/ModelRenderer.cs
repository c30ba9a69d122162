using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Rendering;

/// <summary>Shows a glTF model under its object: the node hierarchy is built when it comes alive.</summary>
public sealed class ModelRenderer : Component
{
    private ModelAsset? model;

    public ModelAsset? Model
    {
        get => model;
        set
        {
            if (ReferenceEquals(model, value)) return;
            model = value;
            if (Root is not null) { GameObject.Destroy(Root); Root = null; }
            if (model is not null && IsActiveAndEnabled) Build();
        }
    }

    /// <summary>
    /// The clip to play once the model is built; null plays the model's first clip. A name the model lacks is
    /// reported and leaves the first clip playing.
    /// </summary>
    public string? Animation { get; set; }

    /// <summary>Whether the clip starts over at its end, or holds its last pose.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>The object the model's nodes were built under.</summary>
    public GameObject? Root { get; private set; }

    public ModelAnimator? Animator => Root?.GetComponent<ModelAnimator>();

    protected internal override bool WantsFrameCallbacks => false;

    protected internal override void OnEnable()
    {
        if (Root is null && model is not null) Build();
    }

    private void Build()
    {
        try
        {
            Root = ModelLoader.Instantiate(model!, Transform);
            StartClip();
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
        }
    }

    private void StartClip()
    {
        if (Root?.GetComponent<ModelAnimator>() is not { } animator) return;
        animator.Loop = Loop;
        if (string.IsNullOrEmpty(Animation) || animator.Play(Animation)) return;
        var known = animator.ClipNames.Count == 0 ? "it has none" : "it has " + string.Join(", ", animator.ClipNames);
        Log.Warning($"model '{model!.Name}' on '{GameObject.Name}' has no animation '{Animation}' ({known})");
    }
}
