using ArTolvik.Download;
using ArTolvik.Platform.UI;

namespace ArTolvik.App;

/// <summary>A label of the screens as one line of a download progress display.</summary>
public sealed class StatsTextPart(Text text) : StatsPart(text), IStatsTextPart
{
    public string Text
    {
        get => text.Value;
        set => text.Value = value;
    }
}
