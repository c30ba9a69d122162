using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>Shows its object exactly while a toggle is off.</summary>
public class InverseToggle : Component
{
    protected override bool WantsFrameCallbacks => false;

    public void InverseSetActive(bool val) => GameObject.SetActive(!val);
}
