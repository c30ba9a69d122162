using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>The distance button of a list: shows the threshold chosen in the distance panel.</summary>
public class DistanceChip : Component
{
    private GpsOptions? options;
    private Text? label;

    public void Bind(GpsOptions gpsOptions, Text text)
    {
        options = gpsOptions;
        label = text;
    }

    protected override void LateUpdate()
    {
        if (options is null || label is null) return;
        var value = options.DistanceText == "inf" ? Localisation.LanguageManager.GetText("ui_any_distance") : options.DistanceText + " km";
        if (label.Value != value) label.Value = value;
    }
}
