using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.HeadBumper;

/// <summary>
/// A grey cloud to smash: a tap shows the net, counts once on the page's shared count and removes the cloud a
/// moment later; taps in that moment count nothing more.
/// </summary>
public sealed class NegativitySmashManager : Component
{
    public const float RemoveAfter = 0.3f;

    public GameObject? net;
    public AudioSource? sound;

    private float removeAt = -1f;

    public bool Counted => removeAt >= 0;

    protected override void Awake() => net?.SetActive(false);

    public void Test()
    {
        if (Counted) return;
        net?.SetActive(true);
        sound?.Play();
        GetComponentInParent<SmashCount>()?.Add();
        removeAt = Time.RealtimeSinceStartup + RemoveAfter;
    }

    protected override void Update()
    {
        if (removeAt >= 0 && Time.RealtimeSinceStartup >= removeAt)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        if (TapLook.TappedThisFrame(this)) Test();
    }
}
