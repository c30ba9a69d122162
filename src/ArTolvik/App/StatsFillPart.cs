using ArTolvik.Download;
using ArTolvik.Platform.UI;

namespace ArTolvik.App;

/// <summary>A fill bar of the screens as the bar of a download progress display.</summary>
public sealed class StatsFillPart(Image image) : StatsPart(image), IStatsFillPart
{
    public float FillAmount
    {
        get => image.FillAmount;
        set => image.FillAmount = value;
    }
}
