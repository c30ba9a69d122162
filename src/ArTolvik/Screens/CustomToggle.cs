using System.Collections;
using System.Numerics;
using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>An animated on/off switch: a knob sliding over a fill that grows towards the on side.</summary>
public partial class CustomToggle : Component
{
    public delegate void ToggleDelegate(bool value);

    /// <summary>Fill amounts at the two ends of the travel.</summary>
    public const float FillOff = 0.218f;
    public const float FillOn = 0.782f;

    /// <summary>Upper bound of the speed; a runaway value would make the knob jump or the motion never settle.</summary>
    public const float MaxChangeSpeed = 60f;

    /// <summary>Longest a motion may run, whatever the speed; it then lands on its end.</summary>
    public const float MaxAnimationSeconds = 2f;

    public Color offKnobColor = new(1, 1, 1);
    public Color onKnobColor = new(1, 1, 1);
    public float knobHorizontalPosition = 14;
    public float toggleChangeSpeed = 1;
    public Routine? currentAnimationRoutine;

    public bool ToggleValue { get; private set; }

    /// <summary>The knob's position along its travel, 0 off to 1 on.</summary>
    public float Progress { get; private set; }

    public float FillAmount { get; private set; } = FillOff;

    public Vector2 KnobPosition { get; private set; }

    public Color KnobColor { get; private set; }

    public event ToggleDelegate? onToggleValueChanged;

    protected override void Awake() => Apply(ToggleValue ? 1f : 0f);

    public void SetToggle(bool val)
    {
        ToggleValue = val;
        onToggleValueChanged?.Invoke(val);
        if (!GameObject.ActiveInHierarchy)
        {
            // A hidden switch cannot animate; its knob goes straight to the new side so it never shows the old value.
            currentAnimationRoutine = null;
            Apply(val ? 1f : 0f);
            return;
        }
        currentAnimationRoutine?.Stop();
        currentAnimationRoutine = StartRoutine(Animate(val));
    }

    /// <summary>Clicked by the user: flips the value.</summary>
    public void Clicked() => SetToggle(!ToggleValue);

    /// <summary>The speed actually used: finite, positive and bounded.</summary>
    public float EffectiveSpeed =>
        float.IsFinite(toggleChangeSpeed) && toggleChangeSpeed > 0f ? Math.Min(toggleChangeSpeed, MaxChangeSpeed) : 1f;

    private IEnumerator Animate(bool val)
    {
        var current = val ? 0f : 1f;
        var end = val ? 1f : 0f;
        var elapsed = 0f;
        while (true)
        {
            var dt = Time.UnscaledDeltaTime;
            elapsed += dt;
            // The step is at most the rest of the way, so a large frame time cannot overshoot.
            var step = Math.Min(1f, dt * EffectiveSpeed);
            current += (end - current) * step;
            Apply(current);
            yield return null;
            if (Mathf.Approximately(current, end) || MathF.Abs(end - current) < 1e-3f || elapsed >= MaxAnimationSeconds)
            {
                Apply(end);
                break;
            }
        }
        currentAnimationRoutine = null;
    }

    public void Apply(float v)
    {
        Progress = v;
        FillAmount = FillOff + (FillOn - FillOff) * v;
        KnobPosition = new Vector2(-knobHorizontalPosition + 2 * knobHorizontalPosition * v, 0);
        KnobColor = Color.LerpUnclamped(offKnobColor, onKnobColor, v);
        ApplyVisuals();
    }

    partial void ApplyVisuals();
}
