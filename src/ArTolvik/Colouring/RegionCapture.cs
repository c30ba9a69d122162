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
/// <para>
/// Unless <see cref="Synchronous"/> is set, the camera callback only takes what the capture needs from this
/// frame (a copy of the picture, shared by all registrations, and the map from the area's corners) and a
/// worker per registration does the warp, levels and clean-up. The result reaches the registration's texture
/// on the main thread at the next <see cref="Update"/> or camera callback after the worker is done, so the
/// texture a drawing shows is never half written and a capture arrives one frame after its picture. A
/// worker still busy when newer pictures arrive runs only the newest of them next; older ones are dropped.
/// </para>
/// </summary>
public sealed class RegionCapture : Component
{
    /// <summary>Name of the rectangle object that marks the captured region under a page's content.</summary>
    public const string CaptureAreaName = "CaptureArea";

    private static readonly EngineLocal<RegionCapture?> InstancePerEngine = new(() => null);
    internal static readonly EngineLocal<ICaptureWarper?> WarperPerEngine = new(() => null);

    /// <summary>Local corners of a capture rectangle: a unit square in its x-z plane, the top edge towards +z.</summary>
    private static readonly Vector3 LocalBottomLeft = new(-0.5f, 0, -0.5f), LocalTopLeft = new(-0.5f, 0, 0.5f),
        LocalTopRight = new(0.5f, 0, 0.5f), LocalBottomRight = new(0.5f, 0, -0.5f);

    private readonly List<Registration> order = new();
    private Registration[] pass = Array.Empty<Registration>();
    private bool passDirty;
    private ArCamera? subscribedCamera;
    private readonly Stack<FrameSnapshot> freeSnapshots = new();
    private readonly object snapshotGate = new();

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
    public static ICaptureWarper? DefaultWarper
    {
        get => WarperPerEngine.Value;
        set => WarperPerEngine.Value = value;
    }

    /// <summary>The tracked camera; the running AR session unless set.</summary>
    public ICaptureView view = new SessionCaptureView();

    /// <summary>The live instance; null once it is destroyed, so nothing keeps feeding a dead component.</summary>
    public static RegionCapture? Instance => InstancePerEngine.Value is { IsDestroyed: false } live ? live : null;

    public int TextureEdge => Math.Clamp(textureSize, 64, 4096);

    /// <summary>
    /// Runs each capture to the end inside the camera callback and hands it over at once (headless runs,
    /// tests with a stepped clock); otherwise captures run on workers and arrive a frame later.
    /// </summary>
    public bool Synchronous { get; set; }

    /// <summary>Worker milliseconds of a registration's last finished capture.</summary>
    public double WorkerMilliseconds(string id) => order.FirstOrDefault(r => r.Id == id)?.WorkerMilliseconds ?? 0;

    /// <summary>
    /// Waits until no worker is busy, then hands every finished capture over on the calling thread. False if
    /// a worker was still busy at the timeout (what was finished is handed over all the same).
    /// </summary>
    public bool WaitForPendingCaptures(TimeSpan timeout)
    {
        bool idle = WaitForWorkers(timeout);
        PublishFinishedCaptures();
        return idle;
    }

