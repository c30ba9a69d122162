using System.Runtime.CompilerServices;

namespace ArTolvik.Platform.Tween;

/// <summary>Advances an engine's tweens once per frame, at the start of the frame.</summary>
internal sealed class TweenRunner
{
    private static readonly ConditionalWeakTable<Engine, TweenRunner> Runners = new();

    private readonly Engine engine;
    private readonly List<ValueTween> tweens = new();
    private bool subscribed;

    private TweenRunner(Engine engine) => this.engine = engine;

    public static TweenRunner For(Engine engine) => Runners.GetValue(engine, static e => new TweenRunner(e));

    public int Count => tweens.Count;

    /// <summary>Tweens running on an engine, without making a runner for it.</summary>
    public static int CountOf(Engine engine) => Runners.TryGetValue(engine, out var r) ? r.Count : 0;

    public void Add(ValueTween tween)
    {
        tweens.Add(tween);
        if (subscribed) return;
        subscribed = true;
        engine.FrameStarted += Tick;
    }

    private void Tick()
    {
        if (tweens.Count == 0) return;
        var scaled = engine.DeltaTime;
        var real = engine.UnscaledDeltaTime;
        // Tweens started from callbacks join next frame.
        foreach (var t in tweens.ToArray())
            if (!t.Advance(scaled, real)) tweens.Remove(t);
    }
}
