namespace ArTolvik.Platform.UI;

/// <summary>Clips children to this object's rectangle; the own graphic can be hidden.</summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;

    protected internal override bool WantsFrameCallbacks => false;
}
