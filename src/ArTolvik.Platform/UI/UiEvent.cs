/*
 * Keeps callbacks in the order they were added and runs them one after another, in one class
 * without an argument and one with.
 */
namespace ArTolvik.Platform.UI;

/// <summary>A list of callbacks a widget raises (click, value changed...). A failing listener is logged.</summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        // Runs over a copy, so a listener may add or remove listeners; such changes take effect
        // from the next Invoke.
        foreach (var l in listeners.ToArray())
        {
            // Caught for each listener separately, so one failure does not stop those after it.
            try { l(); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}

/// <summary>A list of callbacks with one argument.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    /// <summary>
    /// A listener added twice needs removing twice, since Remove drops one entry per call.
    /// </summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}
