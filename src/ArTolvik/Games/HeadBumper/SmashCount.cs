using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.HeadBumper;

/// <summary>The count the smashable things of one page share.</summary>
public sealed class SmashCount : Component
{
    public int hitCount;
    public Text? label;

    public void Add()
    {
        hitCount++;
        if (label is not null) label.Value = hitCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
