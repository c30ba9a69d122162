namespace ArTolvik.Screens;

/// <summary>The location service the lists use; the app start sets it from its options.</summary>
public static class LocationProvider
{
    public static ILocationService Current { get; set; } = new SimulatedLocationService();
}
