using ArTolvik.Platform;

namespace ArTolvik.Ar;

/// <summary>
/// The one switch that shows or hides everything under a handler. Interim shape, kept to the members
/// the AR view calls, until the full tracking events component lands.
/// </summary>
public class CustomTrackEvents : Component
{
    public delegate void GenericCall();

    public bool Tracking { get; private set; }

    public event GenericCall? OnTrackFound;
    public event GenericCall? OnTrackLost;

    protected override bool WantsFrameCallbacks => false;

    public virtual void OnTrackingFound()
    {
        Tracking = true;
        foreach (var child in Transform.Children) child.GameObject.SetActive(true);
        OnTrackFound?.Invoke();
    }

    public virtual void OnTrackingLost()
    {
        Tracking = false;
        foreach (var child in Transform.Children) child.GameObject.SetActive(false);
        OnTrackLost?.Invoke();
    }
}
