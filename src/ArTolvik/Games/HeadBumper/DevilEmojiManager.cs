using ArTolvik.Platform;

namespace ArTolvik.Games.HeadBumper;

/// <summary>The little devil: tapped, it goes sad and says so.</summary>
public sealed class DevilEmojiManager : EmojiReaction
{
    public Color devilHappyMaterial = new(0.9f, 0.2f, 0.25f, 1);
    public Color devilSadMaterial = new(0.45f, 0.3f, 0.6f, 1);

    protected override Color Happy => devilHappyMaterial;

    protected override Color Sad => devilSadMaterial;
}
