using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.Tales;

/// <summary>
/// What a page does when something on it happens, as its data describes it: objects to show, to hide and to
/// remove, and a sound.
/// </summary>
public sealed class PageEvent
{
    public List<GameObject> show = new();
    public List<GameObject> hide = new();
    public List<GameObject> remove = new();
    public AudioSource? sound;

    public void Invoke()
    {
        foreach (var go in show) if (go is { IsDestroyed: false }) go.SetActive(true);
        foreach (var go in hide) if (go is { IsDestroyed: false }) go.SetActive(false);
        if (sound is { IsDestroyed: false }) sound.Play();
        foreach (var go in remove) if (go is { IsDestroyed: false }) Platform.Object.Destroy(go);
    }
}
