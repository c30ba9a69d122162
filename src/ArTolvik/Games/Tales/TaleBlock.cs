using System.Numerics;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Games.Tales;

/// <summary>A plain coloured block of a tale page's scenery (a wall, a roof, a plot), made when it comes alive.</summary>
public class TaleBlock : Component
{
    public Color colour = Color.White;
    public Vector3 size = new(0.02f);

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        var renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        var scaled = Primitives.Cube();
        scaled.Vertices = scaled.Vertices.Select(v => v * size).ToArray();
        renderer.Mesh = scaled;
        renderer.SharedMaterial = new Material(Material.Lit) { Color = colour };
    }
}
