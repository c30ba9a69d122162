using System.Numerics;
using ArTolvik.Platform.Animation;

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

    /// <summary>The keys (cycle share, travel share) of <see cref="movementCurve"/>; content gives them as pairs.</summary>
    public List<Vector2> movementCurveKeys = new() { new(0, 0), new(1, 1) };

    private AnimationCurve? curve;
    private List<Vector2>? curveFrom;

    /// <summary>How far along its line a hopper is (0 to 1) over the jump animation's cycle.</summary>
    public AnimationCurve movementCurve
    {
        get
        {
            if (curve is null || !ReferenceEquals(curveFrom, movementCurveKeys))
            {
                curveFrom = movementCurveKeys;
                curve = new AnimationCurve(movementCurveKeys.Select(k => new Keyframe(k.X, k.Y)).ToArray());
            }
            return curve;
        }
    }
}
