using System.Numerics;
using ArTolvik.Platform.Assets;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfNode = SharpGLTF.Schema2.Node;

namespace ArTolvik.Platform.Rendering;

/// <summary>
/// Turns a glTF model (binary .glb, or .gltf with data-URI buffers) into objects: one per node, with
/// the node's transform, a mesh renderer per primitive and materials from the base colour (factor and
/// texture). glTF is right-handed; the engine is left-handed, so X is mirrored on the way in: that keeps an asset's
/// front (glTF +Z) as the engine's forward (+Z), so a model turned to face the camera shows its face.
/// </summary>
public static class ModelLoader
{
    internal sealed class Parsed
    {
        public required ModelRoot Root;
        public readonly Dictionary<int, List<(Mesh Mesh, Material Material)>> Meshes = new();
        public readonly Dictionary<int, Material> Materials = new();
    }

    /// <summary>Parses (once per asset) and builds the node hierarchy under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(ModelAsset asset, Transform? parent = null)
    {
        var parsed = Parse(asset);
        var root = new GameObject(string.IsNullOrEmpty(asset.Name) ? "Model" : asset.Name);
        if (parent is not null) root.Transform.SetParent(parent, false);
        var scene = parsed.Root.DefaultScene ?? parsed.Root.LogicalScenes.FirstOrDefault();
        var nodes = new List<(GltfNode, Transform)>();
        if (scene is not null)
            foreach (var n in scene.VisualChildren) Build(parsed, n, root.Transform, nodes);
        var animator = root.AddComponent<ModelAnimator>();
        animator.Bind(parsed.Root, nodes);
        return root;
    }

    internal static Parsed Parse(ModelAsset asset)
    {
        if (asset.BackendHandle is Parsed p) return p;
        ModelRoot model;
        try
        {
            // Models come from downloaded bundles: a buffer or image that names a file (a relative path,
            // "file:" or anything outside the model's own bytes) is refused rather than read from disk.
            var context = ReadContext.Create(uri => throw new InvalidDataException($"refers to outside file '{uri}'; only embedded data is allowed"));
            using var stream = new MemoryStream(asset.Data, writable: false);
            model = context.ReadSchema2(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"model '{asset.Name}' could not be read: {e.Message}", e);
        }
        p = new Parsed { Root = model };
        asset.BackendHandle = p;
        return p;
    }

    private static void Build(Parsed parsed, GltfNode node, Transform parent, List<(GltfNode, Transform)> nodes)
    {
        var go = new GameObject(string.IsNullOrEmpty(node.Name) ? "Node" + node.LogicalIndex : node.Name);
        go.Transform.SetParent(parent, false);
        Apply(go.Transform, node.LocalTransform.Translation, node.LocalTransform.Rotation, node.LocalTransform.Scale);
        nodes.Add((node, go.Transform));
        if (node.Mesh is { } mesh)
        {
            if (node.Skin is not null) Log.Debug($"model node '{go.Name}' is skinned; it is drawn in its bind pose");
            var prims = MeshesOf(parsed, mesh);
            for (var i = 0; i < prims.Count; i++)
            {
                var host = prims.Count == 1 ? go : new GameObject($"{go.Name} part {i}");
                if (!ReferenceEquals(host, go)) host.Transform.SetParent(go.Transform, false);
                var r = host.AddComponent<MeshRenderer>();
                r.Mesh = prims[i].Mesh;
                r.SharedMaterial = prims[i].Material;
            }
        }
        foreach (var child in node.VisualChildren) Build(parsed, child, go.Transform, nodes);
    }

    internal static void Apply(Transform t, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        t.LocalPosition = new Vector3(-translation.X, translation.Y, translation.Z);
        t.LocalRotation = new Quaternion(rotation.X, -rotation.Y, -rotation.Z, rotation.W);
        t.LocalScale = scale;
    }

    private static List<(Mesh Mesh, Material Material)> MeshesOf(Parsed parsed, SharpGLTF.Schema2.Mesh mesh)
    {
        if (parsed.Meshes.TryGetValue(mesh.LogicalIndex, out var list)) return list;
        list = new List<(Mesh Mesh, Material Material)>();
        foreach (var prim in mesh.Primitives)
        {
            if (prim.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLES) continue;
            var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array();
            if (pos is null) continue;
            var m = new Mesh { Name = mesh.Name ?? "mesh" };
            m.Vertices = pos.Select(v => new Vector3(-v.X, v.Y, v.Z)).ToArray();
            var normals = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var uvs = prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            var colors = prim.GetVertexAccessor("COLOR_0")?.AsColorArray();
            if (uvs is not null) m.Uvs = uvs.ToArray();
            if (colors is not null) m.Colors = colors.Select(c => new Color(c.X, c.Y, c.Z, c.W)).ToArray();
            var idx = prim.GetIndices()?.Select(i => (int)i).ToArray() ?? Enumerable.Range(0, m.Vertices.Length).ToArray();
            // Mirroring flips the winding; swap two corners to keep faces front-facing.
            for (var i = 0; i + 2 < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
            m.Indices = idx;
            if (normals is not null) m.Normals = normals.Select(n => new Vector3(-n.X, n.Y, n.Z)).ToArray();
            else m.RecalculateNormals();
            m.Validate();
            list.Add((m, MaterialOf(parsed, prim.Material)));
        }
        parsed.Meshes[mesh.LogicalIndex] = list;
        return list;
    }

    private static Material MaterialOf(Parsed parsed, GltfMaterial? src)
    {
        var key = src?.LogicalIndex ?? -1;
        if (parsed.Materials.TryGetValue(key, out var mat)) return mat;
        mat = new Material(src?.Unlit == true ? Material.Unlit : Material.Lit) { Name = src?.Name ?? "default" };
        if (src?.FindChannel("BaseColor") is { } baseColor)
        {
            var f = baseColor.Color;
            mat.Color = new Color(f.X, f.Y, f.Z, f.W);
            var image = baseColor.Texture?.PrimaryImage?.Content;
            if (image is { } img && !img.IsEmpty)
            {
                try
                {
                    mat.MainTexture = Texture2D.Decode(img.Content.ToArray(), src.Name ?? "texture");
                }
                catch (InvalidDataException e)
                {
                    Log.Warning(e.Message);
                }
            }
        }
        if (src?.Alpha == AlphaMode.BLEND) mat.RenderQueueTransparent = true;
        parsed.Materials[key] = mat;
        return mat;
    }
}
