using System.Numerics;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional vertex colours and triangle
/// indices. The backend uploads it and uploads again when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color[] colors = Array.Empty<Color>();
    private int[] indices = Array.Empty<int>();

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector2[] Uvs { get => uvs; set { uvs = value ?? Array.Empty<Vector2>(); Changed(); } }
    public Color[] Colors { get => colors; set { colors = value ?? Array.Empty<Color>(); Changed(); } }
    public int[] Indices { get => indices; set { indices = value ?? Array.Empty<int>(); Changed(); } }

    /// <summary>Bumped on every change; the backend re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>Opaque slot for the backend's GPU copy.</summary>
    public object? BackendHandle { get; set; }

    public int TriangleCount => indices.Length / 3;

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void Changed() => Version++;

    /// <summary>Checks that indices point at vertices and that attribute arrays match the vertex count.</summary>
    public void Validate()
    {
        if (indices.Length % 3 != 0) throw new InvalidDataException($"mesh '{Name}': index count {indices.Length} is not a multiple of 3");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new InvalidDataException($"mesh '{Name}': index {i} outside {vertices.Length} vertices");
        if (normals.Length != 0 && normals.Length != vertices.Length) throw new InvalidDataException($"mesh '{Name}': normal count differs from vertex count");
        if (uvs.Length != 0 && uvs.Length != vertices.Length) throw new InvalidDataException($"mesh '{Name}': uv count differs from vertex count");
        if (colors.Length != 0 && colors.Length != vertices.Length) throw new InvalidDataException($"mesh '{Name}': colour count differs from vertex count");
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}
