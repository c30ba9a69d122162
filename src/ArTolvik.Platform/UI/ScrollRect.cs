/*
 * Scrolls by writing Content.AnchoredPosition; the content's rectangle is then read back to see
 * where it ended up. Drag and wheel handlers move the content directly, while LateUpdate applies
 * spring and inertia when no drag is on, measures velocity during one, and raises OnValueChanged.
 * ContentOffset is the shared measure of overshoot: adding it to the position brings the content
 * back into range. A drag needs OnBeginDrag first, since OnDrag works from the start positions
 * stored there.
 */
using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the wheel. Elastic edges let the
/// content be pulled past its end and spring back; inertia keeps it moving after a flick.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 velocity;
    private bool dragging;
    private Vector2 previousPosition;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    public float ScrollSensitivity { get; set; } = 40f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    /// <summary>
    /// Without a Viewport the cast requires this object's transform to be a RectTransform.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    private float CanvasScale => GetComponentInParent<Canvas>()?.ResolvedScale ?? 1f;

    /// <summary>0 = left/bottom, 1 = right/top; the content's place within its scroll range.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    private float Normalized(int axis)
    {
        if (Content is null) return 0;
        var view = ViewRect.WorldRect;
        var content = Content.WorldRect;
        var range = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        // Content that fits has no range to divide by, so it reports its resting place: left (0)
        // or top (1).
        if (range <= 0) return axis == 0 ? 0 : 1;
        // With the view at 0, width 100, and the content at -50, width 300, the range is 200 and
        // the result 50 / 200 = 0.25.
        return axis == 0 ? (view.X - content.X) / range : (view.Y - content.Y) / range;
    }

    private void SetNormalized(int axis, float v)
    {
        if (Content is null) return;
        var view = ViewRect.WorldRect;
        var content = Content.WorldRect;
        var range = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (range <= 0) return;
        // Inverse of Normalized: v = 0.25 with view edge 0 and range 200 wants the content's lower
        // edge at -50.
        var wantMin = (axis == 0 ? view.X : view.Y) - v * range;
        var delta = wantMin - (axis == 0 ? content.X : content.Y);
        var scale = axis == 0 ? Content.WorldScale.X : Content.WorldScale.Y;
        var ap = Content.AnchoredPosition;
        // The delta is in canvas units but AnchoredPosition is in the parent's units, hence the
        // division by the parent's scale.
        Content.AnchoredPosition = axis == 0 ? ap with { X = ap.X + delta / ParentScale(0) } : ap with { Y = ap.Y + delta / ParentScale(1) };
        _ = scale;
    }

    private float ParentScale(int axis)
    {
        var p = Content?.ParentRect;
        if (p is null) return 1;
        var s = p.WorldScale;
        var k = axis == 0 ? s.X : s.Y;
        // A parent scaled to zero counts as 1, which keeps the caller from dividing by zero.
        return k == 0 ? 1 : k;
    }

    /// <summary>How far the content lies outside the range it may occupy (canvas units, per axis).</summary>
    public Vector2 ContentOffset()
    {
        if (Content is null) return Vector2.Zero;
        var view = ViewRect.WorldRect;
        var c = Content.WorldRect;
        return new Vector2(Horizontal ? AxisOffset(view.X, view.XMax, c.X, c.XMax, 0) : 0,
            Vertical ? AxisOffset(view.Y, view.YMax, c.Y, c.YMax, 1) : 0);
    }

    /// <summary>
    /// Returns the signed move that closes the gap: a view from 0 to 100 and content from 10 to 310
    /// give -10.
    /// </summary>
    private static float AxisOffset(float vMin, float vMax, float cMin, float cMax, int axis)
    {
        var cSize = cMax - cMin;
        var vSize = vMax - vMin;
        if (cSize <= vSize)
        {
            // Content shorter than the view sits at the start: the left edge, or the top edge.
            return axis == 0 ? vMin - cMin : vMax - cMax;
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    /// <summary>
    /// Stops coasting content before a drag begins, so old inertia does not carry into it.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        dragging = true;
        // Pointer positions are divided by the canvas scale to get canvas units, here and in
        // OnDrag alike.
        pointerStart = e.Position / CanvasScale;
        contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content is null) return;
        var delta = e.Position / CanvasScale - pointerStart;
        // The target is computed from the start of the drag, not added up per event, because the
        // elastic and clamped steps below alter the position each time.
        var target = contentStart + new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        Move(target - Content.AnchoredPosition);
        if (MovementType == MovementType.Elastic)
        {
            // Pulled past an edge, the content follows the finger less and less.
            var off = ContentOffset();
            if (off != Vector2.Zero)
            {
                var view = ViewRect.WorldRect.Size;
                var ap = Content.AnchoredPosition;
                // Adding off returns the content to the edge; subtracting RubberDelta then leaves
                // a shortened overshoot on the same side. Pulled 100 past the left edge of a 200
                // wide view, off is -100, RubberDelta about -43, and the content rests 43 past the
                // edge.
                if (off.X != 0) ap.X = ap.X + off.X - RubberDelta(off.X, view.X);
                if (off.Y != 0) ap.Y = ap.Y + off.Y - RubberDelta(off.Y, view.Y);
                Content.AnchoredPosition = ap;
            }
        }
        else if (MovementType == MovementType.Clamped)
        {
            Content.AnchoredPosition += ContentOffset();
        }
    }

    /// <summary>
    /// Grows with the pull but stays below viewSize, and keeps the sign of the input. The floor of
    /// 1 avoids dividing by a zero view size.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// The velocity measured during the drag is left in place for LateUpdate to coast on.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        var d = e.ScrollDelta * ScrollSensitivity;
        // Wheel away from the user shows what lies above: the content moves down.
        var move = Vertical ? new Vector2(0, -d.Y) : new Vector2(-d.Y, 0);
        Move(move);
        // Elastic content is also held at its edges here, so the wheel does not stretch it.
        if (MovementType != MovementType.Unrestricted) Content.AnchoredPosition += ContentOffset();
        velocity = Vector2.Zero;
    }

    private void Move(Vector2 delta)
    {
        if (Content is null) return;
        // Locked axes are dropped here, which also covers a wheel move when both axes are off.
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Content.AnchoredPosition += delta;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        var dt = Time.UnscaledDeltaTime;
        var offset = ContentOffset();
        if (!dragging && dt > 0)
        {
            var ap = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? ap.X : ap.Y;
                // Outside its range an elastic axis springs back instead of coasting; each axis is
                // decided separately.
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    (p, v) = SmoothDamp(p, p + off, v, Elasticity, dt);
                    if (MathF.Abs(off) < 0.05f) { p += off; v = 0; }
                }
                else if (Inertia)
                {
                    // DecelerationRate is the share of velocity left after one second, whatever
                    // the frame rate: at 0.135, a speed of 1000 falls to about 367 after half a
                    // second and 135 after a full one.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Decay alone would not reach zero, so speeds under 1 unit a second end the
                    // motion.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { ap.X = p; velocity.X = v; } else { ap.Y = p; velocity.Y = v; }
            }
            // The setter invalidates cached rectangles even for an equal value, so idle frames
            // skip it.
            if (ap != Content.AnchoredPosition) Content.AnchoredPosition = ap;
            // Measured again because offset was taken before this frame's movement.
            if (MovementType == MovementType.Clamped) Content.AnchoredPosition += ContentOffset();
        }
        if (dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - previousPosition) / dt;
            // Blends in a share of the new speed to even out jerky input: 20 % at dt = 0.02, and
            // at most all of it on a long frame.
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1, dt * 10));
        }
        // Comparing with the previous LateUpdate catches moves from any source. A position set by
        // a handler is stored as previous on the next line, so it raises no second event.
        if (Content.AnchoredPosition != previousPosition) OnValueChanged.Invoke(NormalizedPosition);
        previousPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// Critically damped spring step; exp approximates e^-x. With smoothTime 0.1 and dt 0.02, x is
    /// 0.4 and exp about 0.67.
    /// </summary>
    private static (float Pos, float Vel) SmoothDamp(float current, float target, float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // A step that would pass the target lands on it with no velocity, so the spring does not
        // oscillate.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return (result, velocity);
    }
}
