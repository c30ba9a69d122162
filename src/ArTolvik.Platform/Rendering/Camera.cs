using System.Numerics;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Rendering;

/// <summary>
/// A perspective (or orthographic) view from its transform, looking along +Z with +Y up. Enabled
/// cameras without a <see cref="TargetTexture"/> draw to the screen each frame in <see cref="Depth"/>
/// order; <see cref="Render"/> draws one on demand (e.g. into a temporary render texture).
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Drawn to fill the view behind all geometry (the AR camera image).</summary>
    public Asset? BackgroundTexture { get; set; }

    /// <summary>Rotation of the background image in degrees (a portrait camera on a landscape view).</summary>
    public float BackgroundRotation { get; set; }

    /// <summary>Mirror the background image horizontally (front cameras).</summary>
    public bool BackgroundMirrored { get; set; }

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Full-screen passes over this camera's picture when it draws to the screen, in order.</summary>
    public List<PostEffect> PostEffects { get; } = new();

    /// <summary>
    /// The camera that took <see cref="BackgroundTexture"/>: when set, the perspective follows its
    /// intrinsics on the aspect-filled picture instead of <see cref="FieldOfView"/>, so content drawn
    /// at tracked poses lands on the picture where the tracker saw it.
    /// </summary>
    public Ar.CameraIntrinsics? ImageIntrinsics { get; set; }

    /// <summary>Layers (bit per <see cref="GameObject.Layer"/>) this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    protected internal override bool WantsFrameCallbacks => false;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var s = Services.Of(Engine.Current);
            if (s is null) return null;
            foreach (var c in s.Cameras) if (c.GameObject.CompareTag("MainCamera")) return c;
            return s.Cameras.Count > 0 ? s.Cameras[0] : null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => Services.Of(Engine.Current)?.Cameras ?? (IReadOnlyList<Camera>)Array.Empty<Camera>();

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    protected internal override void OnEnable() => Services.For(GameObject.Engine).Cameras.Add(this);

    protected internal override void OnDisable() => Services.For(GameObject.Engine).Cameras.Remove(this);

    /// <summary>World to view: view space has the camera at the origin looking along +Z.</summary>
    public Matrix4x4 WorldToCameraMatrix => Transform.WorldToLocalMatrixUnscaled();

    /// <summary>View to clip space (left-handed, depth 0..1 is not assumed; -1..1 like GL).</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionMatrixFor(PixelWidth, PixelHeight);

    /// <summary>The projection for a view of the given size in pixels.</summary>
    public Matrix4x4 ProjectionMatrixFor(int width, int height)
    {
        var aspect = width / (float)Math.Max(1, height);
        if (!Orthographic && ImageIntrinsics is { } k)
            return k.ForView(Math.Max(1, width), Math.Max(1, height)).ProjectionMatrix(NearClipPlane, FarClipPlane);
        if (Orthographic)
        {
            var h = OrthographicSize;
            var w = h * aspect;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, 2 / (FarClipPlane - NearClipPlane), 0,
                0, 0, -(FarClipPlane + NearClipPlane) / (FarClipPlane - NearClipPlane), 1);
        }
        var f = 1f / MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
        float n = NearClipPlane, fa = FarClipPlane;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (fa + n) / (fa - n), 1,
            0, 0, -2 * fa * n / (fa - n), 0);
    }

    /// <summary>World point to screen pixels (origin bottom-left) and distance along the view (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN, float.NaN, view.Z);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1) / 2 * PixelWidth, (ndc.Y + 1) / 2 * PixelHeight, view.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndc = new Vector2(screen.X / PixelWidth * 2 - 1, screen.Y / PixelHeight * 2 - 1);
        Vector3 originView, dirView;
        if (Orthographic)
        {
            originView = new Vector3(ndc.X * OrthographicSize * Aspect, ndc.Y * OrthographicSize, 0);
            dirView = Vector3.UnitZ;
        }
        else if (ImageIntrinsics is { } k)
        {
            var view = k.ForView(Math.Max(1, PixelWidth), Math.Max(1, PixelHeight));
            originView = Vector3.Zero;
            dirView = view.Unproject(new Vector2(screen.X, PixelHeight - screen.Y));
        }
        else
        {
            var t = MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f);
            originView = Vector3.Zero;
            dirView = Vector3.Normalize(new Vector3(ndc.X * t * Aspect, ndc.Y * t, 1));
        }
        var origin = Transform.TransformPoint(originView);
        if (!Orthographic) origin = Transform.Position;
        return new Ray(origin, Vector3.Normalize(Transform.TransformDirection(dirView)));
    }

    /// <summary>Renders this camera now into <see cref="TargetTexture"/> (or the screen).</summary>
    public void Render()
    {
        var engine = GameObject.Engine;
        var s = Services.For(engine);
        Graphics.DeviceOf(engine).RenderCamera(this, s.Renderers, s.Lights, TargetTexture);
        if (TargetTexture is not null) TargetTexture.Version++;
    }
}
