using ArTolvik.Localisation;
using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>Marks AR content that offers the search field; carries the key of its placeholder.</summary>
public class HandlerSearch : Component
{
    public string searchFieldTextKey = string.Empty;

    protected override bool WantsFrameCallbacks => false;

    public string GetLocalizedSearchFieldText() => LanguageManager.GetText(searchFieldTextKey);
}
