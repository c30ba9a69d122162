namespace ArTolvik.Platform.UI;

/// <summary>Clips children to this object's rectangle without needing a graphic.</summary>
public sealed class RectMask2D : Component
{
    protected internal override bool WantsFrameCallbacks => false;
}
