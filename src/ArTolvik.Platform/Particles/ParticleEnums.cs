namespace ArTolvik.Platform.Particles;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From inside a sphere, outwards.</summary>
    Sphere,
    /// <summary>From a disc, within an angle around the local forward (z) axis.</summary>
    Cone,
    /// <summary>From inside a box, along the local forward (z) axis.</summary>
    Box,
}

/// <summary>Whether particles stay where they were born or move with the emitter.</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}

/// <summary>How the backend blends particles over the picture.</summary>
public enum ParticleBlendMode
{
    Alpha,
    Additive,
}
