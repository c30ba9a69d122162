using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Screens;

/// <summary>A rotated, scaled window onto a picture, drawn by its material's "_RotMatrix".</summary>
public class ImageWindow : Component
{
    public Material? imageMaterial;
    public float zRotation;
    public float scale = 1;
    public bool scaleRespectsScreenRatio = true;

    private (int W, int H) appliedFor;

    protected override void Awake() => Apply();

    // A resized window changes the screen's shape; the window onto the picture follows it.
    protected override void Update()
    {
        if (scaleRespectsScreenRatio && appliedFor != (Screen.Width, Screen.Height)) Apply();
    }

    public void Apply()
    {
        if (imageMaterial is null) return;
        appliedFor = (Screen.Width, Screen.Height);
        // A zero or broken scale set in the scene would divide by zero; it counts as 1.
        var k = scale > 1e-6f && float.IsFinite(scale) ? 1f / scale : 1f;
        var ratio = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        var scaling = scaleRespectsScreenRatio ? Matrix4x4.CreateScale(ratio * k, k, 1) : Matrix4x4.CreateScale(k, k, 1);
        var rotation = Matrix4x4.CreateRotationZ(zRotation * Mathf.Deg2Rad);
        imageMaterial.SetMatrix("_RotMatrix", scaling * rotation);
    }
}
