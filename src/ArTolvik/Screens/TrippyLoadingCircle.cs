using ArTolvik.Easing;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Screens;

/// <summary>
/// The animated loading circle: a spinning, colour-cycling ring whose arc grows and shrinks, drawn by the
/// "ui/loading-circle" interface shader from "_SpriteRotation", "_Rotation" and "_Offset".
/// </summary>
public class TrippyLoadingCircle : Component
{
    public RawImage? tripImage;
    public float time = 0.9f;
    public float speed = 300f;
    public float colorSpeed = 0.35f;
    public float rotationMin = 90f;
    public float rotationMax = 300f;
    public EaseType animationType = EaseType.QuadEaseInOut;
    public FloatEaser? easer;
    public bool direction;
    public float offset;
    public float spriteRotation;
    public Color color1 = Color.White;
    public Color color2 = Color.White;

    private Material? material;

    protected override bool KeepsFramesRunning => true;

    /// <summary>The material copy this circle draws with (null before it first ran and after it went).</summary>
    public Material? RenderingMaterial => material;

    protected override void Start()
    {
        tripImage ??= GetComponent<RawImage>();
        if (tripImage is not null)
        {
            // A copy of its own, so circles side by side do not spin each other's rings.
            material = tripImage.Material is { } shared ? new Material(shared) : new Material(Material.UiLoadingCircle);
            tripImage.Material = material;
        }
        easer = new FloatEaser(animationType);
        direction = true;
        easer.Start(rotationMin, rotationMax, time, 0f, animationType);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        offset = Wrap(offset + dt * colorSpeed, 1f);
        spriteRotation = Wrap(spriteRotation + dt * speed, 360f);
        if (easer is null) return;
        if (material is not null)
        {
            material.SetFloat("_SpriteRotation", spriteRotation);
            material.SetFloat("_Rotation", easer.GetUnscaledTimeValue());
            material.SetFloat("_Offset", offset);
        }
        if (easer.Finished)
        {
            direction = !direction;
            if (direction) easer.Start(rotationMin, rotationMax, time, 0f, animationType);
            else easer.Start(rotationMax, rotationMin, time, 0f, animationType);
        }
    }

    private static float Wrap(float v, float m)
    {
        var r = v % m;
        return r < 0 ? r + m : r;
    }

    protected override void OnDestroy()
    {
        if (tripImage is { IsDestroyed: false } && ReferenceEquals(tripImage.Material, material)) tripImage.Material = null;
        material = null;
    }
}
