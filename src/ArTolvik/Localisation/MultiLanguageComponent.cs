using ArTolvik.Platform;

namespace ArTolvik.Localisation;

/// <summary>
/// Base of the components that show localised content for <see cref="LanguageKey"/>. They follow every
/// language change without being re-created, and first apply their key on the frame after they come alive.
/// </summary>
public abstract class MultiLanguageComponent : Component
{
    public string LanguageKey = string.Empty;
    public bool isInit;

    /// <summary>Applies <see cref="LanguageKey"/> in the current language again.</summary>
    public abstract void Refresh();

    /// <summary>Finds what this component writes to on its own object.</summary>
    protected abstract void FindTarget();

    protected override void Awake()
    {
        LanguageManager.onRefresh += Refresh;
        isInit = true;
        FindTarget();
    }

    protected override void Start() => Refresh();

    protected override void OnDestroy()
    {
        if (!isInit) return;
        LanguageManager.onRefresh -= Refresh;
        isInit = false;
    }
}
