using ArTolvik.Platform;

namespace ArTolvik.Games.HeadBumper;

/// <summary>The smiling face: tapped, it goes sad and says so.</summary>
public sealed class HappyEmojiManager : EmojiReaction
{
    public Color happyHappyMaterial = new(1f, 0.83f, 0.2f, 1);
    public Color happySadMaterial = new(0.45f, 0.55f, 0.85f, 1);

    protected override Color Happy => happyHappyMaterial;

    protected override Color Sad => happySadMaterial;
}
