using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.Quiz;

/// <summary>Small helpers the quiz components share: the current language code and one-shot sounds.</summary>
public static class QuizSounds
{
    /// <summary>The language code the quizzes follow: the language selection's when there is one, else the app's.</summary>
    public static string CurrentCode() =>
        LanguageSelection.Instance is { } selection ? selection.CurrentSelectedLanguage : LanguageCodes.ToCode(LanguageManager.CurrentLanguage);

    public static void PlayOnce(AudioSource? source, AudioClip? clip)
    {
        if (source is null) return;
        if (clip is not null) source.PlayOneShot(clip);
        else source.Play();
    }

    /// <summary>Shows an object; a sound on it plays as it is shown.</summary>
    public static void ShowAndPlay(GameObject? go, bool show)
    {
        if (go is null) return;
        go.SetActive(show);
        if (show) go.GetComponent<AudioSource>()?.Play();
    }
}
