using System.Numerics;
using ArTolvik.Platform;

namespace ArTolvik.Games.Frame;

/// <summary>
/// The little animation of a label that receives a named trigger (the score labels' "score"): it counts the
/// triggers and gives its object a short bounce on real time.
/// </summary>
public sealed class TriggerPulse : Component
{
    public float duration = 0.35f;
    public float grow = 0.35f;

    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    private float startedAt = -1f;

    public int Count(string trigger) => counts.TryGetValue(trigger, out var n) ? n : 0;

    public void SetTrigger(string trigger)
    {
        counts[trigger] = Count(trigger) + 1;
        startedAt = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        if (startedAt < 0) return;
        var t = (Time.RealtimeSinceStartup - startedAt) / duration;
        if (t >= 1f)
        {
            startedAt = -1f;
            Transform.LocalScale = Vector3.One;
            return;
        }
        var s = 1f + grow * MathF.Sin(MathF.PI * t);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
