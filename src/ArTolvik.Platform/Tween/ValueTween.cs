using System.Numerics;

namespace ArTolvik.Platform.Tween;

/// <summary>
/// A value that runs from one end to the other over a time, calling back every frame with the
/// current value and once at the end. Runs on scaled game time unless asked for real time; stops by
/// itself when the object it belongs to is destroyed.
/// </summary>
public sealed class ValueTween
{
    private const float TimeEpsilon = 1e-5f;

    private readonly Action<float> step;
    private Action? onComplete;
    private readonly Object? owner;

    private ValueTween(float duration, Action<float> step, Action? onComplete, bool realTime, Func<float, float>? ease, Object? owner)
    {
        Duration = MathF.Max(0f, duration);
        this.step = step;
        this.onComplete = onComplete;
        UsesRealTime = realTime;
        Ease = ease;
        this.owner = owner;
    }

    public float Duration { get; }

    /// <summary>Seconds waited before the value starts to move.</summary>
    public float Delay { get; private set; }

    public bool UsesRealTime { get; }

    public Func<float, float>? Ease { get; }

    /// <summary>Seconds run so far, delay excluded.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Progress from 0 to 1, before easing.</summary>
    public float Progress => Duration <= 0 ? (IsDone ? 1f : 0f) : Math.Clamp(Elapsed / Duration, 0f, 1f);

    public bool IsDone { get; private set; }

    public bool IsCancelled { get; private set; }

    public bool IsRunning => !IsDone && !IsCancelled;

    /// <summary>Runs a float from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static ValueTween Value(float from, float to, float duration, Action<float> onUpdate, Action? onComplete = null,
        bool realTime = false, Func<float, float>? ease = null, Object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Start(new ValueTween(duration, t => onUpdate(from + (to - from) * t), onComplete, realTime, ease, owner));
    }

    public static ValueTween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate, Action? onComplete = null,
        bool realTime = false, Func<float, float>? ease = null, Object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Start(new ValueTween(duration, t => onUpdate(from + (to - from) * t), onComplete, realTime, ease, owner));
    }

    public static ValueTween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate, Action? onComplete = null,
        bool realTime = false, Func<float, float>? ease = null, Object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Start(new ValueTween(duration, t => onUpdate(from + (to - from) * t), onComplete, realTime, ease, owner));
    }

    public static ValueTween Value(Color from, Color to, float duration, Action<Color> onUpdate, Action? onComplete = null,
        bool realTime = false, Func<float, float>? ease = null, Object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return Start(new ValueTween(duration, t => onUpdate(Color.LerpUnclamped(from, to, t)), onComplete, realTime, ease, owner));
    }

    private static ValueTween Start(ValueTween tween)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("no running engine");
        TweenRunner.For(engine).Add(tween);
        return tween;
    }

    /// <summary>Waits this long before moving (set right after starting).</summary>
    public ValueTween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a completion callback.</summary>
    public ValueTween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Stops without the completion callback; the value stays where it is.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        IsCancelled = true;
    }

    /// <summary>Jumps to the end now: the last value, then the completion callback.</summary>
    public void Complete()
    {
        if (!IsRunning) return;
        Elapsed = Duration;
        Finish();
    }

    /// <summary>Advances by a frame; false once the tween is over.</summary>
    internal bool Advance(float scaledDelta, float realDelta)
    {
        if (!IsRunning) return false;
        if (owner is { IsDestroyed: true })
        {
            IsCancelled = true;
            return false;
        }
        var dt = UsesRealTime ? realDelta : scaledDelta;
        if (Delay > 0)
        {
            var used = MathF.Min(Delay, dt);
            Delay -= used;
            dt -= used;
            if (Delay > TimeEpsilon) return true;
            Delay = 0;
        }
        Elapsed += dt;
        // Frame times summed in floats fall a hair short of round durations.
        if (Elapsed + TimeEpsilon >= Duration)
        {
            Elapsed = Duration;
            Finish();
            return false;
        }
        Invoke(Progress);
        return IsRunning;
    }

    private void Finish()
    {
        Invoke(1f);
        if (IsCancelled) return;
        IsDone = true;
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"tween completion callback failed: {e}");
        }
    }

    private void Invoke(float t)
    {
        var eased = Ease is null ? t : Ease(t);
        try
        {
            step(eased);
        }
        catch (Exception e)
        {
            Log.Error($"tween update callback failed: {e}");
            IsCancelled = true;
        }
    }
}
