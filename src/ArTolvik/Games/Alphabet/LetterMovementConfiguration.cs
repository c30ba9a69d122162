namespace ArTolvik.Games.Alphabet;

/// <summary>How the letters and bonuses hop: runs of jumps, their length, the room kept to others, the turn time.</summary>
public sealed class LetterMovementConfiguration
{
    public int minJumps = 2;
    public int maxJumps = 4;
    public float jumpDistance = 0.018f;
    public float collisionSize = 0.2f;
    public float waitTime = 1f;
    public float rotationTime = 0.5f;

    /// <summary>Seconds of one jump and its height, for models without a jump animation of their own.</summary>
    public float jumpSeconds = 0.45f;
    public float jumpHeight = 0.012f;
}
