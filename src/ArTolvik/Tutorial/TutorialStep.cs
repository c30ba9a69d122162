using ArTolvik.Platform;

namespace ArTolvik.Tutorial;

/// <summary>
/// One hint of the first-use tutorial: its object is the overlay. Completing it shows the next one; the
/// completion is remembered under the object's name followed by "_tutorialStep".
/// </summary>
public class TutorialStep : Component
{
    public const string KeySuffix = "_tutorialStep";

    public TutorialStep? onCompleteStep;

    public string Key => GameObject.Name + KeySuffix;

    public bool WasCompleted => GameObject.Engine.Preferences.GetInt(Key, 0) == 1;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Set by the manager: the steps already visited in the activation running now, so a loop in the chain ends.</summary>
    internal HashSet<TutorialStep>? visiting;

    protected override bool WantsFrameCallbacks => false;

    public virtual void InitializeStep()
    {
    }

    public virtual void ActivateStep()
    {
        if (!WasCompleted) GameObject.SetActive(true);
        else ActivateNext();
    }

    /// <summary>Passes the activation on along the chain, once per step in one activation.</summary>
    protected void ActivateNext()
    {
        if (onCompleteStep is null || onCompleteStep.IsDestroyed) return;
        var seen = visiting ?? new HashSet<TutorialStep>();
        seen.Add(this);
        if (!seen.Add(onCompleteStep))
        {
            Log.Warning($"tutorial step '{GameObject.Name}' leads back to '{onCompleteStep.GameObject.Name}': the chain stops there");
            return;
        }
        onCompleteStep.visiting = seen;
        try
        {
            onCompleteStep.ActivateStep();
        }
        finally
        {
            onCompleteStep.visiting = null;
        }
    }

    public void CompleteStep()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        Store(1);
        ActivateNext();
    }

    public void ForceCompleteStep()
    {
        GameObject.SetActive(false);
        Store(1);
    }

    public void ResetStep() => Store(0);

    /// <summary>Hides the hint without completing it; it shows again when its screen comes back.</summary>
    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Whether a shown hint still belongs on screen; one that does not is hidden (not completed).</summary>
    public virtual bool StillApplies() => appliesWhile?.Invoke() ?? true;

    /// <summary>Where a step is not tied to a page, the screen it belongs to; the hint hides when this turns false.</summary>
    public Func<bool>? appliesWhile;

    private void Store(int value)
    {
        var prefs = GameObject.Engine.Preferences;
        prefs.SetInt(Key, value);
        prefs.Save();
    }
}
