using ArTolvik.Platform.Assets;

namespace ArTolvik.Localisation;

/// <summary>One picture of a <see cref="MultiLanguageImage"/>, chosen when the key's text equals <see cref="Key"/>.</summary>
public sealed class LanguageImage
{
    public string Key = string.Empty;
    public Texture2D? Image;
}
