using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Easing;

/// <summary>
/// One animated quantity: from a start to an end value over a duration, after an optional delay,
/// shaped by a curve. Construct once, <c>Start</c> per motion, then query once per frame until
/// <see cref="Finished"/>. Queries allocate nothing; the curve is looked up when it is set.
/// </summary>
public abstract class GenericTypeEaser<T> where T : struct
{
    protected EaseType easeMethodType;
    protected Ease easeMethod = EaseCore.Linear;
    protected float animationDuration;
    protected float delay;
    protected float startTime;
    protected float elapsedTime;
    protected float normalizedElapsedTime;
    protected bool finished;
    protected bool animationStarted;
    protected T startValue;
    protected T endValue;
    protected T rangeValue;

    protected GenericTypeEaser(EaseType eMethodType)
    {
        EasingMethodType = eMethodType;
        finished = false;
        animationStarted = false;
    }

    public EaseType EasingMethodType
    {
        get => easeMethodType;
        set
        {
            easeMethodType = value;
            if (EaseFunction.Contains(value))
            {
                easeMethod = EaseFunction[value];
            }
            else
            {
                // Curve numbers come from content; a bad one must not stop the motion from ever finishing.
                Log.Error($"unknown easing curve {(int)value}, using Linear");
                easeMethod = EaseCore.Linear;
            }
        }
    }

    public float AnimationDuration => animationDuration;
    public float Delay => delay;
    public float StartTime => startTime;
    public float NormalizedElapsedTime => normalizedElapsedTime;
    public bool Finished => finished;
    public bool AnimationStarted => animationStarted;

    /// <summary>Time passed since the delay ran out; 0 while it runs.</summary>
    public float ElapsedTime => elapsedTime < 0f ? 0f : elapsedTime;

    public abstract T GetValue(T start, T rangeToEnd, float timePassed, float animDuration);

    public abstract T GetRange(T start, T end);

    public abstract T CalculateCurrentValue(float timePassed);

    public void Start(T start, T end, float animationDuration) => Start(start, end, animationDuration, 0f);

    public void Start(T start, T end, float animDuration, float delayStart)
    {
        startValue = start;
        endValue = end;
        animationDuration = animDuration;
        delay = delayStart;
        startTime = Time.RealtimeSinceStartup;
        // The first scaled query of this frame adds the frame's duration back and so sees exactly -delay.
        elapsedTime = -delay - Time.DeltaTime;
        rangeValue = GetRange(startValue, endValue);
        finished = false;
        animationStarted = false;
    }

    public void Start(T start, T end, float animationDuration, float delay, EaseType eMethodType)
    {
        EasingMethodType = eMethodType;
        Start(start, end, animationDuration, delay);
    }

    /// <summary>The value on the real-time clock: unaffected by the time scale and by how often it is asked.</summary>
    public T GetUnscaledTimeValue() =>
        ValueAt(Time.RealtimeSinceStartup - startTime - delay);

    /// <summary>The value on the scaled clock, which advances one frame per call: call it exactly once per frame.</summary>
    public T GetScaledTimeValue() =>
        finished ? endValue : ValueAt(elapsedTime + Time.DeltaTime);

    public void ForceFinished() => finished = true;

    private T ValueAt(float timePassed)
    {
        if (finished) return endValue;
        elapsedTime = timePassed;
        if (timePassed <= 0f)
        {
            normalizedElapsedTime = 0f;
            return startValue;
        }
        if (timePassed >= animationDuration)
        {
            normalizedElapsedTime = 1f;
            finished = true;
            animationStarted = false;
            return endValue;
        }
        animationStarted = true;
        normalizedElapsedTime = timePassed / animationDuration;
        return CalculateCurrentValue(timePassed);
    }
}
