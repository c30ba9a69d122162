using System.Numerics;

namespace ArTolvik.Content.Models;

/// <summary>A small scene to be written as binary glTF: materials, a node tree and optional animation clips.</summary>
public sealed class GltfModel
{
    public List<GltfMaterial> Materials { get; } = new();
    public List<GltfNode> Roots { get; } = new();
    public List<GltfAnimation> Animations { get; } = new();

    public int Material(string name, Vector4 colour, byte[]? pngTexture = null)
    {
        Materials.Add(new GltfMaterial(name, colour, pngTexture));
        return Materials.Count - 1;
    }

    public GltfNode Node(string name, GltfNode? parent = null)
    {
        var node = new GltfNode(name);
        (parent?.Children ?? Roots).Add(node);
        return node;
    }

    public IEnumerable<GltfNode> AllNodes()
    {
        var stack = new Stack<GltfNode>(Roots.AsEnumerable().Reverse());
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (var i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
        }
    }
}

public sealed record GltfMaterial(string Name, Vector4 Colour, byte[]? PngTexture);

public sealed class GltfNode
{
    public GltfNode(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public Vector3 Translation { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<(MeshBuilder Mesh, int Material)> Primitives { get; } = new();
    public List<GltfNode> Children { get; } = new();

    public MeshBuilder Mesh(int material)
    {
        var m = new MeshBuilder();
        Primitives.Add((m, material));
        return m;
    }
}

/// <summary>One clip: keyframed translation, rotation or scale of nodes, linear interpolation.</summary>
public sealed class GltfAnimation
{
    public GltfAnimation(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public List<GltfChannel> Channels { get; } = new();
}

/// <param name="Path">"translation", "rotation" or "scale".</param>
/// <param name="Values">3 floats per key for translation and scale, 4 (x, y, z, w) for rotation.</param>
public sealed record GltfChannel(GltfNode Node, string Path, float[] Times, float[] Values);
