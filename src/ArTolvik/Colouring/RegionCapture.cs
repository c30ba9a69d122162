using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Colouring;

/// <summary>
/// Turns the part of each camera picture that shows a tracked page region into a square, upright texture and
/// hands it to the registered consumers once per grabbed picture. Each registration has its own capture area
/// (the "CaptureArea" rectangle under the tracked page, else <see cref="captureArea"/>), its own pooled texture
/// and its own light measurement, so two colouring pages tracked at once each get their own colours.
/// </summary>
public sealed class RegionCapture : Component
{
    /// <summary>Name of the rectangle object that marks the captured region under a page's content.</summary>
    public const string CaptureAreaName = "CaptureArea";

    private static RegionCapture? instance;

    /// <summary>Local corners of a capture rectangle: a unit square in its x-z plane, the top edge towards +z.</summary>
    private static readonly Vector3 LocalBottomLeft = new(-0.5f, 0, -0.5f), LocalTopLeft = new(-0.5f, 0, 0.5f),
        LocalTopRight = new(0.5f, 0, 0.5f), LocalBottomRight = new(0.5f, 0, -0.5f);

    private readonly List<Registration> order = new();
    private Registration[] pass = Array.Empty<Registration>();
    private bool passDirty;
    private ArCamera? subscribedCamera;

    /// <summary>The rectangle used by registrations whose page content has no "CaptureArea" of its own.</summary>
    public Transform? captureArea;

    public RegionCaptureMaterial material = new();

    public int textureSize = 512;

    public Vector3 worldTopLeftCorner, worldBottomLeftCorner, worldTopRightCorner, worldBottomRightCorner;

    public bool cameraEventSubscribed;

    public readonly Dictionary<string, (Transform Tracked, ArCamera.RenderTextureDelegate Callback, Texture2D Texture)> registered = new(StringComparer.Ordinal);

    /// <summary>Scratch for the current area's world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public readonly Vector3[] corners = new Vector3[4];

    /// <summary>Outlines kept crisp, removed, or left as seen, for captures registered from now on.</summary>
    public CaptureLineMode lineMode = CaptureLineMode.Keep;

    public UnseenFill unseenFill = UnseenFill.NearestVisible;

    public bool normaliseLevels = true;

    /// <summary>
    /// Applies the AR camera's shared background <c>rotation</c> and <c>scale</c> to the capture matrix. Only for
    /// a camera picture that is grabbed in screen orientation; the desktop camera grabs the frame as it comes.
    /// </summary>
    public bool useBackgroundOrientation;

    /// <summary>The resampler new registrations use (the window wires a native one); null for the managed warp.</summary>
    public static ICaptureWarper? DefaultWarper { get; set; }

    /// <summary>The tracked camera; the running AR session unless set.</summary>
    public ICaptureView view = new SessionCaptureView();

    /// <summary>The live instance; null once it is destroyed, so nothing keeps feeding a dead component.</summary>
    public static RegionCapture? Instance => instance is { IsDestroyed: false } ? instance : null;

    public int TextureEdge => Math.Clamp(textureSize, 64, 4096);

    protected override void Awake() => instance = this;

    /// <summary>Registers a consumer; false (with the error "not allowed") for a missing callback, an empty id or an id already taken.</summary>
    public bool RegisterForCapture(string? registerID, Transform? transformToTrack, ArCamera.RenderTextureDelegate? onRegionCapturedDelegate)
    {
        if (onRegionCapturedDelegate is null || string.IsNullOrEmpty(registerID) || registered.ContainsKey(registerID))
        {
            Log.Error("not allowed");
            return false;
        }
        var texture = CaptureTexturePool.GetTemporary(TextureEdge);
        registered[registerID] = (transformToTrack!, onRegionCapturedDelegate, texture);
        order.Add(new Registration(registerID, transformToTrack, onRegionCapturedDelegate, texture)
        {
            Processing = { LineMode = lineMode, Unseen = unseenFill, NormaliseLevels = normaliseLevels, Warper = DefaultWarper },
        });
        passDirty = true;
        if (!cameraEventSubscribed) Subscribe();
        return true;
    }

    /// <summary>Removes a registration whatever its callback; an empty id logs "not allowed", an unknown one is ignored.</summary>
    public void UnregisterForCapture(string? registeredID) => Unregister(registeredID, null);

