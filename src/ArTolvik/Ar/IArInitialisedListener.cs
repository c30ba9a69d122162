namespace ArTolvik.Ar;

/// <summary>Hears that the AR layer finished initialising (0 is success); the main controller in the app.</summary>
public interface IArInitialisedListener
{
    void ArEngineInitialized(int initError, string? errorName = null);
}
