using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Frame;

/// <summary>
/// Starts a quiz over when the user picks another language: every click handler of the quiz's reset button runs.
/// The language can change through the language selection or through the settings page; either way the reset
/// happens once per change.
/// </summary>
public class Quiz : Component
{
    public Button? resetButton;

    private LanguageSelection? selection;
    private SystemLanguage language;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        language = LanguageManager.CurrentLanguage;
        selection = LanguageSelection.Instance;
        if (selection is not null) selection.languageChanged += OnLanguageChanged;
        LanguageManager.onRefresh += OnRefresh;
    }

    protected override void OnDestroy()
    {
        if (selection is not null) selection.languageChanged -= OnLanguageChanged;
        LanguageManager.onRefresh -= OnRefresh;
    }

    private void OnLanguageChanged(string code) => ResetIfChanged();

    private void OnRefresh() => ResetIfChanged();

    private void ResetIfChanged()
    {
        var now = LanguageManager.CurrentLanguage;
        if (now == language) return;
        language = now;
        resetButton?.OnClick.Invoke();
    }
}
