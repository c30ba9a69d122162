using ArTolvik.Platform;

namespace ArTolvik.App;

/// <summary>A widget of the screens as one part of a download progress display: shown while its object is active.</summary>
public abstract class StatsPart(Component widget)
{
    public bool Visible
    {
        get => widget.GameObject.ActiveSelf;
        set => widget.GameObject.SetActive(value);
    }
}
