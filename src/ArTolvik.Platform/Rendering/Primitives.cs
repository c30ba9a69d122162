/*
 * Computes vertex, normal, UV and index arrays in code and returns them as a new Mesh on each
 * call. Create maps a primitive type to a builder with fixed sizes, and the builders can also be
 * called directly. Each builder lays out its vertices first and then refers to them by position in
 * the index list, so the two orders must change together or triangles join the wrong corners or
 * face the wrong way.
 */
using System.Numerics;

namespace ArTolvik.Platform.Rendering;

/// <summary>
/// Ready-made meshes. Triangles wind clockwise seen from the side their normals face (the engine's
/// left-handed convention: +X right, +Y up, +Z forward).
/// </summary>
public static class Primitives
{
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Plane => Plane(10f, 10),
        PrimitiveType.Sphere => Sphere(0.5f, 24, 16),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>A 1x1x1 cube centred on the origin, one face per side so each has flat normals.</summary>
    public static Mesh Cube()
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        // Adds one side, with n pointing outwards and u and v running along its edges. The index
        // order is clockwise from outside only while u cross v equals -n, as X cross Y = Z does
        // for the -Z side; swapping u and v would flip the side.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            // Read before the four corners are added, so the indices point at this side's own
            // vertices: the second side starts at 4 and uses 4, 6, 5, 4, 7, 6.
            var start = verts.Count;
            verts.Add(c - u * 0.5f - v * 0.5f); uvs.Add(new Vector2(0, 1));
            verts.Add(c + u * 0.5f - v * 0.5f); uvs.Add(new Vector2(1, 1));
            verts.Add(c + u * 0.5f + v * 0.5f); uvs.Add(new Vector2(1, 0));
            verts.Add(c - u * 0.5f + v * 0.5f); uvs.Add(new Vector2(0, 0));
            for (var i = 0; i < 4; i++) norms.Add(n);
            idx.AddRange(new[] { start, start + 2, start + 1, start, start + 3, start + 2 });
        }
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return new Mesh { Name = "Cube", Vertices = verts.ToArray(), Normals = norms.ToArray(), Uvs = uvs.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>A horizontal plane (normal +Y) of the given size, split into cells.</summary>
    public static Mesh Plane(float size = 10f, int cells = 10)
    {
        // Zero cells would divide by zero below. Neighbouring cells share vertices, so 10 cells
        // need 11 x 11 = 121 of them.
        cells = Math.Max(1, cells);
        var n = cells + 1;
        var verts = new Vector3[n * n];
        var norms = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        for (var z = 0; z < n; z++)
        for (var x = 0; x < n; x++)
        {
            var i = z * n + x;
            // Centres the grid on the origin: with size 10 and 10 cells, column 0 lands at -5 and
            // column 10 at 5.
            verts[i] = new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size);
            norms[i] = Vector3.UnitY;
            uvs[i] = new Vector2(x / (float)cells, 1 - z / (float)cells);
        }
        var idx = new List<int>();
        for (var z = 0; z < cells; z++)
        for (var x = 0; x < cells; x++)
        {
            // c and d lie one row further along +Z than a and b, which makes both triangles
            // clockwise seen from above.
            int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
            idx.AddRange(new[] { a, c, d, a, d, b });
        }
        return new Mesh { Name = "Plane", Vertices = verts, Normals = norms, Uvs = uvs, Indices = idx.ToArray() };
    }

    /// <summary>A 1x1 quad in the XY plane facing -Z (towards a default camera looking along +Z).</summary>
    public static Mesh Quad()
    {
        return new Mesh
        {
            Name = "Quad",
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray(),
            Uvs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) },
            Indices = new[] { 0, 2, 1, 0, 3, 2 },
        };
    }

    /// <summary>
    /// Sweeps rows from the +Y pole down to the -Y pole; the defaults give 17 x 25 = 425 vertices.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        // Fewer segments or rings would enclose no volume, and zero would divide by zero.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // Goes up to and including segments: the first and last columns share positions but
            // carry U 0 and 1, so the texture does not run backwards across the closing strip.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                verts.Add(n * radius);
                norms.Add(n);
                uvs.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        var idx = new List<int>();
        var w = segments + 1;
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            // In the first and last rows one triangle of each cell collapses, because that whole
            // row of vertices sits at a pole.
            int a = r * w + s, b = a + 1, c = a + w, d = c + 1;
            idx.AddRange(new[] { a, b, d, a, d, c });
        }
        return new Mesh { Name = "Sphere", Vertices = verts.ToArray(), Normals = norms.ToArray(), Uvs = uvs.ToArray(), Indices = idx.ToArray() };
    }
}
