using ArTolvik.Platform.Particles;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>The three effects of a puzzle piece: a wrong drop, breaking off the model, and snapping into place.</summary>
public sealed class ModelPuzzleParticles
{
    public ParticleSystem? wrongParticles;
    public ParticleSystem? breakParticles;
    public ParticleSystem? successParticles;
}
