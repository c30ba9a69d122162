using System.Xml;
using ArTolvik.Platform;

namespace ArTolvik.Localisation;

/// <summary>
/// The texts of the current language, looked up by key. Initialises on first use: the stored
/// language, else the device's, English when the configuration does not offer it. Every table load
/// raises <see cref="onRefresh"/> so that the localised components re-apply their keys.
/// Main thread only.
/// </summary>
public static class LanguageManager
{
    public delegate void GenericCall();

    public const string PreferenceKey = "MultilanguageLanguage";
    public const string ConfigResourceName = "MultilanguageConfig";

    // Each engine has its own language and tables: two windows (or two tests) can show different languages.
    private sealed class State
    {
        public ILocalisationSource source = new EmbeddedLocalisationSource();
        public bool initialised;
        public MultilanguageConfiguration configuration = new();
        public Dictionary<string, string> m_hDataDictionary = new(StringComparer.Ordinal);
        public SystemLanguage currentLanguage = SystemLanguage.English;
        public readonly HashSet<string> reportedMissingKeys = new(StringComparer.Ordinal);
        public GenericCall? onRefresh;
    }

    private static readonly EngineLocal<State> PerEngine = new(() => new State());

    private static State S => PerEngine.Value;

    /// <summary>Raised after every table load of the current engine's language.</summary>
    public static event GenericCall? onRefresh
    {
        add => S.onRefresh += value;
        remove => S.onRefresh -= value;
    }

    public static MultilanguageConfiguration config
    {
        get
        {
            Initialise();
            return S.configuration;
        }
    }

    public static SystemLanguage CurrentLanguage
    {
        get
        {
            Initialise();
            return S.currentLanguage;
        }
    }

    /// <summary>
    /// Reads the configuration and tables from <paramref name="newSource"/> from now on and starts over:
    /// the next use initialises again. For content that ships its own tables, and for tests.
    /// </summary>
    public static void UseSource(ILocalisationSource newSource)
    {
        ArgumentNullException.ThrowIfNull(newSource);
        S.source = newSource;
        S.initialised = false;
        S.configuration = new MultilanguageConfiguration();
        S.m_hDataDictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        S.currentLanguage = SystemLanguage.English;
        S.reportedMissingKeys.Clear();
    }

    /// <summary>Forgets everything, as a new process would; subscribers go too.</summary>
    internal static void Reset(ILocalisationSource? newSource = null)
    {
        UseSource(newSource ?? new EmbeddedLocalisationSource());
        S.onRefresh = null;
    }

    /// <summary>The text for <paramref name="sKey"/>, or the empty string when the table has none.</summary>
    public static string GetText(string? sKey)
    {
        Initialise();
        if (string.IsNullOrEmpty(sKey))
        {
            Log.Error("language key is empty");
            return string.Empty;
        }
        if (S.m_hDataDictionary.TryGetValue(sKey, out var text)) return text;
        if (S.reportedMissingKeys.Add(sKey))
            Log.Warning($"language key {sKey} has no text in {S.currentLanguage}");
        return string.Empty;
    }

    public static bool HasLanguage(SystemLanguage language)
    {
        Initialise();
        return Supports(language);
    }

    /// <summary>Switches to <paramref name="language"/> and stores the choice; an unsupported language changes nothing.</summary>
    public static void SetLanguage(SystemLanguage language)
    {
        Initialise();
        if (!Supports(language)) return;
        S.currentLanguage = language;
        Store(language);
        Refresh();
    }

    /// <summary>
    /// The desktop's language option: a code "IT", "EN", "FR", "DE" or "ES" (any case) becomes the
    /// device language and the current language. False when the code is not one of those.
    /// </summary>
    public static bool ApplyLanguageOption(string? code)
    {
        if (!LanguageCodes.TryFromCode(code?.Trim().ToUpperInvariant(), out var language)) return false;
        DeviceLanguage.Override = language;
        SetLanguage(language);
        return HasLanguage(language);
    }

