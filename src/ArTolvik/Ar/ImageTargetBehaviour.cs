using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Ar;

/// <summary>
/// The image-target component authored in content templates (as "ImageTarget"): carries the printed size and,
/// once created, the session's target. Destroying it removes the target from the session.
/// </summary>
public class ImageTargetBehaviour : Component
{
    /// <summary>Printed width and height in metres.</summary>
    public Vector2 size = new(1f, 1f);

    public ImageTarget? Target { get; internal set; }

    /// <summary>Whether the object follows the target's pose while the target has one.</summary>
    public bool followTarget = true;

    /// <summary>Printed width in metres; 1 when the authored size cannot be used.</summary>
    public float PhysicalWidth => float.IsFinite(size.X) && size.X > 0 ? size.X : 1f;

    /// <summary>Creates a target from <paramref name="texture"/> in the current session; null without a session or texture.</summary>
    public ImageTarget? CreateTarget(Texture2D? texture, float width)
    {
        var session = ArSessionHost.Current;
        if (session is null || texture is null || texture.Width <= 0 || texture.Height <= 0) return null;
        var name = string.IsNullOrEmpty(texture.Name) ? GameObject.Name : texture.Name;
        var picture = new ArImage(texture.Width, texture.Height, ArPixelFormat.Rgba32, (byte[])texture.Pixels.Clone());
        Target = session.CreateImageTarget(name, picture, width);
        return Target;
    }

    protected override void LateUpdate()
    {
        if (!followTarget || Target is not { HasPose: true, IsDestroyed: false } t) return;
        var pose = t.WorldPose;
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
    }

    protected override void OnDestroy()
    {
        if (Target is not null && !Target.IsDestroyed) ArSessionHost.Current?.DestroyImageTarget(Target);
        Target = null;
    }
}
