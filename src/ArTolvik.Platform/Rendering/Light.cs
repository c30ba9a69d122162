namespace ArTolvik.Platform.Rendering;

/// <summary>A directional light: shines along its transform's forward direction.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface regardless of its direction.</summary>
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.38f);

    protected internal override bool WantsFrameCallbacks => false;

    protected internal override void OnEnable() => Services.For(GameObject.Engine).Lights.Add(this);

    protected internal override void OnDisable() => Services.For(GameObject.Engine).Lights.Remove(this);
}
