/*
 * Collects triangle geometry in four growing lists, with every shape appended after what is
 * already there, so one mesh can hold many shapes. Box and Prism break down into Quad and Triangle
 * calls, Cylinder and Cone delegate to Frustum, and all vertices these methods create pass through
 * Vertex. Each shape takes its first vertex index before adding triangles, because indices count
 * from the start of the whole mesh. The shape methods return the builder so calls can be chained.
 */
using System.Numerics;

namespace ArTolvik.Content.Models;

/// <summary>Triangles of one material: positions, normals, texture coordinates and indices.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, Normals and Uvs run in parallel: entry i of each describes vertex i, so all three
    /// must grow together.
    /// </summary>
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    /// <summary>
    /// Three entries per triangle, ordered counter-clockwise seen from outside. ColouringHouse also
    /// appends here directly, using indices it got from VertexCount.
    /// </summary>
    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;

    /// <summary>
    /// Returns the new vertex's index. The normal may have any length but not zero, since
    /// normalising a zero vector gives NaN.
    /// </summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(Vector3.Normalize(n));
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A flat quad a-b-c-d (counter-clockwise seen from its front) with a texture coordinate per corner.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        // Only a, b and c set the normal, so d must lie in their plane, and those three must not
        // be collinear.
        var n = Vector3.Cross(b - a, c - a);
        var i = Vertex(a, n, ua);
        Vertex(b, n, ub);
        Vertex(c, n, uc);
        Vertex(d, n, ud);
        // Splits along the a-c diagonal: with i = 8 the triangles are 8, 9, 10 and 8, 10, 11.
        Indices.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        return this;
    }

    /// <summary>A triangle a-b-c (counter-clockwise seen from its front) with a texture coordinate per corner.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = Vector3.Cross(b - a, c - a);
        var i = Vertex(a, n, ua);
        Vertex(b, n, ub);
        Vertex(c, n, uc);
        Indices.AddRange(new[] { i, i + 1, i + 2 });
        return this;
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from the side its normal points to.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(b - a, c - a);
        // Texture v runs downwards, so a is the picture's bottom left corner and c its top right.
        var i = Vertex(a, n, new Vector2(0, 1));
        Vertex(b, n, new Vector2(1, 1));
        Vertex(c, n, new Vector2(1, 0));
        Vertex(d, n, new Vector2(0, 0));
        Indices.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        return this;
    }

    /// <summary>
    /// Without given coordinates, a-b spans the picture's bottom edge and c takes the middle of its
    /// top edge.
    /// </summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var i = Vertex(a, n, new Vector2(0, 1));
        Vertex(b, n, new Vector2(1, 1));
        Vertex(c, n, new Vector2(0.5f, 0));
        Indices.AddRange(new[] { i, i + 1, i + 2 });
        return this;
    }

    /// <summary>
    /// Size is the full extent, not half. Each face gets its own four vertices, 24 in all, so
    /// normals are not shared and edges stay sharp.
    /// </summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size)
    {
        var h = size / 2;
        // Turns signs into a corner: centre (0, 0.035, 0) and size (0.12, 0.07, 0.09) put P(-1,
        // -1, 1) at (-0.06, 0, 0.045).
        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // front (+z)
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)); // back
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));     // right
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // left
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1));     // top
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // bottom
        return this;
    }

    /// <summary>A roof: a triangular prism along x, ridge on top.</summary>
    public MeshBuilder Prism(Vector3 baseCentre, float width, float depth, float height)
    {
        // The base corners run a, b, c, e because d already holds half the depth.
        var w = width / 2; var d = depth / 2;
        var a = baseCentre + new Vector3(-w, 0, d); var b = baseCentre + new Vector3(w, 0, d);
        var c = baseCentre + new Vector3(w, 0, -d); var e = baseCentre + new Vector3(-w, 0, -d);
        var top1 = baseCentre + new Vector3(-w, height, 0); var top2 = baseCentre + new Vector3(w, height, 0);
        // Front slope, back slope, right and left gables, then the underside, each wound to face
        // outwards.
        Quad(a, b, top2, top1);
        Quad(c, e, top1, top2);
        Triangle(b, c, top2);
        Triangle(e, a, top1);
        Quad(e, c, b, a);
        return this;
    }

    public MeshBuilder Cylinder(Vector3 baseCentre, float radius, float height, int segments = 16) =>
        Frustum(baseCentre, radius, radius, height, segments);

    /// <summary>
    /// The tip radius is tiny rather than zero and lies below Frustum's 0.001 limit, so no top cap
    /// is made.
    /// </summary>
    public MeshBuilder Cone(Vector3 baseCentre, float radius, float height, int segments = 16) =>
        Frustum(baseCentre, radius, 0.0001f, height, segments);

    public MeshBuilder Frustum(Vector3 baseCentre, float bottomRadius, float topRadius, float height, int segments)
    {
        // Tilts the side normals by the wall's slant: radii 0.012 to 0.008 over height 0.08 give
        // 0.05, slightly upwards, while a cup widening upwards gets a negative value. Height must
        // not be zero.
        var slope = (bottomRadius - topRadius) / height;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments; var a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)); var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // Neighbouring segments repeat their shared edge's vertices with the same normal, so
            // the side still shades as a smooth curve.
            var n0 = d0 + new Vector3(0, slope, 0); var n1 = d1 + new Vector3(0, slope, 0);
            var up = new Vector3(0, height, 0);
            var v = VertexCount;
            Vertex(baseCentre + d0 * bottomRadius, n0, new Vector2((float)i / segments, 1));
            Vertex(baseCentre + d1 * bottomRadius, n1, new Vector2((float)(i + 1) / segments, 1));
            Vertex(baseCentre + up + d1 * topRadius, n1, new Vector2((float)(i + 1) / segments, 0));
            Vertex(baseCentre + up + d0 * topRadius, n0, new Vector2((float)i / segments, 0));
            // The angle runs from +x towards +z, clockwise seen from above, hence v + 2 before v +
            // 1 to face outwards.
            Indices.AddRange(new[] { v, v + 2, v + 1, v, v + 3, v + 2 });
            // caps
            var cb = Vertex(baseCentre, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            var b0 = Vertex(baseCentre + d0 * bottomRadius, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            var b1 = Vertex(baseCentre + d1 * bottomRadius, -Vector3.UnitY, new Vector2(0.5f, 0.5f));
            // Caps need separate vertices because their normals point straight down or up, unlike
            // the side's.
            Indices.AddRange(new[] { cb, b0, b1 });
            if (topRadius > 0.001f)
            {
                var ct = Vertex(baseCentre + up, Vector3.UnitY, new Vector2(0.5f, 0.5f));
                var t0 = Vertex(baseCentre + up + d0 * topRadius, Vector3.UnitY, new Vector2(0.5f, 0.5f));
                var t1 = Vertex(baseCentre + up + d1 * topRadius, Vector3.UnitY, new Vector2(0.5f, 0.5f));
                Indices.AddRange(new[] { ct, t1, t0 });
            }
        }
        return this;
    }

    /// <summary>An ellipsoid (a sphere when the radii are equal) with smooth normals.</summary>
    public MeshBuilder Ellipsoid(Vector3 centre, Vector3 radii, int rings = 10, int segments = 16)
    {
        var start = VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // Runs to segments inclusive: the last column repeats the first one's position but has
            // u = 1 instead of 0, so the texture does not run backwards across the seam.
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                // Dividing by the radii gives the true surface normal of a stretched sphere, so no
                // radius may be zero.
                Vertex(centre + unit * radii, unit / radii, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // A row holds segments + 1 vertices, so b lies directly below a: with 16 segments
                // and start 0, ring 1, column 2 gives a = 19, b = 36. At the poles one triangle of
                // each pair collapses to practically no area.
                var a = start + r * (segments + 1) + s; var b = a + segments + 1;
                Indices.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        return this;
    }
}
