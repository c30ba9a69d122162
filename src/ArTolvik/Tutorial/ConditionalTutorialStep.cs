namespace ArTolvik.Tutorial;

/// <summary>
/// A page hint that waits for another step: until that one was completed it neither shows nor passes the
/// activation on, so the rest of the chain waits with it.
/// </summary>
public class ConditionalTutorialStep : PageTutorial
{
    public TutorialStep? stepToBeCompletedForActivationRequirement;

    public override void ActivateStep()
    {
        if (stepToBeCompletedForActivationRequirement is { WasCompleted: true }) base.ActivateStep();
    }
}
