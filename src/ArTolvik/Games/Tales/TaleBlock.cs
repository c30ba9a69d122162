using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Games.Tales;

/// <summary>
/// A plain coloured block of a tale page's scenery (a wall, a roof, a plot), made when it comes alive; with a
/// picture it is a flat card facing the front of the page (a face, a sign) drawn in the picture's own colours.
/// </summary>
public class TaleBlock : Component
{
    public Color colour = Color.White;
    public Vector3 size = new(0.02f);
    public Texture2D? picture;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        var renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        var mesh = picture is null ? Primitives.Cube() : Primitives.Quad();
        mesh.Vertices = mesh.Vertices.Select(v => v * size).ToArray();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = picture is null
            ? new Material(Material.Lit) { Color = colour }
            : new Material(Material.Unlit) { Color = colour, MainTexture = picture, RenderQueueTransparent = true };
    }
}
