using ArTolvik.Colouring;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.Alphabet.Text3D;

/// <summary>Says something about the page's animal in the language chosen on the drawing screen: German, Italian, Spanish, else English.</summary>
public sealed class SharkSound : Component
{
    public AudioSource? source;
    public AudioClip? enClip;
    public AudioClip? deClip;
    public AudioClip? itClip;
    public AudioClip? esClip;

    protected override bool WantsFrameCallbacks => false;

    /// <summary>The clip for <paramref name="language"/>: "DE", "IT" and "ES" have their own, anything else is English.</summary>
    public AudioClip? ClipFor(string? language) => language switch
    {
        LanguageCodes.German => deClip,
        LanguageCodes.Italian => itClip,
        LanguageCodes.Spanish => esClip,
        _ => enClip,
    };

    /// <summary>The language the drawing screen shows; the scene's language menu when the page has no drawing screen.</summary>
    public static string? SelectedLanguage() =>
        (ArDrawingsExtraContent.Instance?.languageSelection ?? LanguageSelection.Instance)?.CurrentSelectedLanguage;

    public void PlaySound()
    {
        if (source is null || ClipFor(SelectedLanguage()) is not { } clip) return;
        source.Stop();
        source.Clip = clip;
        source.Play();
    }
}
