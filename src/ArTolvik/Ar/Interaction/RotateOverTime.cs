/*
 * Turns the object a small step each Update, built from direction, speed and the chosen time base.
 */
using System.Numerics;
using ArTolvik.Platform;

namespace ArTolvik.Ar.Interaction;

/// <summary>Spins an object by itself about a direction, per frame or per second.</summary>
public class RotateOverTime : Component
{
    public enum Depend
    {
        FrameDependent = 0,
        DeltaTime = 1,
    }

    public enum RotationSpace
    {
        Self = 0,
        World = 1,
    }

    public float Speed = 1f;
    public Vector3 Direction = new(0, 0, 1);
    public RotationSpace Space = RotationSpace.Self;
    public Depend Dependency = Depend.DeltaTime;

    protected override void Update()
    {
        // Direction is not normalised, so its length scales the speed too. Speed 90 along (0, 0,
        // 1) with a DeltaTime of 0.02 gives a Z step of 1.8, but 90 every frame when
        // FrameDependent.
        var euler = Direction * Speed * (Dependency == Depend.DeltaTime ? Time.DeltaTime : 1f);
        var q = Mathf.FromEuler(euler);
        // Order matters: q on the left turns about the world's axes, on the right about the
        // object's own.
        if (Space == RotationSpace.World) Transform.Rotation = q * Transform.Rotation;
        else Transform.LocalRotation = Transform.LocalRotation * q;
    }
}
