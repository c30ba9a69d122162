using System.Collections;
using System.Numerics;
using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Easing;

/// <summary>
/// Grows or shrinks its object from <see cref="startScale"/> to <see cref="endScale"/> on real time,
/// telling <see cref="onStartDelegate"/> when the growth begins and <see cref="onCompleteDelegate"/> when it ends.
/// </summary>
public class ScaleEaser : Component
{
    public delegate void GenericCall();

    public Vector3Easer scaleEaser = new(EaseType.Invalid);
    public EaseType scaleAnimationType = EaseType.Linear;
    public float scaleTime;
    public Vector3 startScale;
    public Vector3 endScale;
    public float delay;
    public GenericCall? onCompleteDelegate;
    public GenericCall? onStartDelegate;

    private Routine? growthRoutine;

    /// <summary>
    /// Runs the growth when the object is active. A growth still in progress is dropped first, so its
    /// completion callback does not fire for a motion that no longer runs.
    /// </summary>
    public void StartAnimation()
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        StopRoutine(growthRoutine);
        growthRoutine = StartRoutine(MoveAnimation());
    }

    private IEnumerator MoveAnimation()
    {
        Transform.LocalScale = startScale;
        scaleEaser.Start(startScale, endScale, scaleTime, delay, scaleAnimationType);
        bool startCalled = false;
        while (true)
        {
            if (scaleEaser.Finished)
            {
                onCompleteDelegate?.Invoke();
                yield break;
            }
            Transform.LocalScale = scaleEaser.GetUnscaledTimeValue();
            if (!startCalled && scaleEaser.AnimationStarted)
            {
                startCalled = true;
                onStartDelegate?.Invoke();
            }
            yield return null;
        }
    }
}
