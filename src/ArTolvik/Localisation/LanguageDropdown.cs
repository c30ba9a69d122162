using System.Collections;
using ArTolvik.Easing;
using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Localisation;

/// <summary>The language menu panel: opens to <see cref="targetHeight"/> and closes to 0 along a curve, on real time.</summary>
public class LanguageDropdown : Component
{
    public float targetHeight;
    public float animationTime;
    public EaseType animationType;
    public FloatEaser? heightEaser;
    public bool isOpen;
    public Routine? currentRoutine;

    /// <summary>The panel whose height moves; found on this object when not set with the scene.</summary>
    public IPanelHeightTarget? panel;

    protected override void Awake()
    {
        heightEaser = new FloatEaser(animationType);
        panel ??= LocalisedTargets.FindPanel(GameObject);
        if (panel is null) Log.Warning($"language menu '{Name}' has no panel to resize");
    }

    public void Toggle()
    {
        if (isOpen) Close();
        else Open();
    }

    public void Open() => Move(1);

    public void Close() => Move(0);

    private void Move(int direction)
    {
        if (currentRoutine is { IsRunning: true }) StopRoutine(currentRoutine);
        currentRoutine = StartRoutine(Motion(direction));
    }

    private IEnumerator Motion(int direction)
    {
        isOpen = direction == 1;
        if (panel is null || heightEaser is null) yield break;
        // Starting from the height reached lets a reversed motion continue without a jump.
        heightEaser.Start(panel.Height, isOpen ? targetHeight : 0f, animationTime, 0f, animationType);
        while (true)
        {
            panel.Height = heightEaser.GetUnscaledTimeValue();
            yield return new WaitForEndOfFrame();
            if (heightEaser.Finished) yield break;
        }
    }
}
