using ArTolvik.Platform;

namespace ArTolvik.Tutorial;

/// <summary>A hint for the AR view's list button: it shows only while that button is shown.</summary>
public class ArItemListTuorialStep : TutorialStep
{
    public GameObject? itemListButton;

    public override void ActivateStep()
    {
        if (itemListButton is { ActiveInHierarchy: true }) base.ActivateStep();
    }

    public override bool StillApplies() => base.StillApplies() && itemListButton is { ActiveInHierarchy: true } && App.MainAppHandler.IsArEnabled;
}
