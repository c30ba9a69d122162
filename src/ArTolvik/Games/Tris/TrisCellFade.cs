namespace ArTolvik.Games.Tris;

/// <summary>
/// The fade of one cell between its empty picture and a mark, on plain values: both alphas move towards their
/// targets at 1 / <c>animationSpeed</c> a second. A change without animation lands at once; it does not loop
/// on the frame time, which may be zero.
/// </summary>
public sealed class TrisCellFade
{
    public float BaseAlpha { get; private set; } = 1f;

    public float MarkAlpha { get; private set; }

    public float BaseTarget { get; private set; } = 1f;

    public float MarkTarget { get; private set; }

    public TrisCell.CellValues Shown { get; private set; }

    public bool Finished => MathF.Abs(BaseAlpha - BaseTarget) < 1e-4f;

    /// <summary>Aims at <paramref name="value"/>; the marks start from 0 towards a mark and from 1 towards empty.</summary>
    public void Begin(TrisCell.CellValues value, bool animate)
    {
        Shown = value;
        var mark = value != TrisCell.CellValues.None;
        BaseTarget = mark ? 0f : 1f;
        MarkTarget = mark ? 1f : 0f;
        MarkAlpha = mark ? 0f : 1f;
        if (!animate)
        {
            BaseAlpha = BaseTarget;
            MarkAlpha = MarkTarget;
        }
    }

    /// <summary>One frame of <paramref name="dt"/> seconds; true once the fade has arrived.</summary>
    public bool Step(float dt, float animationSpeed)
    {
        if (Finished)
        {
            BaseAlpha = BaseTarget;
            MarkAlpha = MarkTarget;
            return true;
        }
        var step = animationSpeed > 0f ? Math.Max(0f, dt) / animationSpeed : 1f;
        BaseAlpha = Towards(BaseAlpha, BaseTarget, step);
        MarkAlpha = Towards(MarkAlpha, MarkTarget, step);
        if (!Finished) return false;
        BaseAlpha = BaseTarget;
        MarkAlpha = MarkTarget;
        return true;
    }

    private static float Towards(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
