using ArTolvik.Platform.Ar;

namespace ArTolvik.Ar;

/// <summary>What the AR camera offers the placement relays: told after the anchor stage has moved.</summary>
public interface IArPlacementListener
{
    void OnPlaneContentPlaced(HitTestResult hit);

    void OnMidAirContentPlaced(ArAnchor anchor);
}
