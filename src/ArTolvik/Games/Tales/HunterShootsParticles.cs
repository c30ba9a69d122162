using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Particles;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Games.Tales;

/// <summary>The hunter's shot: each tap (or the page's button) starts the puff of smoke again from the beginning.</summary>
public class HunterShootsParticles : Component, IColliderPointerHandler
{
    public ParticleSystem? particles;
    public AudioSource? shotSound;

    public int Shots { get; private set; }

    protected override bool WantsFrameCallbacks => false;

    public void OnColliderClick() => Shoot();

    public void Shoot()
    {
        if (particles is null) return;
        if (particles.IsPlaying) particles.Stop(clear: true);
        particles.Play();
        shotSound?.Play();
        Shots++;
    }
}