    /// <summary>Reloads the table of the current language and tells every subscriber.</summary>
    public static void Refresh()
    {
        Initialise();
        S.m_hDataDictionary = new Dictionary<string, string>(StringComparer.Ordinal);
        S.reportedMissingKeys.Clear();

        var info = S.configuration.SupportedLanguages.FirstOrDefault(i => i.Language == S.currentLanguage);
        if (info is null)
        {
            Log.Error($"no language table configured for {S.currentLanguage}");
        }
        else if (TryLoad(info) is { } table)
        {
            S.m_hDataDictionary = table;
        }
        else if (S.currentLanguage != SystemLanguage.English &&
                 S.configuration.SupportedLanguages.FirstOrDefault(i => i.Language == SystemLanguage.English) is { } english &&
                 TryLoad(english) is { } fallback)
        {
            Log.Warning($"showing the English texts in place of {S.currentLanguage}");
            S.m_hDataDictionary = fallback;
        }

        RaiseRefresh();
    }

    /// <summary>Exact enumeration names only ("English", "Italian"); numbers and unknown names are not languages.</summary>
    public static bool TryParseLanguageName(string? name, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var value in Enum.GetValues<SystemLanguage>())
        {
            if (!string.Equals(value.ToString(), name, StringComparison.Ordinal)) continue;
            language = value;
            return true;
        }
        return false;
    }

    private static void Initialise()
    {
        if (S.initialised) return;
        S.initialised = true;

        S.configuration = LoadConfiguration();
        S.m_hDataDictionary = new Dictionary<string, string>(StringComparer.Ordinal);

        var stored = ReadStored();
        if (stored is null)
        {
            S.currentLanguage = DeviceLanguage.Current;
            Store(S.currentLanguage);
        }
        else if (TryParseLanguageName(stored, out var language))
        {
            S.currentLanguage = language;
        }
        else
        {
            // A damaged preference is treated like an unsupported language rather than failing start-up.
            Log.Warning($"stored language '{stored}' is not a language name");
            S.currentLanguage = SystemLanguage.Unknown;
        }

        if (!Supports(S.currentLanguage))
        {
            S.currentLanguage = SystemLanguage.English;
            Store(S.currentLanguage);
        }

        Refresh();
    }

    private static bool Supports(SystemLanguage language) =>
        S.configuration.SupportedLanguages.Any(i => i.Language == language);

    private static MultilanguageConfiguration LoadConfiguration()
    {
        try
        {
            var resource = S.source.Load(ConfigResourceName);
            if (resource is not null) return MultilanguageConfiguration.Parse(resource);
            Log.Error($"language configuration {ConfigResourceName} not found");
        }
        catch (Exception e)
        {
            Log.Error($"language configuration {ConfigResourceName} could not be loaded: {e.Message}");
        }
        return new MultilanguageConfiguration();
    }

    private static Dictionary<string, string>? TryLoad(MultiLanguageInfo info)
    {
        try
        {
            var resource = S.source.Load(info.TextSource);
            if (resource is null)
            {
                Log.Error($"language table {info.TextSource} of {info.Language} not found");
                return null;
            }
            try
            {
                return LanguageTable.Parse(resource, info.TextSource);
            }
            catch (XmlException e)
            {
                Log.Error($"language table {resource.Origin} is not valid XML at line {e.LineNumber}, position {e.LinePosition}: {e.Message}");
                return null;
            }
        }
        catch (Exception e)
        {
            Log.Error($"language table {info.TextSource} of {info.Language} could not be loaded: {e.Message}");
            return null;
        }
    }

    private static void RaiseRefresh()
    {
        var handlers = S.onRefresh;
        if (handlers is null) return;
        // One failing subscriber must not keep the others on the old language.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((GenericCall)handler)();
            }
            catch (Exception e)
            {
                Log.Error($"language refresh of {handler.Target?.GetType().Name ?? handler.Method.Name} failed: {e.Message}");
            }
        }
    }

    private static string? ReadStored()
    {
        var store = Engine.Current?.Preferences;
        return store is not null && store.HasKey(PreferenceKey) ? store.GetString(PreferenceKey, string.Empty) : null;
    }

    private static void Store(SystemLanguage language) =>
        Engine.Current?.Preferences.SetString(PreferenceKey, language.ToString());
}
