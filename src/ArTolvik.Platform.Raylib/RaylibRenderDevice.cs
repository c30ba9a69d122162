/*
 * Turns the engine's cameras and UI draw lists into raylib calls, copying textures, render
 * textures and meshes to the GPU when they are first used. RenderCamera draws one camera into the
 * screen or a render texture, and DrawUi draws a list of UI commands onto the screen. Both first
 * run EnsureInit, and the first of them to touch the screen in a frame opens it through
 * BeginScreenFrame; EndScreenFrame then presents it. TextureOf, RtOf and MeshOf keep each GPU copy
 * in the asset's BackendHandle and register its cleanup in a shared list, which Sweep checks from
 * DrawUi and Dispose empties. A camera's drawing also leaves behind its emissive renderers and
 * covered screen areas, which the post chain uses straight afterwards.
 */
using System.Numerics;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using Image = Raylib_cs.Image;
using RTexture = Raylib_cs.Texture2D;
using Camera = ArTolvik.Platform.Rendering.Camera;
using Mesh = ArTolvik.Platform.Rendering.Mesh;
using Material = ArTolvik.Platform.Rendering.Material;
using RenderTexture = ArTolvik.Platform.Rendering.RenderTexture;
using Texture2D = ArTolvik.Platform.Assets.Texture2D;

namespace ArTolvik.Platform.Raylib;

/// <summary>
/// Draws through raylib: cameras with lit/unlit meshes into the screen or render textures, and the UI
/// draw list as rounded rectangles, soft shadows, textures and text. Engine space is left-handed
/// (+Z forward); it is mirrored on Z into the right-handed space raylib expects.
/// </summary>
internal sealed unsafe class RaylibRenderDevice : IRenderDevice, IDisposable
{
    /// <summary>
    /// Mirroring is its own inverse. Positions, directions and world matrices must all go through
    /// it, or models and camera would end up in different spaces.
    /// </summary>
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// Version is the asset version last uploaded; W and H are the size of the GPU copy, which
    /// decides whether new pixels can overwrite it in place.
    /// </summary>
    private sealed class TexEntry { public RTexture Tex; public int Version; public int W, H; }
    /// <summary>
    /// A class around a struct, so the asset's handle and the cleanup closure share one value: once
    /// either side clears Rt, the other sees Id 0 and does not free it twice.
    /// </summary>
    private sealed class RtEntry { public RenderTexture2D Rt; }
    private sealed class MeshEntry { public RMesh Mesh; public int Version; }

    private readonly RaylibFonts fonts = new();
    private readonly RaylibParticles particles = new();
    private readonly Post.RaylibPostChain post;
    /// <summary>The emissive renderers the camera being post-processed drew, for the glow pass.</summary>
    private readonly List<MeshRenderer> emissive = new();
    /// <summary>
    /// Both are set anew by each RenderCamera call. The glow pass runs later, through a delegate
    /// without a camera parameter, so the camera has to be remembered here.
    /// </summary>
    private bool collectEmissive;
    private Camera? emissiveCamera;

    /// <summary>
    /// The glow pass gets delegates rather than values, so it sees the emissive list as it stands
    /// when the pass runs.
    /// </summary>
    public RaylibRenderDevice() =>
        post = new Post.RaylibPostChain(_ => new Post.IRaylibPostPass[] { new Post.GlowPass(() => emissive.Count, DrawEmissive) });
    // GPU copies of assets, held weakly: when an asset is collected or unloaded its copy is freed.
    private readonly List<(WeakReference<Asset> Asset, Action Free)> owned = new();
    /// <summary>
    /// Calls of Sweep left until the next real check. It starts at 0, so the first call checks at
    /// once.
    /// </summary>
    private int sweepCountdown;
    private Shader lit, unlit;
    private Raylib_cs.Material material;
    private int litLightDir, litLightColor, litAmbient, litUv, unlitUv;
    private bool initialised;
    private RTexture white;
    private readonly RaylibUiShaders uiShaders = new();

    /// <summary>Whether the window has multisampled edges.</summary>
    public bool Multisampled { get; set; }

    public IFontMeasurer Fonts => fonts;

    /// <summary>Whether this frame's picture on the screen was begun (and so has to be shown).</summary>
    public bool ScreenFrameBegun { get; private set; }

    /// <summary>Starts the screen's picture once per frame, on black, before the first thing drawn on it.</summary>
    public void BeginScreenFrame()
    {
        // Cameras and the UI both call this. Without the flag a later call would clear what an
        // earlier one had drawn.
        if (ScreenFrameBegun) return;
        ScreenFrameBegun = true;
        RL.BeginDrawing();
        RL.ClearBackground(new RColor(0, 0, 0, 255));
    }

