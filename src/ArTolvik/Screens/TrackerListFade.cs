/*
 * Open, Close and Toggle all lead to Fade, which replaces any running routine and eases Alpha
 * towards 1 or 0. Alpha and Interactable are only published here, so other code has to read them
 * and apply them.
 */
using System.Collections;
using ArTolvik.Easing;
using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Screens;

/// <summary>
/// The fade both AR selection lists share: alpha eased on real time, the layer switched on when opening
/// and off when a close has finished, interactable only while open.
/// </summary>
public sealed class TrackerListFade
{
    private readonly Component owner;
    private Routine? running;

    public TrackerListFade(Component owner) => this.owner = owner;

    public GameObject? listCanvas;
    public float animationTime = 0.2f;
    public EaseType animationType = EaseType.CubicEaseOut;
    public FloatEaser animationEaser = new(EaseType.Linear);

    /// <summary>
    /// Holds the target, not the visible state: it changes as soon as a fade begins.
    /// </summary>
    public bool IsOpen { get; private set; }

    public float Alpha { get; private set; }

    public bool Interactable { get; private set; }

    public bool IsFading => running is { IsRunning: true };

    public void Open() => Fade(true);

    public void Close() => Fade(false);

    public void Toggle()
    {
        Stop();
        Fade(!IsOpen);
    }

    public void Stop()
    {
        running?.Stop();
        running = null;
    }

    public void Fade(bool open)
    {
        Stop();
        IsOpen = open;
        if (open)
        {
            listCanvas?.SetActive(true);
            Interactable = true;
        }
        // Without an active owner to run the routine, the end state is set at once.
        if (!owner.IsActiveAndEnabled)
        {
            Arrive(open ? 1 : 0, open);
            return;
        }
        running = owner.StartRoutine(Run(open));
    }

    private IEnumerator Run(bool open)
    {
        animationEaser.EasingMethodType = animationType;
        // Starting from the current Alpha avoids a jump on reversal: closing at 0.4 eases from 0.4
        // to 0, still over the full animationTime.
        animationEaser.Start(Alpha, open ? 1 : 0, Math.Max(0f, animationTime));
        if (animationTime <= 0) animationEaser.ForceFinished();
        while (true)
        {
            Alpha = animationEaser.GetUnscaledTimeValue();
            if (animationEaser.Finished) break;
            yield return null;
        }
        Arrive(open ? 1 : 0, open);
        running = null;
    }

    private void Arrive(float alpha, bool open)
    {
        Alpha = alpha;
        // Opening has already switched the layer on; closing waits until here, so the layer stays
        // visible and Interactable during the fade.
        if (open) return;
        listCanvas?.SetActive(false);
        Interactable = false;
    }
}
