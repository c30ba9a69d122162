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

    /// <summary>The pages that steps not tied to a page wait for before they show.</summary>
    public Pages.PageHandler? pageHandler;

    private readonly List<TutorialStep> settling = new();
    private readonly Dictionary<TutorialStep, Pages.Page> loosePages = new();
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

    private Pages.Page? PageOf(TutorialStep step) => (step as PageTutorial)?.page ?? loosePages.GetValueOrDefault(step);

    private bool OtherShownOn(Pages.Page? page, TutorialStep step) =>
        page is not null && steps.Any(s => !ReferenceEquals(s, step) && !s.IsDestroyed && s.GameObject.ActiveSelf && ReferenceEquals(PageOf(s), page));

    /// <summary>A page step activates once its page has finished sliding in (other steps once no page slides).</summary>
    public void ActivateWhenSettled(TutorialStep step)
    {
        if (!settling.Contains(step)) settling.Add(step);
    }

    /// <summary>Names the page that a step not tied to a page by itself is shown on, so hints of one page take turns.</summary>
    public void ShownOn(TutorialStep step, Pages.Page page) => loosePages[step] = page;

    protected override void LateUpdate()
    {
        // A hint whose screen went away by any path is put away, so it never blocks back from a screen it does not belong to.
        foreach (var step in steps)
            if (!step.IsDestroyed && step.GameObject.ActiveSelf && !step.StillApplies()) step.Hide();
        // In chain order; two hints that belong to the same page show one after the other, never one over the other.
        if (settling.Count > 1) settling.Sort((a, b) => Array.IndexOf(steps, a).CompareTo(Array.IndexOf(steps, b)));
        for (int i = 0; i < settling.Count;)
        {
            var step = settling[i];
            if (step.IsDestroyed) { settling.RemoveAt(i); continue; }
            var pages = (step as PageTutorial)?.pageHandler ?? pageHandler;
            if (pages is { IsOpeningPage: true } || OtherShownOn(PageOf(step), step)) { i++; continue; }
            settling.RemoveAt(i);
            step.ActivateStep();
        }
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
