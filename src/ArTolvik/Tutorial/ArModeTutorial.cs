using ArTolvik.App;

namespace ArTolvik.Tutorial;

/// <summary>A hint of the AR view in one mode: it shows once the view has fully started in that mode.</summary>
public class ArModeTutorial : TutorialStep
{
    public MainAppHandler.ARMode modeToActivate = MainAppHandler.ARMode.Tracker;

    /// <summary>When set, the hint waits for that step: the AR view's hints follow the walk that led into it.</summary>
    public TutorialStep? requiredStep;

    private bool subscribed;

    public override void InitializeStep()
    {
        MainAppHandler.arModestarted += ActivateStep;
        subscribed = true;
    }

    public override void ActivateStep()
    {
        if (IsDestroyed || requiredStep is { WasCompleted: false }) return;
        if (MainAppHandler.IsArEnabled && MainAppHandler.CurrentARMode == modeToActivate) base.ActivateStep();
    }

    public override bool StillApplies() => base.StillApplies() && MainAppHandler.IsArEnabled && MainAppHandler.CurrentARMode == modeToActivate;

    protected override void OnDestroy()
    {
        if (subscribed) MainAppHandler.arModestarted -= ActivateStep;
    }
}
