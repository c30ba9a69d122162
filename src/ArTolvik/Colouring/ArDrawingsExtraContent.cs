/*
 * Relays taps on the colouring overlay to the drawing that listens, and runs the music button
 * itself. Awake claims the shared Live slot and OnDestroy releases it, so a drawing can find the
 * panel through Instance. In its Start, an ArDrawingsHandler calls Listen to join its methods to
 * the six button events, and it leaves them again in its OnDestroy. A tap raises its event, and
 * with no listener it does nothing.
 */
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Colouring;

/// <summary>The overlay of a colouring page's drawing: spoken extras, background, quiz and music buttons.</summary>
public class ArDrawingsExtraContent : Component
{
    public delegate void OnButtonClicked();

    private static readonly EngineSingleton<ArDrawingsExtraContent> Live = new();

    public LanguageSelection? languageSelection;
    public AudioSource? musicSource;
    public GameObject? audioOn;
    public GameObject? audioOff;
    /// <summary>
    /// Tells a paused source from one that has not been started, since IsPlaying is false for both.
    /// OnSoundClicked sets it on pause and clears it on resume: three taps in a row run Play, Pause
    /// and UnPause.
    /// </summary>
    public bool isPaused;

    /// <summary>Fits the panel between the AR bars; the window layer sets it (canvas scaling and the drawable area).</summary>
    public Action<ArDrawingsExtraContent>? fitToDrawableArea;

    public event OnButtonClicked? onInfo;
    public event OnButtonClicked? onDiet;
    public event OnButtonClicked? onDimensions;
    public event OnButtonClicked? onVocalization;
    public event OnButtonClicked? onBackground;
    public event OnButtonClicked? onQuiz;

    /// <summary>The live panel; null once destroyed.</summary>
    public static ArDrawingsExtraContent? Instance => Live.Current;

    protected override bool WantsFrameCallbacks => true;

    protected override void Awake() => Live.Claim(this);

    protected override void Start() => fitToDrawableArea?.Invoke(this);

    protected override void OnDestroy()
    {
        Live.Release(this);
    }

    public void OnInfoClicked() => onInfo?.Invoke();
    public void OnDietClicked() => onDiet?.Invoke();
    public void OnDimensionsClicked() => onDimensions?.Invoke();
    public void OnVocalizationClicked() => onVocalization?.Invoke();
    public void OnBackgroundClicked() => onBackground?.Invoke();
    public void OnQuizClicked() => onQuiz?.Invoke();

    /// <summary>Music: first tap starts, then pause (icon off) and resume (icon on) alternate.</summary>
    public void OnSoundClicked()
    {
        if (musicSource is null) return;
        if (musicSource.IsPlaying)
        {
            musicSource.Pause();
            isPaused = true;
            audioOff?.SetActive(true);
            audioOn?.SetActive(false);
        }
        else if (!isPaused)
        {
            musicSource.Play();
        }
        else
        {
            musicSource.UnPause();
            isPaused = false;
            audioOn?.SetActive(true);
            audioOff?.SetActive(false);
        }
    }

    /// <summary>
    /// Removal works because two delegates made from the same method and the same object compare
    /// equal, so h must be the object that was added. Adding one handler twice would run its
    /// methods twice per tap.
    /// </summary>
    internal void Listen(ArDrawingsHandler h, bool on)
    {
        if (on)
        {
            onInfo += h.PlayCuriosityAudio; onDiet += h.PlayDietAudio; onDimensions += h.PlaySizeAudio;
            onVocalization += h.PlayVocalization; onBackground += h.SetBackground; onQuiz += h.SetQuiz;
        }
        else
        {
            onInfo -= h.PlayCuriosityAudio; onDiet -= h.PlayDietAudio; onDimensions -= h.PlaySizeAudio;
            onVocalization -= h.PlayVocalization; onBackground -= h.SetBackground; onQuiz -= h.SetQuiz;
        }
    }
}
