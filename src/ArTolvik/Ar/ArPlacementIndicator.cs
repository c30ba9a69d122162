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

    /// <summary>A flat square lying on the plane, hidden until the finder has a plane under the centre.</summary>
    public static GameObject OnPlane(string name)
    {
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Plane, name);
        var renderer = go.GetComponent<MeshRenderer>()!;
        renderer.Mesh = Primitives.Plane(PlaneSize, 1);
        renderer.SharedMaterial = new Material(Material.Unlit) { Color = Colour, RenderQueueTransparent = true };
        go.SetActive(false);
        return go;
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
