using System.Numerics;

namespace ArTolvik.Platform.Ar;

/// <summary>A point on the ground plane hit from a screen point, in world space; the orientation is level and faces the camera.</summary>
public sealed record HitTestResult(Vector3 Position, Quaternion Rotation);
