using System.Numerics;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Easing;

/// <summary>Euler angles in degrees, each turning the shorter way round.</summary>
public class Vector3AngleEaser : Vector3Easer
{
    public Vector3AngleEaser(EaseType EasingMethod) : base(EasingMethod)
    {
    }

    public override Vector3 GetRange(Vector3 start, Vector3 end) =>
        new(AngleEaser.ShortestAngle(start.X, end.X),
            AngleEaser.ShortestAngle(start.Y, end.Y),
            AngleEaser.ShortestAngle(start.Z, end.Z));
}
