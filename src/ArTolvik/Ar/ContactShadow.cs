using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Ar;

/// <summary>
/// A soft shadow on the surface under a model that stands on a page or a placed plane, lying on its
/// holder's ground (local y = 0), so the model sits on the paper instead of floating over the camera
/// picture: a dark core where the model touches the ground (a tree's trunk, a house's walls) and a
/// lighter, wider shade under all of it (the crown overhead). It follows the model's footprint as it moves or
/// grows, fades as the model rises off the ground, and shows only while some part of the model shows.
/// </summary>
public sealed class ContactShadow : Component
{
    public const string ObjectName = "ContactShadow";
    private static Mesh? disc;
    private GameObject? shadow, shade;
    private MeshRenderer? shadowRenderer, shadeRenderer;
    private Material? material, shadeMaterial;
    private readonly List<(float MinX, float MinZ, float MaxX, float MaxZ, float Bottom)> boxes = new();

    /// <summary>Darkness right under the model (0 to 1).</summary>
    public float opacity = 0.6f;

    /// <summary>Darkness of the wide shade under the whole model.</summary>
    public float shadeOpacity = 0.28f;

    /// <summary>The shadow reaches this far beyond the footprint, as a share of its size.</summary>
    public float spread = 0.8f;

    /// <summary>Fully faded when the model's lowest point is this many footprint sizes above the ground.</summary>
    public float fadeHeight = 0.6f;

    public GameObject? Shadow => shadow;

    /// <summary>The wide, light shade under the whole model.</summary>
    public GameObject? Shade => shade;

    /// <summary>
    /// A disc one unit across on the ground, dark in the middle and clear at its rim: the darkness is in
    /// the vertex colours' alpha, rings falling off like a soft penumbra, so no texture is needed.
    /// </summary>
    internal static Mesh Disc()
    {
        const int segments = 32;
        float[] radii = { 0, 0.2f, 0.35f, 0.5f };
        float[] alpha = { 1f, 0.8f, 0.38f, 0f };
        var verts = new List<Vector3>();
        var colours = new List<Color>();
        var uvs = new List<Vector2>();
        var norms = new List<Vector3>();
        verts.Add(Vector3.Zero);
        colours.Add(new Color(1, 1, 1, alpha[0]));
        for (var ring = 1; ring < radii.Length; ring++)
            for (var i = 0; i < segments; i++)
            {
                var a = i * MathF.PI * 2 / segments;
                verts.Add(new Vector3(MathF.Cos(a) * radii[ring], 0, MathF.Sin(a) * radii[ring]));
                colours.Add(new Color(1, 1, 1, alpha[ring]));
            }
        foreach (var v in verts)
        {
            uvs.Add(new Vector2(v.X + 0.5f, v.Z + 0.5f));
            norms.Add(Vector3.UnitY);
        }
        var idx = new List<int>();
        for (var i = 0; i < segments; i++) idx.AddRange(new[] { 0, 1 + (i + 1) % segments, 1 + i });
        for (var ring = 1; ring < radii.Length - 1; ring++)
        {
            int inner = 1 + (ring - 1) * segments, outer = inner + segments;
            for (var i = 0; i < segments; i++)
            {
                int j = (i + 1) % segments;
                idx.AddRange(new[] { inner + i, inner + j, outer + j, inner + i, outer + j, outer + i });
            }
        }
        return new Mesh { Name = "ContactShadow", Vertices = verts.ToArray(), Normals = norms.ToArray(), Uvs = uvs.ToArray(), Colors = colours.ToArray(), Indices = idx.ToArray() };
    }

    protected override void Awake() => EnsureShadow();

    private void EnsureShadow()
    {
        if (shadow is not null && !shadow.IsDestroyed) return;
        shadow = new GameObject(ObjectName);
        shadow.Transform.SetParent(Transform, worldPositionStays: false);
        shadowRenderer = shadow.AddComponent<MeshRenderer>();
        shadowRenderer.Mesh = disc ??= Disc();
        material = new Material(Material.Unlit) { Color = new Color(0, 0, 0, opacity), RenderQueueTransparent = true };
        shadowRenderer.SharedMaterial = material;
        shadowRenderer.Visible = false;
        shade = new GameObject(ObjectName + "Wide");
        shade.Transform.SetParent(Transform, worldPositionStays: false);
        shadeRenderer = shade.AddComponent<MeshRenderer>();
        shadeRenderer.Mesh = disc;
        shadeMaterial = new Material(Material.Unlit) { Color = new Color(0, 0, 0, shadeOpacity), RenderQueueTransparent = true };
        shadeRenderer.SharedMaterial = shadeMaterial;
        shadeRenderer.Visible = false;
    }

