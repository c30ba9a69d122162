using System.Numerics;
using ArTolvik.Platform;

namespace ArTolvik.Ar.Interaction;

/// <summary>Spins an object in its own space about the chosen axes at <see cref="Speed"/> degrees per second.</summary>
public class AutoRotate : Component
{
    public float Speed = 5f;
    public bool RotateOnX = true;
    public bool RotateOnY = true;
    public bool RotateOnZ = true;

    protected override void Update()
    {
        float a = Speed * Time.DeltaTime;
        Transform.Rotate(new Vector3(RotateOnX ? a : 0, RotateOnY ? a : 0, RotateOnZ ? a : 0));
    }
}
