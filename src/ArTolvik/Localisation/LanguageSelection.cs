using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Localisation;

/// <summary>
/// Turns the current language into a language code ("IT", "EN", "FR", "DE", "ES") and announces it,
/// so that language-specific objects and content can follow. Selecting a code does not change the
/// texts: those follow <see cref="LanguageManager"/> alone.
/// </summary>
public class LanguageSelection : Component
{
    public delegate void StringDelegate(string val);

    private static readonly EngineSingleton<LanguageSelection> Live = new();

    /// <summary>The current engine's selection.</summary>
    public static LanguageSelection? Instance => Live.Current;

    /// <summary>Flag pictures of the menu; a language without its picture is not offered.</summary>
    public Texture2D? englishSprite;
    public Texture2D? germanSprite;
    public Texture2D? italianSprite;
    public Texture2D? spanishSprite;
    public Texture2D? frenchSprite;

    /// <summary>The menu's current-language picture, when the scene has one.</summary>
    public ILocalisedImageTarget? currentSelectedLanguageImage;

    public string CurrentSelectedLanguage { get; private set; } = LanguageCodes.English;

    public event StringDelegate? languageChanged;

    protected override void Awake()
    {
        Live.Claim(this);
        SelectCurrent();
    }

    protected override void OnDestroy()
    {
        Live.Release(this);
    }

    /// <summary>Forgets the instance of an engine that was thrown away without destroying its objects (tests).</summary>
    internal static void ClearInstance() => Live.Clear();

    /// <summary>
    /// What the language menu does: switches the texts to <paramref name="language"/> and announces its code,
    /// so that the objects and narrations of that language follow the texts.
    /// </summary>
    public void Choose(SystemLanguage language)
    {
        LanguageManager.SetLanguage(language);
        SelectCurrent();
    }

    private void SelectCurrent()
    {
        switch (LanguageManager.CurrentLanguage)
        {
            case SystemLanguage.French: SetFrench(); break;
            case SystemLanguage.German: SetGerman(); break;
            case SystemLanguage.Italian: SetItalian(); break;
            case SystemLanguage.Spanish: SetSpanish(); break;
            default: SetEnglish(); break;
        }
    }

    public void SetEnglish() => Select(LanguageCodes.English, englishSprite);

    public void SetFrench() => SelectIfPictured(LanguageCodes.French, frenchSprite);

    public void SetGerman() => SelectIfPictured(LanguageCodes.German, germanSprite);

    public void SetItalian() => SelectIfPictured(LanguageCodes.Italian, italianSprite);

    public void SetSpanish() => SelectIfPictured(LanguageCodes.Spanish, spanishSprite);

    private void SelectIfPictured(string code, Texture2D? sprite)
    {
        if (sprite is null)
        {
            SetEnglish();
            return;
        }
        Select(code, sprite);
    }

    private void Select(string code, Texture2D? sprite)
    {
        CurrentSelectedLanguage = code;
        if (currentSelectedLanguageImage is not null && sprite is not null) currentSelectedLanguageImage.Sprite = sprite;
        languageChanged?.Invoke(code);
    }
}
