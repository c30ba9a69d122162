/*
 * Selects the mesh that Primitives.Create builds; undefined values throw there.
 */
namespace ArTolvik.Platform.Rendering;

public enum PrimitiveType
{
    Cube,
    Plane,
    Sphere,
    Quad,
}
