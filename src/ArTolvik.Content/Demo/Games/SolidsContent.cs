using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Templates;
using static ArTolvik.Content.Demo.Games.SlotContent;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// Three solids to explore on a page: a small sphere, cylinder and cone stand in a row near the lower edge;
/// a tap on one opens its folder (the solid shown large above the page), a second tap closes it. While no
/// folder is open a "?" card invites a tap (the information toggle follows the three folders).
/// </summary>
public sealed class SolidsContent : IGameContent
{
    public string Game => "Solids";

    public string Version => "1";

    private static readonly (string Name, Vector4 Colour)[] Solids =
    [
        ("Sphere", new Vector4(0.93f, 0.35f, 0.3f, 1)),
        ("Cylinder", new Vector4(0.3f, 0.6f, 0.92f, 1)),
        ("Cone", new Vector4(0.98f, 0.78f, 0.25f, 1)),
    ];

    public void Build(GameSlot slot)
    {
        var root = slot.Slot;
        var folders = Solids.Select(s => s.Name + "Folder").ToArray();
        for (var i = 0; i < Solids.Length; i++)
        {
            var (name, colour) = Solids[i];
            // The folder: the solid at four times the size, over the middle of the page.
            var folder = Model(slot, root, folders[i], "Solid" + name + "Large", () => Solid(name, colour, 0.05f));
            folder.Position = new Vector3(0.055f, 0.004f, 0.03f);
            folder.Active = false;
            var selector = Model(slot, root, name, "Solid" + name, () => Solid(name, colour, 0.0125f));
            selector.Position = new Vector3((i - 1) * 0.045f, 0.002f, -0.085f);
            selector.AddComponent("BoxCollider").Set("Size", new JsonArray(0.03, 0.03, 0.03)).Set("Center", new JsonArray(0, 0.013, 0));
            selector.AddComponent("ShowOnTap")
                .Set("target", Ref(slot, folders[i]))
                .Set("others", new JsonArray(folders.Select(f => (JsonNode)Ref(slot, f)).ToArray()));
        }
        var info = Model(slot, root, "Info", "SolidsInfo", () => ProceduralModels.Letters("?"));
        info.Position = new Vector3(0.055f, 0.004f, 0.03f);
        info.Scale = new Vector3(0.6f);
        root.AddComponent("ToggleOFF")
            .Set("sphereFolder", Ref(slot, folders[0]))
            .Set("cylinderFolder", Ref(slot, folders[1]))
            .Set("coneFolder", Ref(slot, folders[2]))
            .Set("infoToggle", Ref(slot, "Info"));
    }

    /// <summary>A solid of about <paramref name="r"/> radius standing on the page.</summary>
    private static GltfModel Solid(string name, Vector4 colour, float r)
    {
        var m = new GltfModel();
        var material = m.Material(name, colour);
        var node = m.Node(name);
        var mesh = node.Mesh(material);
        switch (name)
        {
            case "Sphere": mesh.Ellipsoid(new Vector3(0, r, 0), new Vector3(r), 12, 20); break;
            case "Cylinder": mesh.Cylinder(Vector3.Zero, r * 0.85f, r * 2, 20); break;
            default: mesh.Cone(Vector3.Zero, r, r * 2.2f, 20); break;
        }
        return m;
    }
}
