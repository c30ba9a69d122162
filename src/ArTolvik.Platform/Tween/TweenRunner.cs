using System.Runtime.CompilerServices;

namespace ArTolvik.Platform.Tween;

/// <summary>Advances an engine's tweens once per frame, at the start of the frame.</summary>
internal sealed class TweenRunner
{
    private static readonly ConditionalWeakTable<Engine, TweenRunner> Runners = new();

    private readonly Engine engine;
    private readonly List<ValueTween> tweens = new();
    private bool posted;

    private TweenRunner(Engine engine) => this.engine = engine;

    public static TweenRunner For(Engine engine) => Runners.GetValue(engine, static e => new TweenRunner(e));

    public int Count => tweens.Count;

    public void Add(ValueTween tween)
    {
        tweens.Add(tween);
        if (posted) return;
        posted = true;
        engine.Dispatcher.Post(Tick);
    }

    private void Tick()
    {
        posted = false;
        var scaled = engine.DeltaTime;
        var real = engine.UnscaledDeltaTime;
        // Tweens started from callbacks join next frame.
        foreach (var t in tweens.ToArray())
            if (!t.Advance(scaled, real)) tweens.Remove(t);
        if (tweens.Count > 0 && !posted)
        {
            posted = true;
            engine.Dispatcher.Post(Tick);
        }
    }
}
