/*
 * Evaluates a keyed float by finding the two keys around a time and blending their values and
 * tangents. The constructor and AddKey both sort by time, and Evaluate relies on that order for
 * its end checks and its search.
 */
namespace ArTolvik.Platform.Animation;

/// <summary>
/// A float over time through keys joined by cubic Hermite segments; before the first key and after
/// the last the end values hold.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    public int Length => keys.Length;

    /// <summary>Rounds the last and first loop when true; held ends otherwise.</summary>
    public bool Loop { get; set; }

    /// <summary>
    /// Builds a new array; the sort is stable, so a key added at an existing time lands after it
    /// and takes over from that time on between the end keys.
    /// </summary>
    public void AddKey(Keyframe key) => keys = keys.Append(key).OrderBy(k => k.Time).ToArray();

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal tangents matching the slope make the cubic a straight line; a zero-length range
        // gets slope 0 to avoid dividing by zero.
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1) return keys[0].Value;
        var first = keys[0];
        var last = keys[^1];
        if (Loop && last.Time > first.Time)
        {
            var span = last.Time - first.Time;
            // The second modulo brings negative remainders into range: with keys from 1 to 3, time
            // 0 becomes 2. Time 3 wraps to 1.
            time = first.Time + (((time - first.Time) % span) + span) % span;
        }
        if (time <= first.Time) return first.Value;
        if (time >= last.Time) return last.Value;
        // For a finite time the end checks guarantee a later key, with hi at least 1.
        var hi = Array.FindIndex(keys, k => k.Time > time);
        var a = keys[hi - 1];
        var b = keys[hi];
        var dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        var t = (time - a.Time) / dt;
        // An infinite tangent marks a step: the earlier value holds until the next key.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        // Tangents are slopes per unit of time, so dt scales them to t's 0..1 range.
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
