using ArTolvik.Platform;

namespace ArTolvik.Ar;

/// <summary>The hints the AR camera switches while content is placed: seek a plane, seek a point in the air.</summary>
public interface IArPlacementHints
{
    GameObject? GroundPlaneHint { get; }

    GameObject? MidAirHint { get; }
}
