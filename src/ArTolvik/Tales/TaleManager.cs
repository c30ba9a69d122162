using System.Collections;
using ArTolvik.Ar;
using ArTolvik.Games.Kit;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;

namespace ArTolvik.Tales;

/// <summary>
/// A narrated tale on a page: steps of objects shown together with a narration clip, one version per
/// language, moved through with next and previous. The tale starts when its page is found and its
/// narration stops when the page is lost; a language change starts it over in the new language.
/// </summary>
public class TaleManager : Component
{
    public sealed class TaleStep
    {
        public AudioClip? stepClip;
        public GameObject[] stepObjects = Array.Empty<GameObject>();
    }

    public sealed class LocalizedTaleStep
    {
        public string locale = LanguageCodes.English;
        public TaleStep[] steps = Array.Empty<TaleStep>();

        public void EnableStep(int n)
        {
            for (int i = 0; i < steps.Length; i++)
                foreach (var o in steps[i].stepObjects)
                    if (o is { IsDestroyed: false }) o.SetActive(i == n);
        }
    }

    public GameObject? nextButton;
    public GameObject? previousButton;
    public AudioSource? audioSource;
    public TaleStep[] taleSteps = Array.Empty<TaleStep>();
    public LocalizedTaleStep[] localizedTaleSteps = Array.Empty<LocalizedTaleStep>();
    public int currentStep;
    public CustomTrackEvents? trackEvents;

    /// <summary>The language selection the tale follows; the app's own when none is set.</summary>
    public LanguageSelection? languageSelection;

    private LanguageSelection? subscribedSelection;
    private CustomTrackEvents? subscribedEvents;

    /// <summary>The number of steps the buttons follow: that of the first language's version.</summary>
    public int StepsLength => localizedTaleSteps.Length == 0 ? 0 : localizedTaleSteps[0].steps.Length;

    /// <summary>How many times a narration clip was started, for the window and tests to follow the tale.</summary>
    public int ClipsPlayed { get; private set; }

    public AudioClip? LastClip { get; private set; }

    protected virtual bool ToleratesMissingAudio => false;

    protected override void Awake()
    {
        if (nextButton is null || previousButton is null) BuildButtons();
    }

    protected override void Start() => StartRoutine(StartNextFrame());

    private IEnumerator StartNextFrame()
    {
        // The first frame after coming alive, so the page's tracking and the language are set up.
        yield return null;
        languageSelection ??= LanguageSelection.Instance;
        if (languageSelection is not null)
        {
            languageSelection.languageChanged += UpdateLanguage;
            subscribedSelection = languageSelection;
        }
        trackEvents = CustomTrackEvents.FindAbove(GameObject);
        currentStep = 0;
        previousButton?.SetActive(false);
        nextButton?.SetActive(StepsLength > 1);
        BeginWhenTracked();
    }

    protected virtual void BeginWhenTracked()
    {
        if (trackEvents is null)
        {
            BeginTale();
            return;
        }
        SubscribeTracking();
    }

    protected void SubscribeTracking()
    {
        trackEvents!.OnTrackFound += BeginTale;
        trackEvents.OnTrackLost += StopTale;
        subscribedEvents = trackEvents;
    }

    protected string CurrentLanguage => languageSelection?.CurrentSelectedLanguage ?? LanguageCodes.ToCode(LanguageManager.CurrentLanguage);

    public virtual void BeginTale()
    {
        UpdateButtons();
        SetLocalizedStep(currentStep);
    }

    public virtual void NextStep()
    {
        currentStep = TaleStepping.Next(currentStep, StepsLength);
        UpdateButtons();
        SetLocalizedStep(currentStep);
    }

    public virtual void PreviousStep()
    {
        currentStep = TaleStepping.Previous(currentStep);
        UpdateButtons();
        SetLocalizedStep(currentStep);
    }

    public void StopTale()
    {
        if (audioSource is { IsDestroyed: false }) audioSource.Stop();
    }

    public virtual void UpdateLanguage(string locale)
    {
        if (IsDestroyed) return;
        currentStep = 0;
        previousButton?.SetActive(false);
        nextButton?.SetActive(StepsLength > 1);
        if (trackEvents is null || trackEvents.Tracking) SetLocalizedStep(0);
    }

    private void UpdateButtons()
    {
        nextButton?.SetActive(TaleStepping.ShowNext(currentStep, StepsLength));
        previousButton?.SetActive(TaleStepping.ShowPrevious(currentStep));
    }

    public void SetLocalizedStep(int index)
    {
        if (audioSource is not null) audioSource.Stop();
        else if (!ToleratesMissingAudio) throw new InvalidOperationException("the tale has no audio source");
        var language = CurrentLanguage;
        LocalizedTaleStep? match = null;
        foreach (var entry in localizedTaleSteps)
        {
            if (entry.locale != language) entry.EnableStep(-1);
            else match = entry;
        }
        if (match is null)
        {
            Log.Error("Locale not found " + GameObject.Name);
            return;
        }
        if (!TaleStepping.HasStep(match.steps.Length, index))
        {
            // A version shorter than the first one has nothing to show for this step: keep it dark and quiet.
            Log.Warning($"{GameObject.Name}: the {language} tale has no step {index}");
            match.EnableStep(-1);
            return;
        }
        match.EnableStep(index);
        var clip = match.steps[index].stepClip;
        if (audioSource is null || clip is null) return;
        audioSource.Clip = clip;
        audioSource.Loop = false;
        audioSource.Play();
        ClipsPlayed++;
        LastClip = clip;
    }

    protected override void OnDestroy()
    {
        // The language selection outlives the content: nothing of a destroyed tale may stay subscribed.
        if (subscribedSelection is not null) subscribedSelection.languageChanged -= UpdateLanguage;
        if (subscribedEvents is not null)
        {
            subscribedEvents.OnTrackFound -= BeginTale;
            subscribedEvents.OnTrackLost -= StopTale;
        }
        subscribedSelection = null;
        subscribedEvents = null;
    }

    private void BuildButtons()
    {
        var canvas = KidsUi.Canvas("TaleCanvas", Transform);
        var area = UiFactory.CreateStretched("TaleArea", canvas.Transform, 0, 90, 0, 90);
        var previous = KidsUi.Button("TalePrevious", area, KidsUi.Sky, null, "<", 56, PreviousStep);
        KidsUi.Place((RectTransform)previous.Transform, new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(110, 110), new System.Numerics.Vector2(30, 0), new System.Numerics.Vector2(0, 0.5f));
        var next = KidsUi.Button("TaleNext", area, KidsUi.Grass, null, ">", 56, NextStep);
        KidsUi.Place((RectTransform)next.Transform, new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(110, 110), new System.Numerics.Vector2(-30, 0), new System.Numerics.Vector2(1, 0.5f));
        previousButton ??= previous.GameObject;
        nextButton ??= next.GameObject;
    }
}
