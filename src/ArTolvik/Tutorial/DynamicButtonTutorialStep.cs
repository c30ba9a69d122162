using ArTolvik.Platform.UI;

namespace ArTolvik.Tutorial;

/// <summary>A hint that the button it points at completes.</summary>
public class DynamicButtonTutorialStep : TutorialStep
{
    public Button? subscribeToButton;

    // Steps wait hidden, so the subscription is made when the manager sets the steps up, not when the hint first shows.
    public override void InitializeStep() => subscribeToButton?.OnClick.AddListener(CompleteStep);

    public override bool StillApplies() => base.StillApplies() && (subscribeToButton is null || subscribeToButton.GameObject.ActiveInHierarchy);

    protected override void OnDestroy() => subscribeToButton?.OnClick.RemoveListener(CompleteStep);
}
