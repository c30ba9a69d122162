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
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
        }
    }
}
