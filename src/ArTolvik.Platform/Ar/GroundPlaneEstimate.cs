using System.Numerics;

namespace ArTolvik.Platform.Ar;

/// <summary>
/// The horizontal surface that trackerless content is put on: the plane y = <see cref="Height"/> of the
/// device-pose world. <see cref="Assumed"/> is true when the source cannot see the surface and simply
/// supposes one (a webcam: a table a fixed distance below the camera); the app then shows a hint.
/// </summary>
public readonly record struct GroundPlaneEstimate(float Height, bool Assumed, string Hint)
{
    public Vector3 Normal => Vector3.UnitY;
}
