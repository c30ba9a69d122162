using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.App;

/// <summary>A label of a screen made in code: re-reads its key whenever the language changes.</summary>
public class LocalisedLabel : Component
{
    public string key = string.Empty;
    public string format = "{0}";
    private Text? text;

    protected override void Awake()
    {
        text = GameObject.GetComponent<Text>() ?? GameObject.GetComponentInChildren<Text>(includeInactive: true);
        LanguageManager.onRefresh += Apply;
        Apply();
    }

    protected override void OnDestroy() => LanguageManager.onRefresh -= Apply;

    public void Apply()
    {
        if (text is null || key.Length == 0) return;
        text.Value = string.Format(format, LanguageManager.GetText(key));
    }
}
