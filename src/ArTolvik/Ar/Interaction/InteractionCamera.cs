using ArTolvik.Platform;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Ar.Interaction;

/// <summary>The camera the model behaviours cast their rays from, with its transform for screen-aligned turns.</summary>
public sealed record InteractionCamera(Transform Transform, ICameraRay Rays);
