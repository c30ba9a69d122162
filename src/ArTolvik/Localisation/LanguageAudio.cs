using ArTolvik.Platform.Assets;

namespace ArTolvik.Localisation;

/// <summary>One clip of a <see cref="MultiLanguageAudio"/>, chosen when the key's text equals <see cref="Key"/>.</summary>
public sealed class LanguageAudio
{
    public string Key = string.Empty;
    public AudioClip? Clip;
}
