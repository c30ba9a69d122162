using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Particles;

namespace ArTolvik.Ar.Interaction;

/// <summary>While the sound plays the folder is hidden and the particle effect shown; otherwise the reverse.</summary>
public class AnimationEnabled : Component
{
    public AudioSource? audio;
    public GameObject? folder;
    public ParticleSystem? particle;

    protected override void Update()
    {
        bool playing = audio is { IsPlaying: true };
        if (folder is not null && folder.ActiveSelf == playing) folder.SetActive(!playing);
        if (particle is not null && particle.GameObject.ActiveSelf != playing) particle.GameObject.SetActive(playing);
    }
}
