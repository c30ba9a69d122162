using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Screens;

/// <summary>Scales a grid's cells with its rectangle, from the sizes it was designed at.</summary>
public class GridSizeAdapter : Component
{
    public GridLayoutGroup? grid;
    public bool useHeight;
    public float originalGridWidth;
    public float originalGridHeight;
    public float originalCellWidth;
    public float originalCellHeight;
    public RectTransform? rect;

    protected override void Awake() => rect = Transform as RectTransform;

    protected override void Update() => Adapt();

    public void Adapt()
    {
        if (grid is null || rect is null) return;
        var s = useHeight ? rect.Rect.Height : rect.Rect.Width;
        var r = useHeight ? originalGridHeight : originalGridWidth;
        // A design size of zero (not set in the scene) would make every cell infinite.
        if (!(r > 0) || !float.IsFinite(s)) return;
        grid.CellSize = new Vector2(s / r * originalCellWidth, s / r * originalCellHeight);
    }
}