    /// <summary>Shows the picture begun this frame (the window library also reads input and keeps the frame rate).</summary>
    public void EndScreenFrame()
    {
        // A frame in which nothing was drawn on the screen presents nothing, so the previous
        // picture stays.
        if (!ScreenFrameBegun) return;
        ScreenFrameBegun = false;
        RL.EndDrawing();
    }

    internal RaylibFonts FontCache => fonts;

    private void EnsureInit()
    {
        // Shaders and textures need the window's GL context, so they are loaded at the first draw
        // instead of in the constructor.
        if (initialised) return;
        initialised = true;
        lit = RL.LoadShaderFromMemory(RaylibShaders.Vertex, RaylibShaders.LitFragment);
        unlit = RL.LoadShaderFromMemory(RaylibShaders.Vertex, RaylibShaders.UnlitFragment);
        litLightDir = RL.GetShaderLocation(lit, "lightDir");
        litLightColor = RL.GetShaderLocation(lit, "lightColor");
        litAmbient = RL.GetShaderLocation(lit, "ambient");
        litUv = RL.GetShaderLocation(lit, "uvTransform");
        unlitUv = RL.GetShaderLocation(unlit, "uvTransform");
        material = RL.LoadMaterialDefault();
        // Wraps raylib's built-in default texture. It stands in where an asset has no texture, so
        // the tint colour shows unchanged; it belongs to raylib and is not registered for cleanup.
        white = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        fonts.UseAtlasForShapes();
    }

    private static RColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    // ---- textures ----

