using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Ar.Interaction;

/// <summary>
/// Feeds the pointer to the colliders once per frame: a ray from the main camera through the pointer, so a
/// press, drag or release lands on the collider under it (<see cref="IColliderPointerHandler"/>).
/// </summary>
public sealed class InteractionPointerDriver : Component
{
    /// <summary>Set while the pointer is over the user interface, so taps on buttons do not reach models.</summary>
    public Func<bool> pointerOverUi = () => false;

    protected override void Update()
    {
        var pointer = InteractionInput.Pointer;
        var ray = pointerOverUi() ? null : InteractionInput.PointerRay();
        ColliderPointer.For(GameObject.Engine).Process(ray, pointer.Held || pointer.Down);
    }
}
