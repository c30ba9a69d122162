using System.Numerics;

namespace ArTolvik.Platform.Physics;

/// <summary>Something that can turn a point on the screen into a ray into the world (a camera).</summary>
public interface ICameraRay
{
    /// <summary>
    /// The ray through <paramref name="screenPoint"/>, in pixels with the origin at the bottom-left
    /// corner of the screen and y growing upwards (the convention of touch positions).
    /// </summary>
    Ray ScreenPointToRay(Vector2 screenPoint);
}
