using System.Collections;
using ArTolvik.App;
using ArTolvik.Localisation;
using ArTolvik.Platform;

namespace ArTolvik.Tutorial;

/// <summary>
/// The first-use tutorial: a chain of hints under this object. It starts the chain on its first frame,
/// keeps a hint only while its screen is shown, asks before aborting, and blocks back while a hint is up.
/// </summary>
public class TutorialManager : Component
{
    public const string AbortWarningKey = "tutorial_abort_warning";

    private static readonly EngineSingleton<TutorialManager> Live = new();

    public TutorialStep? firstStep;
    public MessagePanel? messagePanel;
    public GameObject? tutorialCanvas;
    public TutorialStep[] steps = Array.Empty<TutorialStep>();

    private readonly List<TutorialStep> settling = new();
    private bool abortAsked;

    public static TutorialManager? Instance => Live.Current;

    protected override void Awake()
    {
        Live.Claim(this);
        steps = GameObject.GetComponentsInChildren<TutorialStep>(includeInactive: true);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var step in steps)
        {
            if (!names.Add(step.GameObject.Name)) Log.Warning($"tutorial steps share the name '{step.GameObject.Name}': they are remembered as one");
            step.InitializeStep();
        }
    }

    protected override void Start() => StartRoutine(FirstFrame());

    /// <summary>When the first hint may show; the app holds it back until its opening dialogs are done.</summary>
    public Func<bool> readyToStart = () => true;

    private IEnumerator FirstFrame()
    {
        yield return null;
        while (!readyToStart()) yield return null;
        firstStep?.ActivateStep();
    }

    /// <summary>Whether a hint is on screen (back is ignored then).</summary>
    public bool HasActiveStep() => steps.Any(s => !s.IsDestroyed && s.GameObject.ActiveSelf);

    /// <summary>A page step activates once its page has finished sliding in.</summary>
    internal void ActivateWhenSettled(TutorialStep step)
    {
        if (!settling.Contains(step)) settling.Add(step);
    }

    protected override void LateUpdate()
    {
        for (int i = settling.Count - 1; i >= 0; i--)
        {
            var step = settling[i];
            if (step.IsDestroyed) { settling.RemoveAt(i); continue; }
            if (step is PageTutorial { pageHandler.IsOpeningPage: true }) continue;
            settling.RemoveAt(i);
            step.ActivateStep();
        }
        // A hint whose screen went away by any path is put away, so it never blocks back from a screen it does not belong to.
        foreach (var step in steps)
            if (!step.IsDestroyed && step.GameObject.ActiveSelf && !step.StillApplies()) step.Hide();
    }

    public void RequestTutorialAbort()
    {
        if (messagePanel is null)
        {
            StopAll();
            return;
        }
        abortAsked = true;
        messagePanel.confirmButtonClicked = StopAll;
        messagePanel.cancelButtonClicked = CancelAbort;
        messagePanel.Open(LanguageManager.GetText(AbortWarningKey));
    }

    /// <summary>The abort question was declined: the panel's buttons are freed for whoever uses it next.</summary>
    public void CancelAbort()
    {
        Unbind();
        messagePanel?.Close();
    }

    public void StopAll()
    {
        foreach (var step in steps)
            if (!step.IsDestroyed) step.ForceCompleteStep();
        settling.Clear();
        bool wasAsked = abortAsked;
        Unbind();
        if (wasAsked) messagePanel?.Close();
    }

    public void ResetAll()
    {
        foreach (var step in steps)
            if (!step.IsDestroyed) step.ResetStep();
        firstStep?.ActivateStep();
    }

    private void Unbind()
    {
        if (messagePanel is not null && abortAsked)
        {
            if (messagePanel.confirmButtonClicked == StopAll) messagePanel.confirmButtonClicked = null;
            if (messagePanel.cancelButtonClicked == CancelAbort) messagePanel.cancelButtonClicked = null;
        }
        abortAsked = false;
    }

    protected override void OnDestroy()
    {
        Live.Release(this);
        Unbind();
    }
}
