/*
 * Builds the content of a Tris slot: a board, a 3 by 3 grid of cells and the sounds, all placed
 * under the slot node. Build creates these nodes first and then adds a TrisGame component that
 * refers to them by path, so the paths must match the names given to the nodes. The private
 * methods make the geometry in code, and Build hands them to the Model helper as functions.
 * CellPitch and CellSize are shared by the layout, the colliders and the models, which keeps them
 * aligned.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Templates;
using static ArTolvik.Content.Demo.Games.SlotContent;

namespace ArTolvik.Content.Demo.Games;

/// <summary>The demo's Tris game: the board on the page, nine cells with their empty, X and O looks, the sounds.</summary>
public sealed class TrisContent : IGameContent
{
    /// <summary>
    /// Distance between the centres of neighbouring cells. It must stay larger than CellSize: the
    /// difference of 0.005 is the gap in which the board's 0.004 wide lines show between the tiles.
    /// </summary>
    public const float CellPitch = 0.043f;
    public const float CellSize = 0.038f;

    public string Game => "Tris";

    public string Version => "2";

    public void Build(GameSlot slot)
    {
        var root = slot.Slot;
        // The item's own model stands in the middle of the page; the board takes the lower part, row 0 furthest from the reader.
        root.Position = new Vector3(0, 0.002f, -0.078f);
        Model(slot, root, "Board", "TrisBoard", Board);
        var cells = root.AddChild("Cells");
        var rows = new JsonArray();
        for (var r = 0; r < 3; r++)
        {
            var row = new JsonArray();
            for (var c = 0; c < 3; c++)
            {
                var name = $"Cell_{r}_{c}";
                var cell = cells.AddChild(name);
                cell.Tag = "TrisCell";
                // Column 0 lands at x = -0.043 and column 2 at +0.043; row 0 lands at z = +0.043
                // and row 2 at -0.043. The height of 0.004 puts the cell on the board's top face.
                cell.Position = new Vector3((c - 1) * CellPitch, 0.004f, (1 - r) * CellPitch);
                cell.AddComponent("BoxCollider").Set("Size", new JsonArray(CellSize, 0.02, CellSize)).Set("Center", new JsonArray(0, 0.006, 0));
                Model(slot, cell, "Base", "TrisEmpty", Empty);
                // The X and O looks start inactive, so a new board shows just the empty tiles.
                Model(slot, cell, "X", "TrisX", Cross).Active = false;
                Model(slot, cell, "O", "TrisO", Ring).Active = false;
                // Repeats the names passed to AddChild above; a renamed node needs the same change
                // here, or the references miss it.
                var path = "Cells/" + name;
                cell.AddComponent("TrisCell")
                    .Set("animationSpeed", 0.35)
                    .Set("baseImage", Ref(slot, path + "/Base"))
                    .Set("xImage", Ref(slot, path + "/X"))
                    .Set("oImage", Ref(slot, path + "/O"));
                row.Add(Ref(slot, path));
            }
            rows.Add(new JsonObject { ["row"] = row });
        }
        var sounds = root.AddChild("Sounds");
        Sound(slot, sounds, "PlayerA", (Notes.C5, 0.09), (Notes.G5, 0.12));
        Sound(slot, sounds, "PlayerB", (Notes.A4, 0.09), (Notes.E5, 0.12));
        Sound(slot, sounds, "Victory", Victory);
        Sound(slot, sounds, "Lost", Lost);
        Sound(slot, sounds, "Tie", Tie);
        root.AddComponent("TrisGame")
            .Set("trisRows", rows)
            .Set("playerAClip", Ref(slot, "Sounds/PlayerA"))
            .Set("playerBClip", Ref(slot, "Sounds/PlayerB"))
            .Set("victoryClip", Ref(slot, "Sounds/Victory"))
            .Set("lostClip", Ref(slot, "Sounds/Lost"))
            .Set("tieClip", Ref(slot, "Sounds/Tie"));
    }

    private static GltfModel Board()
    {
        var m = new GltfModel();
        var wood = m.Material("TrisWood", new Vector4(0.98f, 0.86f, 0.55f, 1));
        var line = m.Material("TrisLine", new Vector4(0.36f, 0.26f, 0.62f, 1));
        var node = m.Node("Board");
        // 0.129 for three cells plus 0.012, which leaves a border of 0.006 on each side.
        var span = CellPitch * 3 + 0.012f;
        node.Mesh(wood).Box(new Vector3(0, 0.002f, 0), new Vector3(span, 0.004f, span));
        var lines = node.Mesh(line);
        // Half a pitch either way gives ±0.0215, midway between two cell centres. The lines span
        // heights 0.003 to 0.007, so they sink 0.001 into the board instead of merely touching its
        // top.
        foreach (var k in new[] { -0.5f, 0.5f })
        {
            lines.Box(new Vector3(k * CellPitch, 0.005f, 0), new Vector3(0.004f, 0.004f, CellPitch * 3));
            lines.Box(new Vector3(0, 0.005f, k * CellPitch), new Vector3(CellPitch * 3, 0.004f, 0.004f));
        }
        return m;
    }

    private static GltfModel Empty()
    {
        var m = new GltfModel();
        var tile = m.Material("TrisTile", new Vector4(1f, 0.97f, 0.88f, 1));
        m.Node("Tile").Mesh(tile).Box(new Vector3(0, 0.0015f, 0), new Vector3(CellSize, 0.003f, CellSize));
        return m;
    }

    private static GltfModel Cross()
    {
        var m = new GltfModel();
        var red = m.Material("TrisRed", new Vector4(0.95f, 0.3f, 0.36f, 1));
        var root = m.Node("X");
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = m.Node("Bar" + angle, root);
            bar.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180);
            bar.Mesh(red).Box(new Vector3(0, 0.006f, 0), new Vector3(CellSize * 0.95f, 0.012f, 0.009f));
        }
        return m;
    }

    private static GltfModel Ring()
    {
        var m = new GltfModel();
        var blue = m.Material("TrisBlue", new Vector4(0.25f, 0.55f, 1f, 1));
        var root = m.Node("O");
        const int segments = 20;
        var radius = CellSize * 0.34f;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var piece = m.Node("Arc" + i, root);
            piece.Translation = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            // Turning by -a points the box's x axis outward and its z axis along the circle, so
            // 0.009 is the ring's thickness. The length along z is a twentieth of the
            // circumference, about 0.0041, stretched by 1.15 so that neighbouring pieces overlap
            // and leave no gaps.
            piece.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            piece.Mesh(blue).Box(new Vector3(0, 0.006f, 0), new Vector3(0.009f, 0.012f, radius * MathF.Tau / segments * 1.15f));
        }
        return m;
    }
}
