using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Ar.Interaction;

/// <summary>A press on the model raises <see cref="newEvent"/>.</summary>
public class ModelAsAButton : Component, IColliderPointerHandler
{
    public event Action? newEvent;

    protected override bool WantsFrameCallbacks => false;

    public void OnColliderDown() => newEvent?.Invoke();
}
