using ArTolvik.Download;
using ArTolvik.Platform.UI;

namespace ArTolvik.App;

/// <summary>A label or a bar of the screens as one part of a download progress display.</summary>
public sealed class StatsTextPart(Text text) : IStatsTextPart
{
    public string Text
    {
        get => text.Value;
        set => text.Value = value;
    }

    public bool Visible
    {
        get => text.GameObject.ActiveSelf;
        set => text.GameObject.SetActive(value);
    }
}
