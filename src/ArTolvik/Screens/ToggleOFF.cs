using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>Shows the information toggle only while none of the three shape folders is shown.</summary>
public class ToggleOFF : Component
{
    public GameObject? sphereFolder;
    public GameObject? cylinderFolder;
    public GameObject? coneFolder;
    public GameObject? infoToggle;

    protected override void Update()
    {
        if (infoToggle is null) return;
        var none = !(sphereFolder?.ActiveSelf ?? false) && !(cylinderFolder?.ActiveSelf ?? false) && !(coneFolder?.ActiveSelf ?? false);
        if (infoToggle.ActiveSelf != none) infoToggle.SetActive(none);
    }
}
