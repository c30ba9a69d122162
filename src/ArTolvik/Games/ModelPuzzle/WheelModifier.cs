namespace ArTolvik.Games.ModelPuzzle;

/// <summary>One sector of the prize wheel, from <see cref="startAngle"/> (included) to <see cref="endAngle"/> (excluded), and what it does.</summary>
public sealed class WheelModifier
{
    public string modifierName = "";
    public float startAngle;
    public float endAngle;
    public int puzzlePieceModifier;
    public float puzzletimeModifier;
    public float freezeTimeAmount;

    /// <summary>The first sector with start ≤ <paramref name="angle"/> &lt; end, or null.</summary>
    public static WheelModifier? Find(IReadOnlyList<WheelModifier> modifiers, float angle)
    {
        foreach (var m in modifiers)
            if (m.startAngle <= angle && angle < m.endAngle) return m;
        return null;
    }
}
