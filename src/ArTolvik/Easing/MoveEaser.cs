using System.Collections;
using System.Numerics;
using ArTolvik.Platform;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Easing;

/// <summary>Slides its object from where it stands to <see cref="destination"/> when it starts, on real time.</summary>
public class MoveEaser : Component
{
    public Vector3Easer moveEaser = new(EaseType.Invalid);
    public EaseType moveAnimationType = EaseType.Linear;
    public float moveTime;
    public Vector3 destination;
    public float delay;

    private Routine? moveRoutine;

    protected override void Start() => StartAnimation();

    /// <summary>Moves again from the current position; a move in progress is replaced by the new one.</summary>
    public void StartAnimation()
    {
        if (!IsActiveAndEnabled) return;
        StopRoutine(moveRoutine);
        moveRoutine = StartRoutine(MoveAnimation());
    }

    private IEnumerator MoveAnimation()
    {
        moveEaser.Start(Transform.LocalPosition, destination, moveTime, delay, moveAnimationType);
        while (!moveEaser.Finished)
        {
            Transform.LocalPosition = moveEaser.GetUnscaledTimeValue();
            yield return null;
        }
    }
}
