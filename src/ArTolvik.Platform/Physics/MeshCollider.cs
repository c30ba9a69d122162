using System.Numerics;
using Jitter2.Collision.Shapes;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Assets;
using Jitter2.LinearMath;

namespace ArTolvik.Platform.Physics;

/// <summary>
/// The convex hull of a set of points (a model's vertices). Concave models collide as their hull,
/// which is what picking and dropping pieces needs.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();

    /// <summary>Points in the object's local space.</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    public void SetVertices(IEnumerable<Vector3> points)
    {
        vertices = points.ToArray();
        Invalidate();
    }

    /// <summary>Takes every vertex of a glTF model's meshes, placed by their nodes, as the hull's points.</summary>
    public void SetModel(ModelAsset model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var root = GltfAnimationLoader.Parse(model.Data);
        var points = new List<Vector3>();
        var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
        var nodes = scene is null ? root.LogicalNodes : SharpGLTF.Schema2.Node.Flatten(scene);
        foreach (var node in nodes)
        {
            if (node.Mesh is null) continue;
            var world = node.WorldMatrix;
            foreach (var primitive in node.Mesh.Primitives)
            {
                var positions = primitive.GetVertexAccessor("POSITION");
                if (positions is null) continue;
                foreach (var p in positions.AsVector3Array())
                {
                    // Mirrored into the engine's left-handed space as the rendered model is.
                    var q = Vector3.Transform(p, world);
                    points.Add(new Vector3(-q.X, q.Y, q.Z));
                }
            }
        }
        SetVertices(points);
    }

    internal override (RigidBodyShape, Quaternion) CreateShape(Vector3 scale)
    {
        if (vertices.Length < 4) return (new BoxShape(Positive(scale.X) * 1e-3f), Quaternion.Identity);
        var scaled = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) scaled[i] = (vertices[i] * scale).ToJ();
        try
        {
            // The hull is sampled down so that dense models stay cheap in the narrow phase.
            IEnumerable<JVector> hull = vertices.Length > 64 ? ShapeHelper.SampleHull(scaled, 3) : scaled;
            return (new PointCloudShape(hull), Quaternion.Identity);
        }
        catch (InvalidOperationException)
        {
            // Flat or degenerate point sets have no volume: fall back to their box.
            var box = JBoundingBox.CreateFromPoints(scaled);
            var size = box.Max - box.Min;
            Log.Warning($"mesh collider on '{Name}' has no volume; using its box");
            var flat = new BoxShape(MathF.Max(size.X, 1e-3f), MathF.Max(size.Y, 1e-3f), MathF.Max(size.Z, 1e-3f));
            return (new TransformedShape(flat, box.Center), Quaternion.Identity);
        }
    }
}