    protected override void LateUpdate()
    {
        EnsureShadow();
        var toLocal = Transform.WorldToLocalMatrix;
        // Each part's box in the holder's frame; the shadow gathers under the parts that reach the
        // ground (a tree's trunk, a house's walls), not under everything overhead (its crown, its eaves).
        boxes.Clear();
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
        {
            if (ReferenceEquals(r, shadowRenderer) || ReferenceEquals(r, shadeRenderer) || r.Mesh is null || !r.Visible || !r.IsActiveAndEnabled) continue;
            var m = r.SharedMaterial;
            if (m is not null && m.Color.a < 0.05f) continue;
            var (min, max) = r.Mesh.Bounds;
            var toHolder = r.Transform.LocalToWorldMatrix * toLocal;
            var box = (MinX: float.MaxValue, MinZ: float.MaxValue, MaxX: float.MinValue, MaxZ: float.MinValue, Bottom: float.MaxValue);
            for (var i = 0; i < 8; i++)
            {
                var c = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), toHolder);
                box = (MathF.Min(box.MinX, c.X), MathF.Min(box.MinZ, c.Z), MathF.Max(box.MaxX, c.X), MathF.Max(box.MaxZ, c.Z), MathF.Min(box.Bottom, c.Y));
                top = MathF.Max(top, c.Y);
            }
            bottom = MathF.Min(bottom, box.Bottom);
            boxes.Add(box);
        }
        bool any = boxes.Count > 0;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        float allX0 = float.MaxValue, allZ0 = float.MaxValue, allX1 = float.MinValue, allZ1 = float.MinValue;
        foreach (var b in boxes)
        {
            allX0 = MathF.Min(allX0, b.MinX); allX1 = MathF.Max(allX1, b.MaxX);
            allZ0 = MathF.Min(allZ0, b.MinZ); allZ1 = MathF.Max(allZ1, b.MaxZ);
        }
        float reach = bottom + (top - bottom) * 0.25f;
        foreach (var b in boxes)
        {
            if (b.Bottom > reach) continue;
            minX = MathF.Min(minX, b.MinX); maxX = MathF.Max(maxX, b.MaxX);
            minZ = MathF.Min(minZ, b.MinZ); maxZ = MathF.Max(maxZ, b.MaxZ);
        }
        if (!any || !(maxX > minX) || !(maxZ > minZ))
        {
            shadowRenderer!.Visible = false;
            shadeRenderer!.Visible = false;
            return;
        }
        float w = maxX - minX, d = maxZ - minZ, size = MathF.Max(w, d);
        // Rising off the ground (a hop, a model in mid-air) fades the shadow; below the ground there is none.
        float lift = MathF.Max(0, bottom) / MathF.Max(1e-4f, size * fadeHeight);
        float strength = Math.Clamp(1 - lift, 0, 1);
        shadowRenderer!.Visible = strength > 0.02f;
        material!.Color = new Color(0, 0, 0, opacity * strength);
        shadow!.Transform.LocalPosition = new Vector3((minX + maxX) / 2, size * 0.004f, (minZ + maxZ) / 2);
        shadow.Transform.LocalRotation = Quaternion.Identity;
        shadow.Transform.LocalScale = new Vector3(w * (1 + spread), 1, d * (1 + spread));
        shadeRenderer!.Visible = shadowRenderer.Visible;
        shadeMaterial!.Color = new Color(0, 0, 0, shadeOpacity * strength);
        shade!.Transform.LocalPosition = new Vector3((allX0 + allX1) / 2, size * 0.003f, (allZ0 + allZ1) / 2);
        shade.Transform.LocalRotation = Quaternion.Identity;
        shade.Transform.LocalScale = new Vector3((allX1 - allX0) * 1.25f, 1, (allZ1 - allZ0) * 1.25f);
    }
}
