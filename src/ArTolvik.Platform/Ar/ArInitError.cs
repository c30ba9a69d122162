namespace ArTolvik.Platform.Ar;

/// <summary>Result of starting the AR tracking layer; 0 means it is ready.</summary>
public enum ArInitError
{
    None = 0,
    NoCameraFound = 1,
    CameraOpenFailed = 2,
    TrackerUnavailable = 3,
    AlreadyInitialised = 4,
}
