using ArTolvik.Platform;

namespace ArTolvik.Games.HeadBumper;

/// <summary>Sits on a head's collider and passes a tap on to its hole.</summary>
public sealed class HeadPress : Component
{
    protected override bool WantsFrameCallbacks => false;

    public void Tapped()
    {
        Log.Info("yoooo");
        GetComponentInParent<HeadManager>()?.HeadPressed();
    }
}
