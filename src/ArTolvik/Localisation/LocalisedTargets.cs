using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Localisation;

/// <summary>
/// Finds what a localised component writes to on its object. A component that implements one of the
/// target interfaces serves directly; widget types that cannot know this assembly (the UI toolkit's
/// texts and images, the audio source) are taught once at start-up with the Register methods.
/// </summary>
public static class LocalisedTargets
{
    // Registrations are per engine, like the rest of the app's state.
    private sealed class Adapters
    {
        public readonly List<(Type Type, Func<object, ILocalisedTextTarget> Wrap, bool Rich)> Text = new();
        public readonly List<(Type Type, Func<object, ILocalisedImageTarget> Wrap)> Image = new();
        public readonly List<(Type Type, Func<object, ILocalisedAudioTarget> Wrap)> Audio = new();
        public readonly List<(Type Type, Func<object, IPanelHeightTarget> Wrap)> Panel = new();
    }

    private static readonly EngineLocal<Adapters> PerEngine = new(() => new Adapters());

    private static List<(Type Type, Func<object, ILocalisedTextTarget> Wrap, bool Rich)> textAdapters => PerEngine.Value.Text;
    private static List<(Type Type, Func<object, ILocalisedImageTarget> Wrap)> imageAdapters => PerEngine.Value.Image;
    private static List<(Type Type, Func<object, ILocalisedAudioTarget> Wrap)> audioAdapters => PerEngine.Value.Audio;
    private static List<(Type Type, Func<object, IPanelHeightTarget> Wrap)> panelAdapters => PerEngine.Value.Panel;

    public static void RegisterText<T>(Func<T, string> get, Action<T, string> set, bool richText = false) where T : class =>
        textAdapters.Add((typeof(T), o => richText ? new RichTextAdapter<T>((T)o, get, set) : new TextAdapter<T>((T)o, get, set), richText));

    public static void RegisterImage<T>(Func<T, Texture2D?> get, Action<T, Texture2D?> set) where T : class =>
        imageAdapters.Add((typeof(T), o => new ImageAdapter<T>((T)o, get, set)));

    public static void RegisterAudio<T>(Func<T, AudioClip?> get, Action<T, AudioClip?> set) where T : class =>
        audioAdapters.Add((typeof(T), o => new AudioAdapter<T>((T)o, get, set)));

    public static void RegisterPanel<T>(Func<T, float> getHeight, Action<T, float> setHeight) where T : class =>
        panelAdapters.Add((typeof(T), o => new PanelAdapter<T>((T)o, getHeight, setHeight)));

    /// <summary>The plain text on the object, if any.</summary>
    public static ILocalisedTextTarget? FindText(GameObject go) => FindText(go, rich: false);

    /// <summary>The rich text on the object, if any.</summary>
    public static ILocalisedRichTextTarget? FindRichText(GameObject go) => FindText(go, rich: true) as ILocalisedRichTextTarget;

    public static ILocalisedImageTarget? FindImage(GameObject go) => Find(go, imageAdapters);

    /// <summary>The sound source on the object: a registered kind, else the engine's own audio source.</summary>
    public static ILocalisedAudioTarget? FindAudio(GameObject go) =>
        Find(go, audioAdapters) ?? (go.GetComponent<Platform.Audio.AudioSource>() is { } source
            ? new AudioAdapter<Platform.Audio.AudioSource>(source, a => a.Clip, (a, c) => a.Clip = c)
            : null);

    public static IPanelHeightTarget? FindPanel(GameObject go) => Find(go, panelAdapters);

    /// <summary>Forgets every registration (tests).</summary>
    internal static void Clear()
    {
        textAdapters.Clear();
        imageAdapters.Clear();
        audioAdapters.Clear();
        panelAdapters.Clear();
    }

    private static ILocalisedTextTarget? FindText(GameObject go, bool rich)
    {
        foreach (var component in go.Components)
        {
            if (component.IsDestroyed) continue;
            if (component is ILocalisedTextTarget direct && direct is ILocalisedRichTextTarget == rich) return direct;
            foreach (var (type, wrap, isRich) in textAdapters)
                if (isRich == rich && type.IsInstanceOfType(component)) return wrap(component);
            // The engine's own text is the plain text of any object that has no other.
            if (!rich && component is Platform.UI.Text uiText) return new TextAdapter<Platform.UI.Text>(uiText, t => t.Value, (t, v) => t.Value = v);
        }
        return null;
    }

    private static TTarget? Find<TTarget>(GameObject go, List<(Type Type, Func<object, TTarget> Wrap)> adapters) where TTarget : class
    {
        foreach (var component in go.Components)
        {
            if (component.IsDestroyed) continue;
            if (component is TTarget direct) return direct;
            foreach (var (type, wrap) in adapters)
                if (type.IsInstanceOfType(component)) return wrap(component);
        }
        return null;
    }

    private class TextAdapter<T>(T target, Func<T, string> get, Action<T, string> set) : ILocalisedTextTarget
    {
        public string Text
        {
            get => get(target);
            set => set(target, value);
        }
    }

    private sealed class RichTextAdapter<T>(T target, Func<T, string> get, Action<T, string> set)
        : TextAdapter<T>(target, get, set), ILocalisedRichTextTarget;

    private sealed class ImageAdapter<T>(T target, Func<T, Texture2D?> get, Action<T, Texture2D?> set) : ILocalisedImageTarget
    {
        public Texture2D? Sprite
        {
            get => get(target);
            set => set(target, value);
        }
    }

    private sealed class AudioAdapter<T>(T target, Func<T, AudioClip?> get, Action<T, AudioClip?> set) : ILocalisedAudioTarget
    {
        public AudioClip? Clip
        {
            get => get(target);
            set => set(target, value);
        }
    }

    private sealed class PanelAdapter<T>(T target, Func<T, float> get, Action<T, float> set) : IPanelHeightTarget
    {
        public float Height
        {
            get => get(target);
            set => set(target, value);
        }
    }
}
