/*
 * Folds the inputs of a frame into one 64-bit number held in h. Of seeds h, then mixes in the
 * screen size, the scene and the UI commands in a fixed order. The typed Add overloads break each
 * value down until it reaches Add(int), which does the actual mixing. Order matters, so the same
 * values in another sequence normally give another result. Object and string hashes differ between
 * runs, so compare results only within one process.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Rendering;

/// <summary>
/// A 64-bit fingerprint of everything a frame would draw: the screen size, each screen camera with the
/// renderers and lights it sees (world matrices, materials, meshes, texture versions) and the UI's draw
/// list. Two frames with the same fingerprint draw the same picture, so the second need not be drawn.
/// </summary>
internal struct FrameSignature
{
    private const ulong Prime = 0x100000001b3UL;
    private ulong h;

    public static ulong Of(int width, int height, IReadOnlyList<Camera> cameras, IReadOnlyList<Renderer> renderers, IReadOnlyList<Light> lights, UiDrawList ui)
    {
        var s = new FrameSignature { h = 0xcbf29ce484222325UL };
        s.Add(width);
        s.Add(height);
        // Without a camera no renderer or light can reach the screen, so changes to them are left
        // out; the UI still counts.
        if (cameras.Count > 0)
        {
            foreach (var cam in cameras) s.AddCamera(cam);
            foreach (var r in renderers) s.AddRenderer(r);
            foreach (var l in lights) s.AddLight(l);
        }
        foreach (var c in ui.Commands) s.AddCommand(c);
        return s.h;
    }

    /// <summary>
    /// One FNV-1a style step taken on a 32-bit word. The cast to uint stops sign extension: -1
    /// enters as 0xFFFFFFFF and touches only the low half of h before the multiplication, which
    /// wraps on overflow.
    /// </summary>
    private void Add(int v) => h = (h ^ (uint)v) * Prime;

    private void Add(long v)
    {
        // Low half first, then high half: 0x100000002 is mixed as 2, then 1.
        Add((int)v);
        Add((int)(v >> 32));
    }

    private void Add(bool v) => Add(v ? 1 : 0);

    /// <summary>
    /// Compares by bit pattern, not by value: 0 and -0 count as different, while a NaN with
    /// unchanged bits counts as the same.
    /// </summary>
    private void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    private void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));

    private void Add(Color c)
    {
        Add(c.r);
        Add(c.g);
        Add(c.b);
        Add(c.a);
    }

    private void Add(Rect r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    private void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    private void Add(Vector4 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
        Add(v.W);
    }

    private void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }

    private void Add(string? text) => Add(text is null ? 0 : string.GetHashCode(text, StringComparison.Ordinal) ^ text.Length);

    /// <summary>Which picture: the object itself and how often its content changed.</summary>
    private void Add(Asset? asset)
    {
        // Uses the hash of the object's identity, which stays the same when its content is edited;
        // the versions below reveal such edits. Camera.Render raises a RenderTexture's Version
        // after drawing into it, so whatever shows that texture gets a new fingerprint.
        Add(asset is null ? 0 : RuntimeHelpers.GetHashCode(asset));
        switch (asset)
        {
            case Texture2D t:
                Add(t.Version);
                Add(t.Width);
                Add(t.Height);
                Add(t.Bilinear);
                break;
            case RenderTexture rt:
                Add(rt.Version);
                break;
        }
    }

    private void AddCamera(Camera c)
    {
        Add(c.Transform.LocalToWorldMatrix);
        Add(c.FieldOfView);
        Add(c.NearClipPlane);
        Add(c.FarClipPlane);
        Add(c.Orthographic);
        Add(c.OrthographicSize);
        Add((int)c.ClearFlags);
        Add(c.BackgroundColor);
        Add(c.BackgroundTexture);
        Add(c.BackgroundRotation);
        Add(c.BackgroundMirrored);
        Add(c.CullingMask);
        Add(c.ImageIntrinsics?.GetHashCode() ?? 0);
    }

    private void AddRenderer(Renderer r)
    {
        Add(RuntimeHelpers.GetHashCode(r));
        // A hidden renderer still adds its other values, so changing one can alter the result
        // although nothing visible moved.
        Add(r.IsActiveAndEnabled && r.Visible);
        Add(r.GameObject.Layer);
        Add(r.Transform.LocalToWorldMatrix);
        // Passed by reference because this is a struct: a copy would take the material's values
        // and leave h here unchanged.
        if (r.SharedMaterial is { } m) m.AddTo(ref this);
        if (r is MeshRenderer mr)
        {
            Add(mr.Mesh);
            // Mixed in separately because the Asset overload reads versions only from textures.
            Add(mr.Mesh?.Version ?? 0);
        }
    }

    private void AddLight(Light l)
    {
        Add(l.IsActiveAndEnabled);
        Add(l.Transform.LocalToWorldMatrix);
        Add(l.Color);
        Add(l.Intensity);
        Add(l.Ambient);
    }

    private void AddCommand(in UiDrawCommand c)
    {
        Add((int)c.Kind);
        Add(c.Rect);
        Add(c.Color);
        Add(c.Radius);
        Add(c.BorderWidth);
        Add(c.BorderColor);
        Add(c.Blur);
        Add(c.Texture);
        Add(c.Uv);
        Add(c.Text);
        Add(c.FontSize);
        Add((int)c.Style);
        Add(c.Inner);
        Add(c.StartAngle);
        Add(c.EndAngle);
        c.Material?.AddTo(ref this);
    }

    /// <summary>
    /// Each key is mixed in with its value, so moving a value to another property name changes the
    /// result. Entries follow the dictionaries' enumeration order; equal contents listed
    /// differently can give a different fingerprint, which costs a redraw and not a stale picture.
    /// </summary>
    internal void AddMaterial(string shader, bool transparent, Vector2 scale, Vector2 offset,
        Dictionary<string, Asset?> textures, Dictionary<string, Color> colors, Dictionary<string, float> floats,
        Dictionary<string, Vector4> vectors, Dictionary<string, Matrix4x4> matrices)
    {
        Add(shader);
        Add(transparent);
        Add(scale);
        Add(offset);
        foreach (var (k, v) in textures) { Add(k); Add(v); }
        foreach (var (k, v) in colors) { Add(k); Add(v); }
        foreach (var (k, v) in floats) { Add(k); Add(v); }
        foreach (var (k, v) in vectors) { Add(k); Add(v); }
        foreach (var (k, v) in matrices) { Add(k); Add(v); }
    }
}
