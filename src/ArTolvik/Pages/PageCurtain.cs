/*
 * Moves the curtain between height 0 and the full height with an eased routine. CloseCurtain and
 * OpenCurtain both stop a running motion and go through Move, which animates on an active object
 * and otherwise jumps to the end; either way Arrive completes the change. The layer goes on before
 * closing starts and off only once opening has ended, so the movement can be seen and the curtain
 * stays interactable until it is open.
 */
using System.Collections;
using ArTolvik.Easing;
using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Pages;

/// <summary>A full-screen curtain that comes down over everything while the AR view switches.</summary>
public partial class PageCurtain : Component
{
    private Routine? motion;

    public float animationTime = 0.2f;
    public EaseType animationType = EaseType.CubicEaseInOut;
    public FloatEaser animationEaser = new(EaseType.Linear);

    /// <summary>Height of the full-screen area: the closed height. The UI keeps it current.</summary>
    public float fullHeight = 1280;

    public bool IsAnimating { get; private set; }

    /// <summary>The curtain's current height, 0 open to <see cref="fullHeight"/> closed.</summary>
    public float CurtainHeight { get; private set; }

    public bool LayerEnabled { get; private set; }

    public bool Interactable { get; private set; }

    public string LoadingText { get; set; } = string.Empty;

    protected override void Start() => StartRoutine(FirstFrame());

    private IEnumerator FirstFrame()
    {
        yield return null;
        // Skipped if the curtain was closed during the first frame, since resetting the height
        // would undo that.
        if (!IsAnimating && !LayerEnabled) SetHeight(0);
    }

    public void CloseCurtain()
    {
        StopMotion();
        LayerEnabled = true;
        Interactable = true;
        ApplyLayer();
        Move(fullHeight, opening: false);
    }

    public void OpenCurtain()
    {
        StopMotion();
        Move(0, opening: true);
    }

    private void Move(float target, bool opening)
    {
        IsAnimating = true;
        if (GameObject.ActiveInHierarchy) motion = StartRoutine(Motion(target, opening));
        else
        {
            SetHeight(target);
            Arrive(opening);
        }
    }

    private IEnumerator Motion(float target, bool opening)
    {
        animationEaser.EasingMethodType = animationType;
        // Starts from the current height, so reversing halfway, say at 500 of 1280, continues from
        // 500 without a jump.
        animationEaser.Start(CurtainHeight, target, Math.Max(0f, animationTime));
        // A time of zero or less skips the loop and lands directly on the target.
        if (animationTime <= 0f) animationEaser.ForceFinished();
        while (!animationEaser.Finished)
        {
            SetHeight(animationEaser.GetUnscaledTimeValue());
            yield return null;
        }
        // The loop ends without applying the final value, so the exact target is set here.
        SetHeight(target);
        Arrive(opening);
    }

    private void Arrive(bool opening)
    {
        IsAnimating = false;
        motion = null;
        if (!opening) return;
        LayerEnabled = false;
        Interactable = false;
        ApplyLayer();
    }

    private void StopMotion()
    {
        motion?.Stop();
        motion = null;
    }

    private void SetHeight(float height)
    {
        CurtainHeight = height;
        ApplyHeight(height);
    }

    partial void ApplyHeight(float height);

    partial void ApplyLayer();
}
