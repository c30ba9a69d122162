using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Games.Tales;

/// <summary>
/// A tappable thing that says so through <see cref="newEvent"/>, and takes <see cref="target"/> with it when
/// it is removed (a sweet eaten off the witch's house takes its sparkle along).
/// </summary>
public class Destroy : Component, IColliderPointerHandler
{
    public GameObject? target;
    public PageEvent newEvent = new();

    public int Taps { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    public void OnColliderClick() => Tap();

    public void Tap()
    {
        Taps++;
        newEvent.Invoke();
    }

    protected override void OnDestroy()
    {
        if (target is { IsDestroyed: false }) Platform.Object.Destroy(target);
    }
}