    /// <summary>Removes the registration only if it is this callback's, so a consumer that was refused cannot end another's.</summary>
    public bool UnregisterForCapture(string? registeredID, ArCamera.RenderTextureDelegate owner) => Unregister(registeredID, owner);

    public bool IsRegistered(string id) => registered.ContainsKey(id);

    public Texture2D? CaptureTexture(string id) => registered.TryGetValue(id, out var r) ? r.Texture : null;

    /// <summary>The clean-up state of one registration (levels, reference, modes).</summary>
    public CaptureProcessing? Processing(string id) => order.FirstOrDefault(r => r.Id == id)?.Processing;

    private bool Unregister(string? id, ArCamera.RenderTextureDelegate? owner)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Error("not allowed");
            return false;
        }
        if (!registered.TryGetValue(id, out var entry)) return false;
        if (owner is not null && !Equals(entry.Callback, owner)) return false;
        CaptureTexturePool.ReleaseTemporary(entry.Texture);
        registered.Remove(id);
        order.RemoveAll(r => r.Id == id);
        passDirty = true;
        if (registered.Count == 0 && cameraEventSubscribed) Unsubscribe();
        return true;
    }

    private void Subscribe()
    {
        var camera = ArCamera.Instance;
        // Marked as subscribed either way: a camera that appears later is picked up in Update.
        cameraEventSubscribed = true;
        if (camera is null || camera.IsDestroyed) return;
        camera.onBackgroundTextureGrabbed += CameraBackgroundTextureGrabbed;
        subscribedCamera = camera;
    }

    private void Unsubscribe()
    {
        if (subscribedCamera is not null) subscribedCamera.onBackgroundTextureGrabbed -= CameraBackgroundTextureGrabbed;
        subscribedCamera = null;
        cameraEventSubscribed = false;
    }

    protected override void Update()
    {
        if (!cameraEventSubscribed) return;
        var camera = ArCamera.Instance;
        if (ReferenceEquals(camera, subscribedCamera) && camera is { IsDestroyed: false }) return;
        if (subscribedCamera is not null) subscribedCamera.onBackgroundTextureGrabbed -= CameraBackgroundTextureGrabbed;
        subscribedCamera = null;
        if (camera is null || camera.IsDestroyed) return;
        camera.onBackgroundTextureGrabbed += CameraBackgroundTextureGrabbed;
        subscribedCamera = camera;
    }

    /// <summary>One capture per registration, in registration order, from this frame's camera picture.</summary>
    public void CameraBackgroundTextureGrabbed(Texture2D tex)
    {
        if (IsDestroyed || tex is null) return;
        if (passDirty)
        {
            pass = order.ToArray();
            passDirty = false;
        }
        foreach (var r in pass)
        {
            if (!registered.ContainsKey(r.Id)) continue;
            if (!Capture(r, tex)) continue;
            r.Callback(r.Texture);
        }
    }

    private bool Capture(Registration r, Texture2D tex)
    {
        var worldFromCamera = view.WorldFromCamera;
        if (!AreaCorners(r, worldFromCamera)) return false;
        worldBottomLeftCorner = corners[0];
        worldTopLeftCorner = corners[1];
        worldTopRightCorner = corners[2];
        worldBottomRightCorner = corners[3];
        material.SetVector(RegionCaptureMaterial.TopLeft, new Vector4(worldTopLeftCorner, 1));
        material.SetVector(RegionCaptureMaterial.TopRight, new Vector4(worldTopRightCorner, 1));
        material.SetVector(RegionCaptureMaterial.BottomLeft, new Vector4(worldBottomLeftCorner, 1));
        material.SetVector(RegionCaptureMaterial.BottomRight, new Vector4(worldBottomRightCorner, 1));
        material.SetMatrix(RegionCaptureMaterial.RegionViewPortMatrix, RegionViewPortMatrix(worldFromCamera, view.Intrinsics, tex.Width, tex.Height));
        material.SetTexture(RegionCaptureMaterial.MainTex, tex);
        material.Blit(r.Texture, r.Processing);
        return true;
    }

    /// <summary>
    /// World to the picture's clip space (row vectors): the view of the tracked camera, then its projection for
    /// a picture of the given size, then, when asked for, the background's orientation and scale.
    /// </summary>
    public Matrix4x4 RegionViewPortMatrix(ArPose worldFromCamera, CameraIntrinsics intrinsics, int width, int height)
    {
        var viewMatrix = worldFromCamera.Inverse().ToMatrix();
        var k = intrinsics.Width == width && intrinsics.Height == height ? intrinsics : intrinsics.Scaled(width, height);
        var m = viewMatrix * k.ProjectionMatrix(0.01f, 100f);
        if (!useBackgroundOrientation) return m;
        var r = ArCamera.rotation * (MathF.PI / 180f);
        var a = Matrix4x4.CreateScale(ArCamera.scale) * Matrix4x4.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
        return m * a;
    }

    /// <summary>
    /// Fills <see cref="corners"/> for a registration. With a tracked page the corners come from this frame's
    /// camera-from-page pose (the page object may move only later in the frame); otherwise from the scene.
    /// </summary>
    private bool AreaCorners(Registration r, ArPose worldFromCamera)
    {
        var (target, targetTransform) = FindTarget(r.Tracked);
        var area = r.Area is { IsDestroyed: false } ? r.Area : r.Area = FindArea(r.Tracked) ?? captureArea;
        if (area is { IsDestroyed: true }) area = null;

        Vector3[] local = { LocalBottomLeft, LocalTopLeft, LocalTopRight, LocalBottomRight };
        if (target is { HasPose: true } && targetTransform is not null)
        {
            Span<Vector3> inPage = stackalloc Vector3[4];
            if (area is not null)
            {
                var areaToPage = area.LocalToWorldMatrix * targetTransform.WorldToLocalMatrix;
                for (int i = 0; i < 4; i++) inPage[i] = Vector3.Transform(local[i], areaToPage);
            }
            else
            {
                var size = target.Size;
                for (int i = 0; i < 4; i++) inPage[i] = local[i] * new Vector3(size.X, 0, size.Y);
            }
            EnsureReference(r, target, inPage);
            var worldFromPage = worldFromCamera * target.CameraFromTarget;
            for (int i = 0; i < 4; i++) corners[i] = worldFromPage.Transform(inPage[i]);
            return true;
        }
        if (area is null)
        {
            if (!r.ReportedNoArea) Log.Error($"region capture '{r.Id}': no capture area and no tracked page");
            r.ReportedNoArea = true;
            return false;
        }
        for (int i = 0; i < 4; i++) corners[i] = area.TransformPoint(local[i]);
        return true;
    }

    private void EnsureReference(Registration r, ImageTarget target, ReadOnlySpan<Vector3> inPage)
    {
        if (r.ReferenceTried) return;
        r.ReferenceTried = true;
        var size = target.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        Vector2 Uv(Vector3 p) => new(p.X / size.X + 0.5f, 0.5f - p.Z / size.Y);
        try
        {
            r.Processing.Reference = ReferenceCache.Get(target.Picture, Uv(inPage[1]), Uv(inPage[2]), Uv(inPage[0]), r.Texture.Width);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"region capture '{r.Id}': the page picture cannot serve as reference: {e.Message}");
        }
    }

    private static (ImageTarget? Target, Transform? Holder) FindTarget(Transform? from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            // The handler sits on its page and follows it; a bare target object follows its target.
            var found = go.GetComponent<ArObjectHandler>()?.ImageTarget?.Target
                        ?? go.GetComponent<ImageTargetBehaviour>()?.Target;
            if (found is { IsDestroyed: false }) return (found, t);
        }
        return (null, null);
    }

    private static Transform? FindArea(Transform? root)
    {
        if (root is null) return null;
        var queue = new Queue<Transform>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (!ReferenceEquals(t, root) && t.GameObject.Name == CaptureAreaName) return t;
            foreach (var c in t.Children) queue.Enqueue(c);
        }
        return null;
    }

    protected override void OnDestroy()
    {
        foreach (var entry in registered.Values) CaptureTexturePool.ReleaseTemporary(entry.Texture);
        registered.Clear();
        order.Clear();
        pass = Array.Empty<Registration>();
        if (cameraEventSubscribed) Unsubscribe();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private sealed class Registration
    {
        public Registration(string id, Transform? tracked, ArCamera.RenderTextureDelegate callback, Texture2D texture)
        {
            Id = id;
            Tracked = tracked;
            Callback = callback;
            Texture = texture;
        }

        public string Id { get; }
        public Transform? Tracked { get; }
        public ArCamera.RenderTextureDelegate Callback { get; }
        public Texture2D Texture { get; }
        public Transform? Area { get; set; }
        public CaptureProcessing Processing { get; } = new();
        public bool ReferenceTried { get; set; }
        public bool ReportedNoArea { get; set; }
    }
}
