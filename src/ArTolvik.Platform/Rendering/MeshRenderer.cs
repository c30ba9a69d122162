namespace ArTolvik.Platform.Rendering;

/// <summary>Draws a <see cref="Mesh"/> with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>Creates an object with a primitive mesh and a lit white material.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Create(type);
        r.SharedMaterial = new Material(Material.Lit);
        return go;
    }
}
