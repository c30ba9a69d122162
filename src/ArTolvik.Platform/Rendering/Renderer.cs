namespace ArTolvik.Platform.Rendering;

/// <summary>Something a camera draws: registered with its engine while enabled.</summary>
public abstract class Renderer : Component
{
    private Material? material;
    private Material? sharedMaterial;

    /// <summary>The material shared with other renderers (changing it changes them all).</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; material = null; }
    }

    /// <summary>This renderer's own material: copied from the shared one on first access.</summary>
    public Material Material
    {
        get
        {
            if (material is null)
            {
                material = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                sharedMaterial = material;
            }
            return material;
        }
        set { material = value; sharedMaterial = value; }
    }

    public bool Visible { get; set; } = true;

    protected internal override bool WantsFrameCallbacks => false;

    protected internal override void OnEnable() => Services.For(GameObject.Engine).Renderers.Add(this);

    protected internal override void OnDisable() => Services.For(GameObject.Engine).Renderers.Remove(this);
}
