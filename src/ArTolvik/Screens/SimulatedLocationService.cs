using System.Globalization;
using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>
/// The desktop's location: a fixed position from the command line, else from the stored setting
/// "simulated_location" ("LAT,LON" in invariant digits), else none (location off). A start takes a
/// short while on the real-time clock, as a device fix would.
/// </summary>
public sealed class SimulatedLocationService : ILocationService
{
    public const string PreferenceKey = "simulated_location";

    private readonly (double Lat, double Lon)? fixedPosition;
    private double startedAt;
    private LocationServiceStatus status = LocationServiceStatus.Stopped;

    public SimulatedLocationService((double Lat, double Lon)? position = null, float startupSeconds = 0.4f)
    {
        fixedPosition = position;
        StartupSeconds = Math.Max(0f, startupSeconds);
    }

    public float StartupSeconds { get; }

    /// <summary>The position used now: the fixed one, else the stored setting.</summary>
    public (double Lat, double Lon)? Position => fixedPosition ?? StoredPosition();

    public bool IsEnabledByUser => Position is not null;

    public LocationServiceStatus Status
    {
        get
        {
            if (status == LocationServiceStatus.Initializing && Time.RealtimeSinceStartup - startedAt >= StartupSeconds)
                status = Position is null ? LocationServiceStatus.Failed : LocationServiceStatus.Running;
            return status;
        }
    }

    public (float Latitude, float Longitude) LastData { get; private set; }

    public void Start(float desiredAccuracyInMeters, float updateDistanceInMeters)
    {
        if (Position is not { } p)
        {
            status = LocationServiceStatus.Failed;
            return;
        }
        LastData = ((float)p.Lat, (float)p.Lon);
        startedAt = Time.RealtimeSinceStartup;
        status = StartupSeconds <= 0 ? LocationServiceStatus.Running : LocationServiceStatus.Initializing;
    }

    public void Stop() => status = LocationServiceStatus.Stopped;

    /// <summary>Stores a position for later starts; null forgets it.</summary>
    public static void StorePosition((double Lat, double Lon)? position)
    {
        if (position is { } p) Preferences.SetString(PreferenceKey, string.Create(CultureInfo.InvariantCulture, $"{p.Lat},{p.Lon}"));
        else Preferences.DeleteKey(PreferenceKey);
    }

    public static (double Lat, double Lon)? StoredPosition()
    {
        if (Engine.Current is null || !Preferences.HasKey(PreferenceKey)) return null;
        return TryParse(Preferences.GetString(PreferenceKey), out var p) ? p : null;
    }

    public static bool TryParse(string? text, out (double Lat, double Lon) position)
    {
        position = default;
        var parts = (text ?? string.Empty).Split(',');
        if (parts.Length != 2 ||
            !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lat) ||
            !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var lon) ||
            lat is < -90 or > 90 || lon is < -180 or > 180)
            return false;
        position = (lat, lon);
        return true;
    }
}