    /// <summary>The GPU texture for an asset; render textures are stored upside down (GL).</summary>
    private (RTexture Tex, bool FlipV) TextureOf(Asset? asset)
    {
        switch (asset)
        {
            case Texture2D t:
            {
                if (t.BackendHandle is not TexEntry e)
                {
                    // Nothing is uploaded yet: Tex.Id is still 0, so the check below does the
                    // first upload.
                    e = new TexEntry { Version = -1 };
                    t.BackendHandle = e;
                    // The closure holds the entry and not the asset. Capturing the asset would
                    // keep it alive through the owned list, and the weak reference could never
                    // expire.
                    var entry = e;
                    owned.Add((new WeakReference<Asset>(t), () => { if (entry.Tex.Id != 0) RL.UnloadTexture(entry.Tex); entry.Tex = default; }));
                }
                if (e.Version != t.Version || e.Tex.Id == 0)
                {
                    // A GL texture keeps the size it was created with, so pixels are overwritten
                    // in place when the size matches; otherwise the texture is freed and created
                    // again.
                    if (e.Tex.Id != 0 && e.W == t.Width && e.H == t.Height)
                    {
                        RL.UpdateTexture(e.Tex, t.Pixels);
                    }
                    else
                    {
                        if (e.Tex.Id != 0) RL.UnloadTexture(e.Tex);
                        // The image merely borrows the pinned pixels for the upload, so it must
                        // not be passed to UnloadImage, which would free managed memory.
                        fixed (byte* p = t.Pixels)
                        {
                            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                            e.Tex = RL.LoadTextureFromImage(img);
                        }
                        e.W = t.Width;
                        e.H = t.Height;
                    }
                    // The filter is applied as part of an upload, so a changed Bilinear takes
                    // effect at the next one.
                    RL.SetTextureFilter(e.Tex, t.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
                    e.Version = t.Version;
                }
                return (e.Tex, false);
            }
            case RenderTexture rt:
                return (RtOf(rt).Texture, true);
            default:
                return (white, false);
        }
    }

    /// <summary>
    /// Creates the GPU target at first use and reuses it until Release or a cleanup clears the
    /// handle.
    /// </summary>
    private RenderTexture2D RtOf(RenderTexture rt)
    {
        if (rt.BackendHandle is RtEntry e) return e.Rt;
        e = new RtEntry { Rt = RL.LoadRenderTexture(rt.Width, rt.Height) };
        RL.SetTextureFilter(e.Rt.Texture, TextureFilter.Bilinear);
        rt.BackendHandle = e;
        var entry = e;
        owned.Add((new WeakReference<Asset>(rt), () => { if (entry.Rt.Id != 0) RL.UnloadRenderTexture(entry.Rt); entry.Rt = default; }));
        return e.Rt;
    }

    public byte[] ReadPixels(RenderTexture texture)
    {
        // Draws still waiting in raylib's batch are not in the texture yet; they are flushed so
        // the read includes them.
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromTexture(RtOf(texture).Texture);
        try
        {
            // GL keeps the bottom row first; after the flip the returned bytes start with the top
            // row.
            RL.ImageFlipVertical(ref img);
            return ImageBytes(img);
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    internal static byte[] ImageBytes(Image img)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        // Four bytes per pixel, so a 2 by 3 image gives 24. The copy is managed memory and
        // outlives the raylib image.
        var bytes = new byte[img.Width * img.Height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        return bytes;
    }

    public void Release(RenderTexture texture)
    {
        // Frees at once instead of waiting for Sweep. The registered cleanup stays in the list but
        // finds Id 0 and does nothing, and a later use of the texture creates a new target.
        if (texture.BackendHandle is RtEntry e && e.Rt.Id != 0)
        {
            RL.UnloadRenderTexture(e.Rt);
            e.Rt = default;
            texture.BackendHandle = null;
        }
    }

    // ---- 3D ----

    private RMesh MeshOf(Mesh m)
    {
        // The copy is reused while the mesh version matches and the vertex array still exists; a
        // freed entry has VaoId 0 and leads to a new upload.
        if (m.BackendHandle is MeshEntry e && e.Version == m.Version && e.Mesh.VaoId != 0) return e.Mesh;
        // Validation and upload come before the old copy is freed, so if either throws, the
        // existing entry is still whole.
        m.Validate();
        var mesh = Upload(m);
        // The new mesh goes into the existing entry, because the cleanup registered for that entry
        // frees whatever mesh it holds at the time.
        if (m.BackendHandle is MeshEntry old)
        {
            if (old.Mesh.VaoId != 0) RL.UnloadMesh(old.Mesh);
            old.Mesh = mesh;
            old.Version = m.Version;
            return mesh;
        }
        var entry = new MeshEntry { Mesh = mesh, Version = m.Version };
        m.BackendHandle = entry;
        owned.Add((new WeakReference<Asset>(m), () => { if (entry.Mesh.VaoId != 0) RL.UnloadMesh(entry.Mesh); entry.Mesh = default; }));
        return mesh;
    }

    private static RMesh Upload(Mesh m)
    {
        // raylib's mesh indices are 16 bits wide. Larger meshes are unrolled to one vertex per
        // index and drawn without an index buffer: 70,000 vertices with 300,000 indices become
        // 300,000 vertices.
        var indexed = m.Vertices.Length <= ushort.MaxValue;
        var count = indexed ? m.Vertices.Length : m.Indices.Length;
        int Src(int i) => indexed ? i : m.Indices[i];
        var mesh = new RMesh { VertexCount = count, TriangleCount = m.Indices.Length / 3 };
        // The arrays come from raylib's allocator because UnloadMesh later frees them with the
        // matching call.
        mesh.Vertices = (float*)RL.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.MemAlloc((uint)(count * 2 * sizeof(float)));
        for (var i = 0; i < count; i++)
        {
            var s = Src(i);
            var v = m.Vertices[s];
            mesh.Vertices[i * 3] = v.X; mesh.Vertices[i * 3 + 1] = v.Y; mesh.Vertices[i * 3 + 2] = v.Z;
            // A mesh without normals is lit as if it faced straight up; one without texture
            // coordinates samples a single point.
            var n = m.Normals.Length > 0 ? m.Normals[s] : Vector3.UnitY;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            var uv = m.Uvs.Length > 0 ? m.Uvs[s] : Vector2.Zero;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (m.Colors.Length > 0)
        {
            mesh.Colors = (byte*)RL.MemAlloc((uint)(count * 4));
            for (var i = 0; i < count; i++)
            {
                var (r, g, b, a) = m.Colors[Src(i)].ToBytes();
                mesh.Colors[i * 4] = r; mesh.Colors[i * 4 + 1] = g; mesh.Colors[i * 4 + 2] = b; mesh.Colors[i * 4 + 3] = a;
            }
        }
        if (indexed)
        {
            mesh.Indices = (ushort*)RL.MemAlloc((uint)(m.Indices.Length * sizeof(ushort)));
            // Indices into at most 65,535 vertices go up to 65,534, so the cast keeps their value.
            for (var i = 0; i < m.Indices.Length; i++) mesh.Indices[i] = (ushort)m.Indices[i];
        }
        // False asks for static buffers; a changed mesh is uploaded again as a whole rather than
        // updated.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void RenderCamera(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights, RenderTexture? target)
    {
        EnsureInit();
        if (target is null) BeginScreenFrame();
        // Earlier draws still in the batch belong to the previous target and must reach it before
        // the target changes.
        Rlgl.DrawRenderBatchActive();
        var w = target?.Width ?? RL.GetScreenWidth();
        var h = target?.Height ?? RL.GetScreenHeight();
        // Post passes need the whole picture, so only a camera that paints every pixel runs them.
        var postProcessed = target is null && camera.ClearFlags == CameraClearFlags.SolidColor && post.Begin(camera, w, h);
        // Emptied for each camera, even without glow, so that no renderer of an earlier camera is
        // held or glows in this one.
        emissive.Clear();
        collectEmissive = postProcessed && post.IsActive(PostEffect.Glow);
        emissiveCamera = collectEmissive ? camera : null;
        if (target is not null) RL.BeginTextureMode(RtOf(target));
        // The target is left and the post chain finished even when drawing throws; otherwise later
        // draws would land in the wrong target.
        try
        {
            // This clears colour and depth together. With other clear flags the camera draws over
            // what is already there.
            if (camera.ClearFlags == CameraClearFlags.SolidColor) RL.ClearBackground(ToRl(camera.BackgroundColor));
            if (camera.BackgroundTexture is not null) DrawBackground(camera, w, h);
            DrawScene(camera, renderers, lights, w, h);
        }
        finally
        {
            if (target is not null) RL.EndTextureMode();
            if (postProcessed) post.Finish(contentRects);
        }
    }

    private void DrawBackground(Camera camera, int w, int h)
    {
        var (tex, flip) = TextureOf(camera.BackgroundTexture);
        // Rounds to the nearest quarter turn; an odd number of turns swaps width and height. 90
        // gives 1 and 270 gives 3, both odd, while 180 gives 2.
        var rotated = ((int)MathF.Round(camera.BackgroundRotation / 90f) & 1) == 1;
        float tw = rotated ? tex.Height : tex.Width, th = rotated ? tex.Width : tex.Height;
        // Cover the view, cropping what does not fit, as a camera preview does.
        var k = MathF.Max(w / tw, h / th);
        // Back to the texture's own axes, since raylib rotates the rectangle itself. A 640x480
        // picture turned by 90 in a 1080x1920 view has tw 480 and th 640, so k is max(2.25, 3) = 3
        // and the rectangle 1920x1440. Turned, it covers 1440x1920, and 360 pixels of width are
        // cropped.
        var dw = (rotated ? th : tw) * k;
        var dh = (rotated ? tw : th) * k;
        // raylib reads a negative source width or height as a flip: sideways for a mirrored camera
        // picture, upright for a render texture.
        var src = new Rectangle(0, 0, camera.BackgroundMirrored ? -tex.Width : tex.Width, flip ? -tex.Height : tex.Height);
        // Position and origin are both the centre, so the picture turns about the middle of the
        // view.
        var dst = new Rectangle(w / 2f, h / 2f, dw, dh);
        RL.DrawTexturePro(tex, src, dst, new Vector2(dw / 2, dh / 2), camera.BackgroundRotation, RColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Screen areas (origin top-left) the last camera drew geometry into, one per model; null when it may be anywhere.</summary>
    private List<Rectangle>? contentRects;
    /// <summary>
    /// Refilled for each camera. contentRects refers to this same list, so its contents hold until
    /// the next camera is drawn.
    /// </summary>
    private readonly List<Rectangle> drawnRects = new();
    /// <summary>
    /// Set when a box cannot be placed on the screen; for the rest of that camera no more areas are
    /// collected.
    /// </summary>
    private bool cAnywhere;

    /// <summary>Adds a renderer's box as the camera sees it to the drawn areas.</summary>
    private void AddToContent(Camera camera, MeshRenderer r, int w, int h)
    {
        if (cAnywhere) return;
        var (min, max) = r.Mesh!.Bounds;
        var world = r.Transform.LocalToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The three low bits of i choose min or max per axis: i = 5, binary 101, takes max X, min
        // Y and max Z.
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var s = camera.WorldToScreenPoint(Vector3.Transform(corner, world));
            // A corner at or behind the near plane has no usable screen position. The negated
            // comparison also catches NaN.
            if (!(s.Z > camera.NearClipPlane) || !float.IsFinite(s.X) || !float.IsFinite(s.Y))
            {
                cAnywhere = true;
                return;
            }
            // The camera's screen is the drawing target here; its y runs up.
            float x = s.X * w / Math.Max(1, camera.PixelWidth), y = h - s.Y * h / Math.Max(1, camera.PixelHeight);
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        // A few pixels more: a pass reads the neighbours of edge pixels.
        x0 = Math.Clamp(x0 - 3, 0, w); y0 = Math.Clamp(y0 - 3, 0, h); x1 = Math.Clamp(x1 + 3, 0, w); y1 = Math.Clamp(y1 + 3, 0, h);
        // Clamping collapses a box outside the target: on a 1280 wide target, 1300 to 1400 becomes
        // 1280 to 1280 and is dropped.
        if (x1 <= x0 || y1 <= y0) return;
        var rect = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        // Parts of one model overlap: merge into the area they share.
        for (var i = 0; i < drawnRects.Count; i++)
        {
            var d = drawnRects[i];
            // Touching edges count as overlap. The first area that matches grows to hold both and
            // the search ends, so entries of the list may still overlap each other.
            if (rect.X <= d.X + d.Width && d.X <= rect.X + rect.Width && rect.Y <= d.Y + d.Height && d.Y <= rect.Y + rect.Height)
            {
                float ux0 = MathF.Min(d.X, rect.X), uy0 = MathF.Min(d.Y, rect.Y);
                float ux1 = MathF.Max(d.X + d.Width, rect.X + rect.Width), uy1 = MathF.Max(d.Y + d.Height, rect.Y + rect.Height);
                drawnRects[i] = new Rectangle(ux0, uy0, ux1 - ux0, uy1 - uy0);
                return;
            }
        }
        drawnRects.Add(rect);
    }

    private void DrawScene(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights, int w, int h)
    {
        drawnRects.Clear();
        cAnywhere = false;
        DrawSceneGeometry(camera, renderers, lights, w, h);
        // Must come after the geometry pass, which sets all three inputs. Null means the whole
        // picture: a box could not be placed, particles were drawn, or there are more than 16
        // areas. An empty list means no geometry landed on the target.
        contentRects = cAnywhere || particles.Count > 0 || drawnRects.Count > 16 ? null : drawnRects;
    }

    /// <summary>
    /// For an orthographic camera raylib reads FovY as the full view height, so the half height is
    /// doubled: a size of 5 gives 10.
    /// </summary>
    private static Camera3D ViewOf(Camera camera)
    {
        var t = camera.Transform;
        var pos = Vector3.Transform(t.Position, FlipZ);
        return new Camera3D
        {
            Position = pos,
            Target = pos + Vector3.Transform(t.Forward, FlipZ),
            Up = Vector3.Transform(t.Up, FlipZ),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2 : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// The glow pass's picture: the emissive renderers again, flat in their emission colour, into the
    /// current (small) target with the camera's view. What stands in front of them does not hide their glow.
    /// </summary>
    private void DrawEmissive(int w, int h)
    {
        if (emissiveCamera is not { } camera || emissive.Count == 0) return;
        // BeginMode3D builds its projection from the clip planes, so they have to be set before
        // it.
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        RL.BeginMode3D(ViewOf(camera));
        Ar.ArViewProjection.Apply(camera, w, h);
        Rlgl.DisableBackfaceCulling();
        material.Shader = unlit;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = new RTexture
        {
            Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // Scale 1 and offset 0. The uniform keeps its last value, which may come from a textured
        // unlit renderer drawn before.
        RL.SetShaderValue(unlit, unlitUv, new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        foreach (var r in emissive)
        {
            if (r.IsDestroyed || r.Mesh is null) continue;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(GlowPlan.Emission(r.SharedMaterial));
            RL.DrawMesh(MeshOf(r.Mesh), material, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix * FlipZ));
        }
        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    /// <summary>
    /// Draws opaque meshes as they come, then transparent ones, then particles, and fills the
    /// emissive list and the drawn areas on the way.
    /// </summary>
    private void DrawSceneGeometry(Camera camera, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights, int w, int h)
    {
        var t = camera.Transform;
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        RL.BeginMode3D(ViewOf(camera));
        Ar.ArViewProjection.Apply(camera, w, h);
        Rlgl.DisableBackfaceCulling();

        // One light is used, the first active one in the list. Without it, a white light from
        // above at a slant and a grey ambient take its place.
        var light = lights.FirstOrDefault(l => l.IsActiveAndEnabled);
        var dir = Vector3.Normalize(Vector3.Transform(light?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f)), FlipZ));
        var lc = (light?.Color ?? Color.White) * (light?.Intensity ?? 1f);
        var amb = light?.Ambient ?? new Color(0.35f, 0.35f, 0.38f);
        // Set once per camera; the lit shader keeps these values across the DrawRenderer calls
        // below.
        RL.SetShaderValue(lit, litLightDir, dir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(lit, litLightColor, new Vector3(lc.r, lc.g, lc.b), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(lit, litAmbient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);

        var transparent = new List<(MeshRenderer R, float D)>();
        foreach (var r in renderers)
        {
            if (r is not MeshRenderer mr || mr.Mesh is null || !mr.Visible || !mr.IsActiveAndEnabled) continue;
            // Each layer is one bit of the mask: layer 3 is tested with 1 << 3, which is 8.
            if ((camera.CullingMask & (1 << mr.GameObject.Layer)) == 0) continue;
            var m = mr.SharedMaterial;
            // Comes before the split by transparency, so transparent renderers can glow as well.
            if (collectEmissive && GlowPlan.IsEmissive(m)) emissive.Add(mr);
            // The limit just below 1 absorbs rounding, yet one step of byte alpha, 254/255 or
            // about 0.996, already counts as transparent. A missing material counts as opaque.
            if (m is not null && (m.RenderQueueTransparent || m.Color.a < 0.999f))
            {
                // The squared distance sorts the same way and saves a root. It is measured to the
                // transform's position, not to the nearest surface.
                transparent.Add((mr, Vector3.DistanceSquared(mr.Transform.Position, t.Position)));
                AddToContent(camera, mr, w, h);
                continue;
            }
            AddToContent(camera, mr, w, h);
            DrawRenderer(mr);
        }
        // Blending needs what lies behind to be drawn already, so these wait for the opaque meshes
        // and go farthest first.
        foreach (var (r, _) in transparent.OrderByDescending(x => x.D)) DrawRenderer(r);
        // Particles test against the depth of the meshes, so they come last but still inside the
        // 3D mode.
        particles.Draw(camera, TextureOf);

        Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    /// <summary>
    /// All renderers share one raylib material, so shader, texture, colour and texture transform
    /// must be set again for each draw.
    /// </summary>
    private void DrawRenderer(MeshRenderer r)
    {
        var m = r.SharedMaterial ?? new Material();
        var mesh = MeshOf(r.Mesh!);
        var isUnlit = string.Equals(m.Shader, Material.Unlit, StringComparison.OrdinalIgnoreCase);
        material.Shader = isUnlit ? unlit : lit;
        var (tex, flip) = TextureOf(m.MainTexture);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        var s = m.MainTextureScale;
        var o = m.MainTextureOffset;
        // Holds scale, then offset. The flipped form turns v into 1 - (v * scale + offset): with
        // scale 1 and offset 0.25, v = 0.5 gives 0.25 instead of 0.75.
        var uv = flip ? new Vector4(s.X, -s.Y, o.X, 1 - o.Y) : new Vector4(s.X, s.Y, o.X, o.Y);
        RL.SetShaderValue(isUnlit ? unlit : lit, isUnlit ? unlitUv : litUv, uv, ShaderUniformDataType.Vec4);
        var world = r.Transform.LocalToWorldMatrix * FlipZ;
        // System.Numerics keeps translation in the last row and raylib in the last column, hence
        // the transpose. The mirror is multiplied last, so it acts on world space.
        RL.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
    }

    // ---- UI ----

    /// <summary>Frees GPU copies whose assets were collected or unloaded.</summary>
    private void Sweep()
    {
        // The check runs on the first call and then on every 120th, as looking through all assets
        // on each UI pass would be wasted work.
        if (--sweepCountdown > 0) return;
        sweepCountdown = 120;
        // Runs backwards so that removing an entry does not shift those still to be visited.
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            var (weak, free) = owned[i];
            if (weak.TryGetTarget(out var a) && !a.IsUnloaded) continue;
            free();
            // An asset that was unloaded but is still referenced loses its handle, so using it
            // again creates and registers a new copy. A collected asset has nothing to reset.
            if (a is not null)
            {
                if (a is Texture2D t) t.BackendHandle = null;
                else if (a is RenderTexture r) r.BackendHandle = null;
                else if (a is Mesh m) m.BackendHandle = null;
            }
            owned.RemoveAt(i);
        }
    }

    public void DrawUi(UiDrawList list)
    {
        EnsureInit();
        BeginScreenFrame();
        Sweep();
        // Sends off what was batched before, so the UI is drawn on top of it.
        Rlgl.DrawRenderBatchActive();
        var scissor = false;
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case UiDrawKind.Rect: DrawRect(c); break;
                case UiDrawKind.Shadow: DrawShadow(c); break;
                case UiDrawKind.Texture: DrawTexture(c); break;
                case UiDrawKind.Text:
                    fonts.Draw(c.Text!, new Vector2(c.Rect.X, c.Rect.Y), c.FontSize, c.Style, ToRl(c.Color));
                    break;
                case UiDrawKind.Arc: DrawArc(c); break;
                case UiDrawKind.PushClip:
                case UiDrawKind.PopClip:
                    var full = c.Rect.X <= 0 && c.Rect.Y <= 0 && c.Rect.Width >= list.ScreenWidth && c.Rect.Height >= list.ScreenHeight;
                    // raylib holds a single scissor area and no stack, so the old one ends before
                    // the next starts. Each clip command carries the area to use from then on; a
                    // pop back to the full screen needs none.
                    if (scissor) RL.EndScissorMode();
                    scissor = false;
                    if (!full || c.Kind == UiDrawKind.PushClip)
                    {
                        RL.BeginScissorMode((int)MathF.Floor(c.Rect.X), (int)MathF.Floor(c.Rect.Y), (int)MathF.Ceiling(c.Rect.Width), (int)MathF.Ceiling(c.Rect.Height));
                        scissor = true;
                    }
                    break;
            }
        }
        // Keeps a clip left open by the list from cutting later drawing.
        if (scissor) RL.EndScissorMode();
    }

    private static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// raylib takes rounding as a share of half the shorter side. A 100x40 rectangle with radius 10
    /// gives 20 / 40 = 0.5; a radius above 20 is capped at 1, and an empty rectangle gives 0.
    /// </summary>
    private static float Roundness(Rect r, float radius)
    {
        var m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0, 1);
    }

    /// <summary>
    /// More segments for larger corners: radius 12 gives 8. Small radii stay at 4, and from 36 on
    /// it is 24.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 1.5f), 4, 24);

    private void DrawRect(in UiDrawCommand c)
    {
        if (c.Color.a > 0.001f)
        {
            if (c.Radius > 0.5f)
            {
                RL.DrawRectangleRounded(R(c.Rect), Roundness(c.Rect, c.Radius), Segments(c.Radius), ToRl(c.Color));
            }
            else RL.DrawRectangleRec(R(c.Rect), ToRl(c.Color));
        }
        if (c.BorderWidth > 0 && c.BorderColor.a > 0.001f)
        {
            // Outlines grow outwards, so start inside by the width: bordered and plain widgets line up.
            var inset = c.Rect.Inset(c.BorderWidth);
            // Moving the outline inwards by the border width shortens its radius by the same
            // amount, which keeps both curves around one centre.
            var radius = MathF.Max(0, c.Radius - c.BorderWidth);
            // Plain outlines grow inwards in raylib, unlike rounded ones, so the square case takes
            // the full rectangle.
            if (radius > 0.5f) RL.DrawRectangleRoundedLinesEx(R(inset), Roundness(inset, radius), Segments(radius), c.BorderWidth, ToRl(c.BorderColor));
            else RL.DrawRectangleLinesEx(R(c.Rect), c.BorderWidth, ToRl(c.BorderColor));
        }
    }

    private static void DrawShadow(in UiDrawCommand c)
    {
        // A band just inside the shadow's edge (what shows around an offset widget), then thin rings
        // fading outwards. The middle is left out: the widget itself covers it.
        const int rings = 6;
        var blur = MathF.Max(1, c.Blur);
        var a = c.Color.a;
        var band = blur * 0.5f + 4;
        var inner = c.Rect.Inset(band);
        var innerRadius = MathF.Max(0, c.Radius - band);
        var bandColor = ToRl(c.Color with { a = a * 0.9f });
        if (c.Inner > 0.5f && inner.Width > 0 && inner.Height > 0)
        {
            // The band grows outwards from the inset rectangle and ends where the rings begin.
            // With blur 20 it starts 14 inside the edge and is 11 thick, so it stops 3 inside.
            RL.DrawRectangleRoundedLinesEx(R(inner), Roundness(inner, MathF.Max(0.6f, innerRadius)), Segments(c.Radius), band - blur * 0.15f, bandColor);
        }
        else
        {
            // Without the inner flag, or when the rectangle is too small for a hollow band, the
            // middle is filled up to the same edge.
            var solid = c.Rect.Inset(blur * 0.15f);
            if (solid.Width > 0 && solid.Height > 0) RL.DrawRectangleRounded(R(solid), Roundness(solid, c.Radius), Segments(c.Radius), bandColor);
        }
        // Six rings span from 0.15 blur inside the edge to one blur outside. With blur 20 each is
        // about 3.83 thick and they reach from -3 to 20.
        var step = blur * 1.15f / rings;
        for (var i = 0; i < rings; i++)
        {
            var grow = -blur * 0.15f + step * i;
            var r = new Rect(c.Rect.X - grow, c.Rect.Y - grow, c.Rect.Width + grow * 2, c.Rect.Height + grow * 2);
            if (r.Width <= 0 || r.Height <= 0) continue;
            // Taken at the middle of the ring, and the fade is squared: the first ring keeps about
            // 84% of the band's alpha, the last under 1%.
            var t = (i + 0.5f) / rings;
            var col = ToRl(c.Color with { a = a * 0.9f * (1 - t) * (1 - t) });
            var radius = MathF.Max(0.6f, c.Radius + grow);
            // Rounded outlines grow outwards from the rectangle by their thickness.
            RL.DrawRectangleRoundedLinesEx(R(r), Roundness(r, radius), Segments(radius), step, col);
        }
    }

    private void DrawTexture(in UiDrawCommand c)
    {
        var (tex, flip) = TextureOf(c.Texture);
        var uv = c.Uv;
        if (flip) uv = new Rect(uv.X, 1 - uv.Y, uv.Width, -uv.Height);
        // A material takes precedence over the corner radius. When the shader cannot begin,
        // drawing falls through to the plain paths below.
        if (c.Material is { } material && uiShaders.Begin(material))
        {
            var whole = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
            RL.DrawTexturePro(tex, whole, R(c.Rect), Vector2.Zero, 0, ToRl(c.Color));
            uiShaders.End();
            return;
        }
        if (c.Radius > 0.5f)
        {
            DrawTexturedRounded(tex, c.Rect, uv, c.Radius, ToRl(c.Color));
            return;
        }
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        RL.DrawTexturePro(tex, src, R(c.Rect), Vector2.Zero, 0, ToRl(c.Color));
    }

    private static void DrawTexturedRounded(RTexture tex, Rect r, Rect uv, float radius, RColor color)
    {
        // Corners larger than half the shorter side would cross each other.
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        var seg = Segments(radius);
        var pts = new List<Vector2>();
        // Adds both ends of a quarter circle, so each corner gives seg + 1 points. With y running
        // down, the four calls go clockwise from the top right, and the straight edges arise
        // between the corners.
        void Corner(float cx, float cy, float startDeg)
        {
            for (var i = 0; i <= seg; i++)
            {
                var a = (startDeg + 90f * i / seg) * MathF.PI / 180f;
                pts.Add(new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius));
            }
        }
        Corner(r.XMax - radius, r.Y + radius, 270);
        Corner(r.XMax - radius, r.YMax - radius, 0);
        Corner(r.X + radius, r.YMax - radius, 90);
        Corner(r.X + radius, r.Y + radius, 180);
        var center = r.Center;
        // Maps a position in the rectangle linearly to texture coordinates; a negative uv height
        // turns the picture over.
        Vector2 Uv(Vector2 p) => new(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (p.Y - r.Y) / r.Height * uv.Height);
        Rlgl.SetTexture(tex.Id);
        // Quads with a repeated corner are the textured primitive the 2D batch draws reliably.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            // The modulo joins the last point to the first and closes the outline.
            var b = pts[(i + 1) % pts.Count];
            // Counter-clockwise on screen, the winding 2D drawing keeps when culling.
            var cu = Uv(center); Rlgl.TexCoord2f(cu.X, cu.Y); Rlgl.Vertex2f(center.X, center.Y);
            var bu = Uv(b); Rlgl.TexCoord2f(bu.X, bu.Y); Rlgl.Vertex2f(b.X, b.Y);
            var au = Uv(a); Rlgl.TexCoord2f(au.X, au.Y); Rlgl.Vertex2f(a.X, a.Y);
            // The repeated corner turns the triangle from the centre into the four vertices a quad
            // needs.
            Rlgl.TexCoord2f(au.X, au.Y); Rlgl.Vertex2f(a.X, a.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawArc(in UiDrawCommand c)
    {
        var outer = MathF.Min(c.Rect.Width, c.Rect.Height) / 2;
        // Inner is a fraction of the outer radius; the cap keeps the ring from losing all its
        // thickness.
        var inner = outer * Math.Clamp(c.Inner, 0, 0.999f);
        // One segment per 4 degrees: a quarter circle gets 22 and a full one 90, with at least 8
        // for short arcs.
        var segs = Math.Clamp((int)((c.EndAngle - c.StartAngle) / 4), 8, 128);
        RL.DrawRing(c.Rect.Center, inner, outer, c.StartAngle, c.EndAngle, segs, ToRl(c.Color));
    }

    /// <summary>The back buffer as a texture (call after drawing, before the frame is presented).</summary>
    public Texture2D CaptureScreen()
    {
        // Pending draws are flushed so the captured picture includes them. raylib returns screen
        // images with the top row first, so no flip is needed here.
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            return new Texture2D(img.Width, img.Height, ImageBytes(img));
        }
        finally
        {
            RL.UnloadImage(img);
        }
    }

    /// <summary>
    /// Frees GPU objects, so it has to run while the window and its GL context still exist.
    /// </summary>
    public void Dispose()
    {
        post.Dispose();
        uiShaders.Dispose();
        foreach (var (weak, free) in owned)
        {
            free();
            if (weak.TryGetTarget(out var a))
            {
                if (a is Texture2D t) t.BackendHandle = null;
                else if (a is RenderTexture r) r.BackendHandle = null;
                else if (a is Mesh m) m.BackendHandle = null;
            }
        }
        owned.Clear();
        // Shapes are pointed back at the default texture before the fonts go, so they do not refer
        // to a freed atlas.
        if (initialised) Raylib_cs.Raylib.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
        fonts.Dispose();
        // The shaders exist only once something was drawn; unloading is skipped otherwise.
        if (initialised)
        {
            RL.UnloadShader(lit);
            RL.UnloadShader(unlit);
            initialised = false;
        }
    }
}
