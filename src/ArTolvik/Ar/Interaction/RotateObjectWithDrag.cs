using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Device;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Ar.Interaction;

/// <summary>
/// Turns a model with a drag that starts on its collider and pinches it bigger or smaller; an elastic model
/// springs back to its start rotation and size when let go. The pinch multiplies the scale by the gesture's
/// change (finger distance now over the last frame's, or the pinch recogniser's multiplier), within limits
/// around the start size, so the model can neither vanish nor be lost off the screen.
/// </summary>
public class RotateObjectWithDrag : Component, IColliderPointerHandler
{
    public float Speed = 1f;
    public float ScaleSpeed = 1f;
    public bool LockX;
    public bool LockY;
    public bool Elastic;
    public bool dragging;
    public Quaternion startRotation = Quaternion.Identity;
    public Vector3 startSize = Vector3.One;

    /// <summary>Finger distance of the previous pinch frame, in pixels.</summary>
    public float defaultSize;

    public bool triggered;

    /// <summary>Smallest and largest scale, as factors of the start size.</summary>
    public float minScaleFactor = 0.1f;
    public float maxScaleFactor = 10f;

    private ScaleGesture? gesture;
    private float pendingPinch = 1f;

    /// <summary>The pinch recogniser's gesture (Ctrl+wheel, trackpad); applies while dragging or while the pointer is on the model.</summary>
    public ScaleGesture? PinchGesture
    {
        get => gesture;
        set
        {
            if (gesture is not null) gesture.StateUpdated -= OnGesture;
            gesture = value;
            if (gesture is not null) gesture.StateUpdated += OnGesture;
        }
    }

    protected override void Awake()
    {
        startRotation = Transform.Rotation;
        startSize = Transform.LocalScale;
    }

    public void OnColliderDown() => dragging = true;

    public void OnColliderUp() => dragging = false;

    private void OnGesture(ScaleGesture g)
    {
        if (g.State == GestureState.Executing && float.IsFinite(g.ScaleMultiplier) && g.ScaleMultiplier > 0) pendingPinch *= g.ScaleMultiplier;
    }

    protected override void Update()
    {
        var pointer = InteractionInput.Pointer;
        if (pointer.Up) dragging = false;
        float dt = Time.DeltaTime;
        float mx = InteractionInput.MouseX, my = InteractionInput.MouseY;

        if (dragging)
        {
            if (LockX) Transform.Rotate(Vector3.UnitZ, mx * dt * Speed);
            if (LockY) Transform.Rotate(Vector3.UnitY, mx * dt * Speed);
            if (!LockX && !LockY)
            {
                Transform.Rotate(Vector3.UnitX, my * dt * Speed);
                Transform.Rotate(Vector3.UnitY, mx * dt * Speed);
            }
        }
        else if (Elastic)
        {
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, startRotation, Math.Clamp(dt * 10f, 0f, 1f));
        }

        float pinch = pendingPinch;
        pendingPinch = 1f;
        bool onModel = dragging || ReferenceEquals(ColliderPointer.For(GameObject.Engine).Hovered?.GameObject, GameObject);
        if (pointer.TouchCount == 2 && dragging)
        {
            float distance = Vector2.Distance(pointer.Touch(0), pointer.Touch(1));
            if (!triggered)
            {
                triggered = true;
                defaultSize = distance;
            }
            if (defaultSize > 1f && distance > 0f) ScaleBy(distance / defaultSize);
            defaultSize = distance;
        }
        else if (pinch != 1f && onModel)
        {
            ScaleBy(pinch);
        }
        else
        {
            triggered = false;
            if (Elastic) Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, startSize, Math.Clamp(dt * 10f, 0f, 1f));
        }

        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
    }

    private void ScaleBy(float multiplier)
    {
        float m = MathF.Pow(multiplier, ScaleSpeed);
        if (!float.IsFinite(m) || m <= 0) return;
        float reference = MathF.Max(MathF.Abs(startSize.X), 1e-3f);
        float current = MathF.Abs(Transform.LocalScale.X);
        float next = Math.Clamp(current * m, reference * minScaleFactor, reference * MathF.Max(maxScaleFactor, minScaleFactor));
        float k = current > 1e-6f ? next / current : 1f;
        Transform.LocalScale = current > 1e-6f ? Transform.LocalScale * k : new Vector3(next);
    }

    protected override void OnDestroy() => PinchGesture = null;
}
