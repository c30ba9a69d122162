using ArTolvik.Platform;
namespace ArTolvik.Screens;

/// <summary>The location service the lists use, one per engine; the app start sets it from its options.</summary>
public static class LocationProvider
{
    internal static readonly EngineLocal<ILocationService> PerEngine = new(() => new SimulatedLocationService());

    public static ILocationService Current
    {
        get => PerEngine.Value;
        set => PerEngine.Value = value;
    }
}
