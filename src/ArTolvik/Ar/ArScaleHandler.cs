/*
 * Multiplies pinch steps into one running factor and applies it uniformly to the X scale that
 * Awake records as the start.
 */
using System.Numerics;
using ArTolvik.Platform;

namespace ArTolvik.Ar;

/// <summary>Scales one part of a model on the pinch gesture, within its own bounds.</summary>
public class ArScaleHandler : Component
{
    public Vector2 scaleRange = new(0.5f, 2f);
    public float startScale = 1f;
    public float currentScale = 1f;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        startScale = Transform.LocalScale.X;
        currentScale = 1f;
    }

    public void ModifyObjectScale(float scaleDiff)
    {
        if (!float.IsFinite(scaleDiff) || scaleDiff <= 0) return;
        // Bounds the running total, not the step: 1.8 times 1.5 stops at 2. Min and Max accept a
        // reversed range.
        currentScale = Math.Clamp(currentScale * scaleDiff, Math.Min(scaleRange.X, scaleRange.Y), Math.Max(scaleRange.X, scaleRange.Y));
        var s = currentScale * startScale;
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
