using System.Numerics;
using ArTolvik.Platform;

namespace ArTolvik.Ar;

/// <summary>
/// The image-target component authored in content templates (as "ImageTarget"): the printed size of the page.
/// The handler on the same object creates the session's target from it when it comes alive.
/// </summary>
public class ImageTargetSize : Component
{
    /// <summary>Printed width and height in metres.</summary>
    public Vector2 size = new(1f, 1f);

    protected override bool WantsFrameCallbacks => false;

    /// <summary>Printed width in metres; 1 when the authored size cannot be used.</summary>
    public float PhysicalWidth => float.IsFinite(size.X) && size.X > 0 ? size.X : 1f;
}
