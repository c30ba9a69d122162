using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Ar;

/// <summary>
/// The marker that shows where a tap would put the content: flat on the plane under the screen centre for the
/// plane finder, a dot held in front of the camera for the mid-air positioner. Its whole look is drawn here.
/// </summary>
public static class ArPlacementIndicator
{
    public static readonly Color Colour = new(0.31f, 0.42f, 0.93f, 0.85f);

    /// <summary>Side of the plane marker in metres: a little larger than a hand's width.</summary>
    public const float PlaneSize = 0.12f;

    /// <summary>Diameter of the mid-air dot in metres.</summary>
    public const float MidAirSize = 0.03f;

    /// <summary>
    /// A placement reticle lying on the plane, hidden until the finder has a plane under the centre: a white
    /// ring with a soft dark rim (it reads on white paper and on dark wood alike), four ticks pointing in,
    /// and a dot in the accent colour where the content will stand.
    /// </summary>
    public static GameObject OnPlane(string name)
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Reticle(PlaneSize / 2);
        // The colours are in the mesh; the material only lets them blend.
        renderer.SharedMaterial = new Material(Material.Unlit) { Color = new Color(1, 1, 1, 0.98f), RenderQueueTransparent = true };
        go.SetActive(false);
        return go;
    }

    /// <summary>The reticle's flat mesh (y = 0, facing up), <paramref name="radius"/> to the outside of its ring.</summary>
    internal static Mesh Reticle(float radius)
    {
        var verts = new List<Vector3>();
        var colours = new List<Color>();
        var idx = new List<int>();
        var white = new Color(1, 1, 1, 0.95f);
        var rimIn = new Color(0, 0, 0, 0.35f);
        var rimOut = new Color(0, 0, 0, 0f);
        var accent = Colour;
        const int segments = 48;

        void Band(float r0, float r1, Color c0, Color c1, float lift)
        {
            int start = verts.Count;
            for (var i = 0; i < segments; i++)
            {
                var a = i * MathF.PI * 2 / segments;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                verts.Add(d * r0 + new Vector3(0, lift, 0)); colours.Add(c0);
                verts.Add(d * r1 + new Vector3(0, lift, 0)); colours.Add(c1);
            }
            for (var i = 0; i < segments; i++)
            {
                int a0 = start + i * 2, b0 = start + (i + 1) % segments * 2;
                idx.AddRange(new[] { a0, b0, b0 + 1, a0, b0 + 1, a0 + 1 });
            }
        }

        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
        {
            int start = verts.Count;
            verts.AddRange(new[] { a, b, c, d });
            colours.AddRange(new[] { colour, colour, colour, colour });
            idx.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }

        float ring = radius * 0.12f, lift = radius * 0.01f;
        // Soft dark rims inside and outside the ring, then the ring itself over them.
        Band(radius, radius + ring * 0.8f, rimIn, rimOut, 0);
        Band(radius - ring - ring * 0.8f, radius - ring, rimOut, rimIn, 0);
        Band(radius - ring, radius, white, white, lift);
        // Ticks at the four quarters, pointing at the centre.
        for (var k = 0; k < 4; k++)
        {
            var dir = new Vector3(MathF.Cos(k * MathF.PI / 2), 0, MathF.Sin(k * MathF.PI / 2));
            var side = new Vector3(-dir.Z, 0, dir.X) * ring * 0.45f;
            var outer = dir * (radius - ring) + new Vector3(0, lift, 0);
            var inner = dir * (radius * 0.62f) + new Vector3(0, lift, 0);
            Quad(outer - side, outer + side, inner + side, inner - side, white);
        }
        // The dot: a small disc with a soft edge.
        Band(0, radius * 0.12f, accent, accent, lift);
        Band(radius * 0.12f, radius * 0.17f, accent, accent with { a = 0 }, lift);

        var normals = verts.Select(_ => Vector3.UnitY).ToArray();
        var uvs = verts.Select(v => new Vector2(v.X / (2 * radius) + 0.5f, v.Z / (2 * radius) + 0.5f)).ToArray();
        return new Mesh { Name = "PlacementReticle", Vertices = verts.ToArray(), Normals = normals, Uvs = uvs, Colors = colours.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>Dresses the mid-air positioner's indicator object with its dot.</summary>
    public static void InAir(GameObject indicator)
    {
        var dot = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "MidAirMarker");
        dot.GetComponent<MeshRenderer>()!.Material.Color = Colour;
        dot.Transform.SetParent(indicator.Transform, false);
        dot.Transform.LocalScale = new Vector3(MidAirSize, MidAirSize, MidAirSize);
    }
}