    /// <summary>Waits until no worker is busy, handing nothing over; false at the timeout.</summary>
    public bool WaitForWorkers(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)Math.Max(0, timeout.TotalMilliseconds);
        foreach (var r in order.ToArray())
        {
            lock (r.Gate)
            {
                while (r.Running)
                {
                    long left = deadline - Environment.TickCount64;
                    if (left <= 0 || !Monitor.Wait(r.Gate, (int)Math.Min(left, int.MaxValue))) return !r.Running;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Copies each finished capture into its registration's texture and calls its consumer, on the calling
    /// (main) thread. Returns how many were handed over.
    /// </summary>
    public int PublishFinishedCaptures()
    {
        if (IsDestroyed) return 0;
        RefreshPass();
        int handed = 0;
        foreach (var r in pass)
        {
            if (!registered.ContainsKey(r.Id)) continue;
            byte[] finished;
            lock (r.Gate)
            {
                if (!r.HasReady) continue;
                (r.Ready, r.Spare) = (r.Spare, r.Ready);
                r.HasReady = false;
                finished = r.Spare;
            }
            if (finished.Length != r.Texture.Pixels.Length) continue;
            Buffer.BlockCopy(finished, 0, r.Texture.Pixels, 0, finished.Length);
            r.Texture.Apply();
            r.Callback(r.Texture);
            handed++;
        }
        return handed;
    }

    protected override void Awake() => InstancePerEngine.Set(GameObject.Engine, this);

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
            Processing = { LineMode = lineMode, Unseen = unseenFill, NormaliseLevels = normaliseLevels, Warper = WarperPerEngine.Get(GameObject.Engine) },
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
        foreach (var r in order) if (r.Id == id) Retire(r);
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
        if (!Synchronous) PublishFinishedCaptures();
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
        RefreshPass();
        if (Synchronous)
        {
            foreach (var r in pass)
            {
                if (!registered.ContainsKey(r.Id)) continue;
                if (!SetUpMaterial(r, tex)) continue;
                material.Blit(r.Texture, r.Processing);
                r.Callback(r.Texture);
            }
            return;
        }
        // Finished work first, so a consumer sees the previous picture's capture before this one is queued.
        PublishFinishedCaptures();
        FrameSnapshot? frame = null;
        try
        {
            foreach (var r in pass)
            {
                if (!registered.ContainsKey(r.Id) || r.Texture.Width != r.Texture.Height) continue;
                if (!SetUpMaterial(r, tex)) continue;
                var h = material.Homography();
                frame ??= TakeSnapshot(tex);
                Enqueue(r, frame, h);
            }
        }
        finally
        {
            frame?.Release();
        }
    }

    private void RefreshPass()
    {
        if (!passDirty) return;
        pass = order.ToArray();
        passDirty = false;
    }

    private FrameSnapshot TakeSnapshot(Texture2D tex)
    {
        FrameSnapshot? s;
        lock (snapshotGate) s = freeSnapshots.Count > 0 ? freeSnapshots.Pop() : null;
        s ??= new FrameSnapshot(this);
        s.Fill(tex);
        return s;
    }

    private void ReturnSnapshot(FrameSnapshot s)
    {
        lock (snapshotGate)
        {
            // A few are enough: one being read per busy worker, one waiting per registration, one being filled.
            if (freeSnapshots.Count < 4) freeSnapshots.Push(s);
        }
    }

    private static void Enqueue(Registration r, FrameSnapshot frame, in PlaneHomography h)
    {
        frame.AddRef();
        CaptureJob? dropped;
        bool start = false;
        lock (r.Gate)
        {
            if (r.Retired)
            {
                dropped = new CaptureJob(frame, h);
            }
            else
            {
                r.EnsureBuffers();
                dropped = r.Pending;
                r.Pending = new CaptureJob(frame, h);
                if (!r.Running) r.Running = start = true;
            }
        }
        dropped?.Frame.Release();
        if (start) ThreadPool.UnsafeQueueUserWorkItem(Work, r, preferLocal: false);
    }

    /// <summary>A registration's worker: runs the newest waiting picture until none is left.</summary>
    private static void Work(Registration r)
    {
        while (true)
        {
            CaptureJob job;
            byte[] target;
            Action? build;
            lock (r.Gate)
            {
                if (r.Pending is not { } next || r.Retired)
                {
                    r.Pending?.Frame.Release();
                    r.Pending = null;
                    r.Running = false;
                    Monitor.PulseAll(r.Gate);
                    return;
                }
                job = next;
                r.Pending = null;
                target = r.Work;
                build = r.BuildReference;
                r.BuildReference = null;
            }
            try
            {
                build?.Invoke();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                r.Processing.Run(job.Frame.Pixels, job.Frame.Width, job.Frame.Height, job.H, target, r.Edge);
                r.WorkerMilliseconds = (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
                lock (r.Gate)
                {
                    // The older unpublished result, if any, is stale now: it becomes the next work buffer.
                    (r.Work, r.Ready) = (r.Ready, r.Work);
                    r.HasReady = true;
                }
            }
            catch (Exception e)
            {
                Log.Error($"region capture '{r.Id}': {e.Message}");
            }
            finally
            {
                job.Frame.Release();
            }
        }
    }

    private static void Retire(Registration r)
    {
        CaptureJob? dropped;
        lock (r.Gate)
        {
            r.Retired = true;
            r.HasReady = false;
            dropped = r.Running ? null : r.Pending;
            if (!r.Running) r.Pending = null;
        }
        dropped?.Frame.Release();
    }

    /// <summary>Sets the material up for this frame's capture of a registration; false when it has no area.</summary>
    private bool SetUpMaterial(Registration r, Texture2D tex)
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
        var (picture, tl, tr, bl, edge) = (target.Picture, Uv(inPage[1]), Uv(inPage[2]), Uv(inPage[0]), r.Texture.Width);
        void Build()
        {
            try
            {
                r.Processing.Reference = ReferenceCache.Get(picture, tl, tr, bl, edge);
            }
            catch (ArgumentException e)
            {
                Log.Warning($"region capture '{r.Id}': the page picture cannot serve as reference: {e.Message}");
            }
        }
        // Building a reference takes far longer than a frame; with workers, the first one builds it before its capture.
        if (Synchronous) Build();
        else lock (r.Gate) r.BuildReference = Build;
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
        foreach (var r in order) Retire(r);
        registered.Clear();
        order.Clear();
        pass = Array.Empty<Registration>();
        if (cameraEventSubscribed) Unsubscribe();
        if (ReferenceEquals(InstancePerEngine.Get(GameObject.Engine), this)) InstancePerEngine.Set(GameObject.Engine, null);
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

        // Worker state, under Gate: the newest waiting picture, and three buffers that only change hands
        // under it (the worker writes Work, the newest result waits in Ready, the main thread copies Spare).
        public readonly object Gate = new();
        public CaptureJob? Pending;
        public Action? BuildReference;
        public bool Running, HasReady, Retired;
        public byte[] Work = Array.Empty<byte>(), Ready = Array.Empty<byte>(), Spare = Array.Empty<byte>();
        public int Edge => Texture.Width;
        public double WorkerMilliseconds;

        public void EnsureBuffers()
        {
            int n = Texture.Width * Texture.Height * 4;
            if (Work.Length == n) return;
            Work = new byte[n];
            Ready = new byte[n];
            Spare = new byte[n];
            HasReady = false;
        }
    }

    private readonly record struct CaptureJob(FrameSnapshot Frame, PlaneHomography H);

    /// <summary>A copy of one camera picture, shared by the registrations captured from it and pooled once none reads it.</summary>
    private sealed class FrameSnapshot
    {
        private readonly RegionCapture owner;
        private int refs;

        public FrameSnapshot(RegionCapture owner) => this.owner = owner;

        public byte[] Pixels { get; private set; } = Array.Empty<byte>();
        public int Width { get; private set; }
        public int Height { get; private set; }

        public void Fill(Texture2D tex)
        {
            var src = tex.Pixels;
            if (Pixels.Length != src.Length) Pixels = new byte[src.Length];
            Buffer.BlockCopy(src, 0, Pixels, 0, src.Length);
            Width = tex.Width;
            Height = tex.Height;
            refs = 1;
        }

        public void AddRef() => Interlocked.Increment(ref refs);

        public void Release()
        {
            if (Interlocked.Decrement(ref refs) == 0) owner.ReturnSnapshot(this);
        }
    }
}
