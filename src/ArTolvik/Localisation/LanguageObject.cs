using ArTolvik.Platform;

namespace ArTolvik.Localisation;

/// <summary>Keeps its object active exactly while the selected language code is <see cref="locale"/>.</summary>
public class LanguageObject : Component
{
    public string locale = string.Empty;

    private LanguageSelection? subscribedTo;

    protected override void Awake() => Subscribe();

    protected override void OnEnable()
    {
        // The selection may come alive after this object; look again rather than miss every change.
        Subscribe();
        if (subscribedTo is not null) LanguageChanged(subscribedTo.CurrentSelectedLanguage);
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null) subscribedTo.languageChanged -= LanguageChanged;
        subscribedTo = null;
    }

    public void LanguageChanged(string changedLocale)
    {
        bool show = changedLocale == locale;
        if (GameObject.ActiveSelf != show) GameObject.SetActive(show);
    }

    private void Subscribe()
    {
        var selection = LanguageSelection.Instance;
        if (selection is null || ReferenceEquals(selection, subscribedTo)) return;
        if (subscribedTo is not null) subscribedTo.languageChanged -= LanguageChanged;
        selection.languageChanged += LanguageChanged;
        subscribedTo = selection;
    }
}
