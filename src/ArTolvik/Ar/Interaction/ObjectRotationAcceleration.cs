using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Ar.Interaction;

/// <summary>A press on the model toggles its spin between normal and fast (speed times <see cref="multiplier"/>).</summary>
public class ObjectRotationAcceleration : Component, IColliderPointerHandler
{
    public bool isFast;
    public float multiplier = 2f;

    protected override bool WantsFrameCallbacks => false;

    public void OnColliderDown() => Toggle();

    public void Toggle()
    {
        var spin = GetComponent<RotateOverTime>();
        if (spin is null || !(multiplier > 0) || !float.IsFinite(multiplier)) return;
        spin.Speed = isFast ? spin.Speed / multiplier : spin.Speed * multiplier;
        isFast = !isFast;
    }
}
