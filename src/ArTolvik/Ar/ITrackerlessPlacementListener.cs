namespace ArTolvik.Ar;

/// <summary>Told by the AR camera when a trackerless model was placed (the model list disarms its entry).</summary>
public interface ITrackerlessPlacementListener
{
    void TrackerlessItemPlaced();
}
