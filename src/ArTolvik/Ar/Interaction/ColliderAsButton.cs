using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Ar.Interaction;

/// <summary>A release on the collider swaps the globe for the photos and plays the sound.</summary>
public class ColliderAsButton : Component, IColliderPointerHandler
{
    public GameObject? EarthObject;
    public GameObject? Photos;
    public AudioSource? Audio;

    protected override bool WantsFrameCallbacks => false;

    public void OnColliderClick()
    {
        EarthObject?.SetActive(false);
        Photos?.SetActive(true);
        Audio?.Play();
        Log.Info("I'm working");
    }
}
