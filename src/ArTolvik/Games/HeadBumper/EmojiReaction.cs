using ArTolvik.Platform;
using ArTolvik.Platform.Audio;

namespace ArTolvik.Games.HeadBumper;

/// <summary>
/// A face on the page that looks sad while it is pressed and happy again once the pointer leaves it, with its
/// own sound on every tap.
/// </summary>
public abstract class EmojiReaction : Component
{
    public GameObject? model;
    public AudioSource? sound;

    private bool sad;

    public bool IsSad => sad;

    protected abstract Color Happy { get; }

    protected abstract Color Sad { get; }

    protected override void Start() => TapLook.Colour(model, Happy);

    protected override void Update()
    {
        if (TapLook.TappedThisFrame(this))
        {
            Log.Info("I'm working :)");
            sad = true;
            TapLook.Colour(model, Sad);
            sound?.Play();
            return;
        }
        if (sad && !TapLook.Hovered(this))
        {
            sad = false;
            TapLook.Colour(model, Happy);
        }
    }
}
