namespace ArTolvik.Screens;

/// <summary>Where the user is, as the item lists ask for it: start, wait while initialising, read, stop.</summary>
public interface ILocationService
{
    /// <summary>False when the user turned location off; starting then fails.</summary>
    bool IsEnabledByUser { get; }

    LocationServiceStatus Status { get; }

    /// <summary>The last position in degrees (single precision, as the lists use it).</summary>
    (float Latitude, float Longitude) LastData { get; }

    void Start(float desiredAccuracyInMeters, float updateDistanceInMeters);

    void Stop();
}
