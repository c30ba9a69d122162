using System.Numerics;

namespace ArTolvik.Platform.Particles;

/// <summary>What the backend needs to draw one particle: a camera-facing quad.</summary>
public readonly record struct ParticleDrawData(Vector3 Position, float Size, Color Color, float Rotation);
