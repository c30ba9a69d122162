namespace ArTolvik.Tutorial;

/// <summary>The hint of the tracker picture list: it shows once the step that points at the list was completed.</summary>
public class ArModeTrackerSelectionTutorialStep : PageTutorial
{
    public TutorialStep? stepToBeViewedForActivationRequirement;

    public override void ActivateStep()
    {
        if (stepToBeViewedForActivationRequirement is { WasCompleted: true }) base.ActivateStep();
    }

    // The tracker list is a panel of the AR view, not a page: the step follows the view.
    public override bool StillApplies() => base.StillApplies() && App.MainAppHandler.IsArEnabled;
}
