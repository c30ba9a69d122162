/*
 * Stores four padding values whose setters call RectTransform.Invalidate, so that cached
 * rectangles and layouts are recomputed after an edit, and sums them per axis.
 */
namespace ArTolvik.Platform.UI;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    private float left, right, top, bottom;

    public RectOffset() { }

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public float Left { get => left; set { left = value; RectTransform.Invalidate(); } }
    public float Right { get => right; set { right = value; RectTransform.Invalidate(); } }
    public float Top { get => top; set { top = value; RectTransform.Invalidate(); } }
    public float Bottom { get => bottom; set { bottom = value; RectTransform.Invalidate(); } }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;

    /// <summary>
    /// Axis 0 is horizontal and any other value vertical; vertical padding starts from the top, so
    /// Start(1) is Top.
    /// </summary>
    public float Start(int axis) => axis == 0 ? Left : Top;
    public float Total(int axis) => axis == 0 ? Horizontal : Vertical;
}
