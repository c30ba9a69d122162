/*
 * Fills the slots of four small games: the pigs' houses, the butterfly catch, Cleopatra's page and
 * Hansel and Gretel's. Each Build adds its nodes under the slot, then components whose fields
 * refer to those nodes by path; the path starts with the handler's base name and the slot's name,
 * so renaming a node means changing the strings that name it. TaleScenery gives them coloured
 * blocks and sounds, with the sound data going into the slot's bundle. The components receive only
 * settings and references here; no game logic runs in these classes.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Media;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo.Games;

/// <summary>Shared pieces of the small tale games' pages: blocks of scenery, sounds.</summary>
internal static class TaleScenery
{
    /// <summary>
    /// Adds a coloured box as a child node, with its tag and collider only on request. The callers
    /// pass half the height as y when a block should stand on its parent's ground, as with the
    /// 0.002 high plots at y = 0.001.
    /// </summary>
    public static TemplateNode Block(TemplateNode parent, string name, Vector3 position, Vector3 size, float[] colour, string? tag = null, bool collider = false, bool withRenderer = false)
    {
        var node = parent.AddChild(name);
        node.Position = position;
        if (tag is not null) node.Tag = tag;
        if (withRenderer) node.AddComponent("MeshRenderer");
        // The colour needs at least three entries, as the first three are read by index.
        node.AddComponent("TaleBlock").Set("size", new JsonArray(size.X, size.Y, size.Z)).Set("colour", new JsonArray(colour[0], colour[1], colour[2]));
        // Takes the same size as the drawn block, so the touch area and the picture match.
        if (collider) node.AddComponent("BoxCollider").Set("Size", new JsonArray(size.X, size.Y, size.Z));
        return node;
    }

    /// <summary>
    /// The name is used three times: as the asset in the bundle, as the child node and in the clip
    /// reference. It goes into the bundle without an item prefix, so callers choose names that
    /// carry their own, such as Porcellini_Posa. The source does not play on awake; a component has
    /// to start it through its path.
    /// </summary>
    public static void Sound(AssetBundleWriter bundle, TemplateNode parent, string name, (double, double)[] notes, bool loop = false)
    {
        bundle.Add(name, BundleAssetType.Audio, WavWriter.Tones(notes), ".wav", new Dictionary<string, string> { ["format"] = "wav" });
        parent.AddChild(name).AddComponent("AudioSource").Set("Clip", TemplateComponent.Asset(name)).Set("PlayOnAwake", false).Set("Loop", loop);
    }

    public static readonly float[] Straw = { 0.95f, 0.82f, 0.35f };
    public static readonly float[] Wood = { 0.62f, 0.4f, 0.2f };
    public static readonly float[] Brick = { 0.8f, 0.25f, 0.2f };
    public static readonly float[] Roof = { 0.45f, 0.2f, 0.55f };
    public static readonly float[] Grass = { 0.35f, 0.75f, 0.35f };
}

/// <summary>The three little pigs' houses: straw and wood in the first game, bricks in the second.</summary>
public sealed class PigHousesContent : IGameContent
{
    public string Game => "PigHouses";

    public string Version => "3";

    public void Build(GameSlot slot)
    {
        // The root for the references below; House captures it too, so it has to be set before the
        // first call.
        var path = slot.Handler.BaseName + "/" + slot.Slot.Name;
        var sounds = slot.Slot.AddChild("Sounds");
        TaleScenery.Sound(slot.Bundle, sounds, "Porcellini_Posa", new[] { (523.0, 0.08), (784.0, 0.1) });
        TaleScenery.Sound(slot.Bundle, sounds, "Porcellini_Musica", new[] { (392.0, 0.18), (440.0, 0.18), (494.0, 0.18), (523.0, 0.36), (494.0, 0.18), (440.0, 0.36) }, loop: true);
        // The ground the pieces are dragged over: the whole page.
        var ground = slot.Slot.AddChild("Ground");
        // Three tags separate what a drag can meet: "pigplane" for the ground, "pighouse" for a
        // plot and "pighousepiece" for a loose piece.
        ground.Tag = "pigplane";
        ground.AddComponent("BoxCollider").Set("Size", new JsonArray(0.21, 0.001, 0.297));

        var game1 = slot.Slot.AddChild("Game1");
        // The last argument is the first place in the shared row of six: straw takes places 0 to 2
        // and wood 3 to 5, so their pieces do not start on top of each other.
        var houses1 = new[] { House(game1, "StrawHouse", new Vector3(-0.05f, 0, -0.07f), TaleScenery.Straw, 0), House(game1, "WoodHouse", new Vector3(0.05f, 0, -0.07f), TaleScenery.Wood, 3) };
        game1.AddComponent("PorkHouseGame")
            .Set("pigHouses", new JsonArray(houses1.Select(h => (JsonNode)TemplateComponent.Ref(path + "/Game1/" + h)).ToArray()))
            .Set("placeSound", TemplateComponent.Ref(path + "/Sounds/Porcellini_Posa"));

        var game2 = slot.Slot.AddChild("Game2");
        var brick = game2.AddChild("BrickHouse");
        brick.Position = new Vector3(0, 0, -0.06f);
        // This one block serves as both houseCollider and baseSprite of the brick house, hence the
        // collider and the grass colour together.
        var plot = TaleScenery.Block(brick, "Plot", new Vector3(0, 0.001f, 0), new Vector3(0.08f, 0.002f, 0.07f), TaleScenery.Grass, "pighouse", collider: true);
        var pieces = new JsonArray();
        var begins = new JsonArray();
        for (int i = 0; i < 3; i++)
        {
            // Bricks are 0.022 wide and 0.025 apart, which leaves a gap of 0.003 between them.
            // Their node positions are the places in the house; the waiting places are the
            // separate markers.
            TaleScenery.Block(brick, "Brick" + i, new Vector3(-0.025f + i * 0.025f, 0.01f, 0), new Vector3(0.022f, 0.02f, 0.04f), TaleScenery.Brick, "pighousepiece", collider: true);
            pieces.Add(TemplateComponent.Ref(path + "/Game2/BrickHouse/Brick" + i));
            var marker = brick.AddChild("BrickStart" + i);
            // Relative to the house, which stands at z = -0.06, so on the page the markers lie at
            // z = 0.07, spread over x = -0.05, 0 and 0.05. Marker i must stay paired with brick i,
            // because the two lists are filled side by side.
            marker.Position = new Vector3(-0.05f + i * 0.05f, 0.01f, 0.13f);
            begins.Add(TemplateComponent.Ref(path + "/Game2/BrickHouse/BrickStart" + i));
        }
        var stages = new JsonArray();
        for (int i = 0; i < 3; i++)
        {
            // The centre rises with half the height, so each stage keeps its bottom at zero while
            // its top goes to 0.016, 0.032 and 0.048. The footprint stays the same, so a later
            // stage encloses the earlier ones.
            TaleScenery.Block(brick, "Stage" + i, new Vector3(0, 0.008f * (i + 1), 0), new Vector3(0.07f, 0.016f * (i + 1), 0.05f), TaleScenery.Brick);
            stages.Add(TemplateComponent.Ref(path + "/Game2/BrickHouse/Stage" + i));
        }
        var done = brick.AddChild("CompletedHouse");
        // The walls reach from 0 to 0.05 and the roof from 0.05 to 0.066, so the roof rests on
        // them. Changing one height means moving the other block as well.
        TaleScenery.Block(done, "Walls", new Vector3(0, 0.025f, 0), new Vector3(0.07f, 0.05f, 0.05f), TaleScenery.Brick);
        TaleScenery.Block(done, "Roof", new Vector3(0, 0.058f, 0), new Vector3(0.08f, 0.016f, 0.06f), TaleScenery.Roof);
        brick.AddComponent("BrickPorkHouse")
            .Set("pieces", pieces).Set("beginPositions", begins).Set("completedSteps", stages)
            .Set("houseCollider", TemplateComponent.Ref(path + "/Game2/BrickHouse/Plot"))
            .Set("baseSprite", TemplateComponent.Ref(path + "/Game2/BrickHouse/Plot"))
            .Set("completedHouse", TemplateComponent.Ref(path + "/Game2/BrickHouse/CompletedHouse"));
        // The same component as in the first game, here with a single house in its list; both
        // games share one placing sound.
        game2.AddComponent("PorkHouseGame")
            .Set("pigHouses", new JsonArray(TemplateComponent.Ref(path + "/Game2/BrickHouse")))
            .Set("placeSound", TemplateComponent.Ref(path + "/Sounds/Porcellini_Posa"));

        // Sits on the slot above both games and holds the references to them and to the looping
        // music.
        slot.Slot.AddComponent("PigCollectionGame")
            .Set("game1", TemplateComponent.Ref(path + "/Game1"))
            .Set("game2", TemplateComponent.Ref(path + "/Game2"))
            .Set("gameLoop", TemplateComponent.Ref(path + "/Sounds/Porcellini_Musica"));

        // Builds one house of the first game and returns its name, which the caller turns into a
        // reference. The paths inside contain "/Game1/", so the node passed as game has to be that
        // one.
        string House(TemplateNode game, string name, Vector3 at, float[] colour, int firstMarker)
        {
            var house = game.AddChild(name);
            house.Position = at;
            TaleScenery.Block(house, name + "Plot", new Vector3(0, 0.001f, 0), new Vector3(0.07f, 0.002f, 0.07f), TaleScenery.Grass, "pighouse", collider: true);
            var parts = new JsonArray();
            var starts = new JsonArray();
            // Two walls 0.03 high and a roof centred at 0.036 with half a height of 0.006, so its
            // underside meets the wall tops at 0.03. The roof must stay third, since the loop
            // picks the roof colour by index 2.
            var shapes = new[] { (new Vector3(-0.018f, 0.015f, 0), new Vector3(0.014f, 0.03f, 0.05f)), (new Vector3(0.018f, 0.015f, 0), new Vector3(0.014f, 0.03f, 0.05f)), (new Vector3(0, 0.036f, 0), new Vector3(0.06f, 0.012f, 0.06f)) };
            for (int i = 0; i < shapes.Length; i++)
            {
                TaleScenery.Block(house, name + "Piece" + i, shapes[i].Item1, shapes[i].Item2, i == 2 ? TaleScenery.Roof : colour, "pighousepiece", collider: true);
                parts.Add(TemplateComponent.Ref(path + "/Game1/" + name + "/" + name + "Piece" + i));
                // Subtracting the house's own place turns a page position into a local one. For
                // the wood house and i = 1 the page x is -0.075 + 4 × 0.03 = 0.045, so the local x
                // is -0.005 and the local z is 0.12 + 0.07 = 0.19.
                var marker = house.AddChild("Start" + i);
                // The pieces wait in a row at the bottom of the page.
                marker.Position = new Vector3(-0.075f + (firstMarker + i) * 0.03f - at.X, 0.01f, 0.12f - at.Z);
                starts.Add(TemplateComponent.Ref(path + "/Game1/" + name + "/Start" + i));
            }
            // The lists pair piece i with start i, so both have to be filled in the same round of
            // the loop.
            house.AddComponent("PorkHouse").Set("pieces", parts).Set("beginPositions", starts).Set("houseCollider", TemplateComponent.Ref(path + "/Game1/" + name + "/" + name + "Plot"));
            return name;
        }
    }
}

/// <summary>The butterfly catch over the pigs' meadow.</summary>
public sealed class ButterfliesContent : IGameContent
{
    public string Game => "Butterflies";

    public string Version => "1";

    /// <summary>
    /// Adds no scenery or butterfly nodes, only the sounds and one component with the spawn
    /// settings. The two anchors are opposite corners of a box 0.16 wide, 0.06 high and 0.22 deep
    /// that begins 0.03 above the page; each minimum must stay below its maximum.
    /// </summary>
    public void Build(GameSlot slot)
    {
        var path = slot.Handler.BaseName + "/" + slot.Slot.Name;
        var sounds = slot.Slot.AddChild("Sounds");
        TaleScenery.Sound(slot.Bundle, sounds, "Farfalle_Presa", new[] { (880.0, 0.06), (1320.0, 0.08) });
        TaleScenery.Sound(slot.Bundle, sounds, "Farfalle_Musica", new[] { (523.0, 0.15), (659.0, 0.15), (784.0, 0.15), (659.0, 0.15) }, loop: true);
        slot.Slot.AddComponent("TrePorcellinigGiocoFarfalla")
            .Set("spawnInterval", 1.2).Set("spawnQuantity", 2.5).Set("timeToEnd", 30)
            .Set("minAnchor", new JsonArray(-0.08, 0.03, -0.11)).Set("maxAnchor", new JsonArray(0.08, 0.09, 0.11))
            .Set("gameLoop", TemplateComponent.Ref(path + "/Sounds/Farfalle_Musica"))
            .Set("catchSound", TemplateComponent.Ref(path + "/Sounds/Farfalle_Presa"));
    }
}

/// <summary>Cleopatra's page: three pictures to step through and an eight-tile puzzle of the queen's picture.</summary>
public sealed class CleopatraContent : IGameContent
{
    public string Game => "Cleopatra";

    public string Version => "1";

    public void Build(GameSlot slot)
    {
        var path = slot.Handler.BaseName + "/" + slot.Slot.Name;
        // Puts the portrait into the bundle; the backgrounds list further down refers to it by the
        // same literal name.
        bundleOnce(slot);
        var steps = new JsonArray();
        float[][] colours = { new[] { 0.95f, 0.75f, 0.2f }, new[] { 0.2f, 0.6f, 0.9f }, new[] { 0.9f, 0.35f, 0.5f } };
        for (int i = 0; i < 3; i++)
        {
            // The three pictures share one place and shape and differ in colour, so only the first
            // starts active; otherwise they would overlap. Their layers shrink from 0.06 to 0.042
            // to 0.024 and each rests on the one below.
            var picture = slot.Slot.AddChild("Picture" + i);
            picture.Active = i == 0;
            // A pyramid, the Nile, the crown: stacked blocks of the scene's colour.
            for (int level = 0; level < 3; level++)
                TaleScenery.Block(picture, "Layer" + level, new Vector3(-0.05f, 0.006f + level * 0.012f, 0.07f), new Vector3(0.06f - level * 0.018f, 0.012f, 0.06f - level * 0.018f), colours[i]);
            // Collected in display order, so the first step is the picture that starts active.
            steps.Add(TemplateComponent.Ref(path + "/Picture" + i));
        }
        slot.Slot.AddComponent("CleopatraSteps").Set("steps", steps);
        var board = slot.Slot.AddChild("Puzzle");
        board.Position = new Vector3(0.04f, 0.006f, -0.06f);
        // A quarter turn about x carries the board's y axis onto the page's z axis, which lays an
        // upright board flat.
        board.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        board.Scale = new Vector3(0.03f);
        // Size 3 stands for 3 × 3 cells, that is eight tiles and one gap.
        board.AddComponent("GiocoDelQuindici").Set("size", 3).Set("animationTime", 0.22).Set("pieceAnimationType", "QuadEaseOut");
        slot.Slot.AddComponent("BackgroundSelection").Set("backgrounds", new JsonArray(TemplateComponent.Asset("Cleopatra_Ritratto")));
        // The picture field refers to the slot's own node, the one that has just received
        // BackgroundSelection, while the puzzle is found below it.
        slot.Slot.AddComponent("Gioco8Cleopatra")
            .Set("giocoDel15", TemplateComponent.Ref(path + "/Puzzle"))
            .Set("picture", TemplateComponent.Ref(path));
    }

    /// <summary>
    /// Adds the asset on each call without looking for an earlier one; Build calls it a single
    /// time.
    /// </summary>
    private static void bundleOnce(GameSlot slot) =>
        slot.Bundle.Add("Cleopatra_Ritratto", BundleAssetType.Texture, Art.ImageEncoding.Jpeg(FifteenContent.Picture(1), 90), ".jpg");
}

/// <summary>Hansel and Gretel's page: the parents by the house, then walking the children into the wood.</summary>
public sealed class HanselGretelContent : IGameContent
{
    public string Game => "HanselGretel";

    public string Version => "1";

    public void Build(GameSlot slot)
    {
        // The person names below are joined to this path when the component is set up, so the
        // digit at the end of a name has to match the step it is used for.
        var path = slot.Handler.BaseName + "/" + slot.Slot.Name;
        float[] father = { 0.2f, 0.4f, 0.85f }, mother = { 0.85f, 0.3f, 0.45f }, tree = { 0.15f, 0.5f, 0.2f };
        // Two poses each: beside the house, and deep in the wood among the trees.
        Person(slot.Slot, "Father0", new Vector3(-0.06f, 0, 0.05f), father);
        Person(slot.Slot, "Mother0", new Vector3(-0.03f, 0, 0.06f), mother);
        Person(slot.Slot, "Father1", new Vector3(0.05f, 0, -0.08f), father);
        Person(slot.Slot, "Mother1", new Vector3(0.08f, 0, -0.07f), mother);
        // The remainder gives the column and the whole division the row: tree 3 stands at x =
        // 0.08, z = -0.06. Each is 0.06 high and centred at 0.03, so it starts at the ground.
        for (int i = 0; i < 4; i++)
            TaleScenery.Block(slot.Slot, "Tree" + i, new Vector3(0.03f + (i % 2) * 0.05f, 0.03f, -0.11f + (i / 2) * 0.05f), new Vector3(0.018f, 0.06f, 0.018f), tree);
        slot.Slot.AddComponent("HanselGretel")
            .Set("fatherStep0", TemplateComponent.Ref(path + "/Father0")).Set("fatherStep1", TemplateComponent.Ref(path + "/Father1"))
            .Set("motherStep0", TemplateComponent.Ref(path + "/Mother0")).Set("motherStep1", TemplateComponent.Ref(path + "/Mother1"));
    }

    /// <summary>
    /// The parent node stands at ground level and carries the position, so a reference to it covers
    /// body and head together. The child names repeat from person to person and are told apart by
    /// the parent's path.
    /// </summary>
    private static void Person(TemplateNode parent, string name, Vector3 at, float[] colour)
    {
        var person = parent.AddChild(name);
        person.Position = at;
        TaleScenery.Block(person, "Body", new Vector3(0, 0.018f, 0), new Vector3(0.016f, 0.036f, 0.012f), colour);
        // The body ends at 0.036 and the head is centred half its own height above that, at 0.043,
        // so the two touch.
        TaleScenery.Block(person, "Head", new Vector3(0, 0.043f, 0), new Vector3(0.014f, 0.014f, 0.014f), new[] { 0.98f, 0.82f, 0.68f });
    }
}
