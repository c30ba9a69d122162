/*
 * Builds two tap games that share a slot position, a set of sounds, a lawn and a grid of six
 * holes. Build adds the sounds first, then chooses by item name: GoodAndBad for
 * "TesteBuoneCattive", Hammer for any other item. Both place models made by the small methods at
 * the end and hang behaviour components on them, with fields that name other nodes by path or
 * sounds by asset name. Those names are plain text, so renaming a node or sound means changing the
 * references too. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Templates;
using static ArTolvik.Content.Demo.Games.SlotContent;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// The demo's head games: the hammer game on "TestaSalterina" (six holes, animal heads, a hammer) and the
/// good-and-bad-heads game on "TesteBuoneCattive" (six holes with a smiling and a little devil head each, and
/// the tap toys around them: two faces, clouds to smash, a figure and a small globe).
/// </summary>
public sealed class HeadBumperContent : IGameContent
{
    /// <summary>
    /// HolePosition centres the grid with fixed offsets that suit three columns and two rows only.
    /// With four columns the factors would run from -1 to 2 and the grid would sit to one side.
    /// </summary>
    public const int Columns = 3;
    public const int Rows = 2;

    public string Game => "HeadBumper";

    /// <summary>
    /// One number covers both games, so a change to either gives a new "HeadBumper=" entry in
    /// GameContents.VersionsFor for every item that uses this kind.
    /// </summary>
    public string Version => "4";

    public void Build(GameSlot slot)
    {
        // The item's own model stands in the middle of the page; the game takes its lower part.
        slot.Slot.Position = new Vector3(0, 0.002f, -0.097f);
        // The sounds are made before the choice of game because both games refer to nodes under
        // "Sounds".
        var sounds = slot.Slot.AddChild("Sounds");
        Sound(slot, sounds, "Hit", (Notes.C6, 0.06), (Notes.G5, 0.12));
        Sound(slot, sounds, "Miss", (180, 0.12));
        Sound(slot, sounds, "Pop", (Notes.G5, 0.05), (Notes.C6, 0.06));
        Sound(slot, sounds, "Wrong", (Notes.A4, 0.12), (Notes.E4, 0.25));
        Sound(slot, sounds, "Boing", (Notes.E5, 0.08), (Notes.A5, 0.14));
        if (slot.Item.Name == "TesteBuoneCattive") GoodAndBad(slot);
        else Hammer(slot);
    }

    /// <summary>
    /// The remainder gives the column and the whole-number division gives the row. Hole 0 is at
    /// (-0.062, 0, -0.028), and hole 5, in column 2 of row 1, at (0.062, 0, 0.028).
    /// </summary>
    private static Vector3 HolePosition(int i) => new((i % Columns - 1) * 0.062f, 0, (i / Columns - 0.5f) * 0.056f);

    /// <summary>
    /// Builds the hammer game: a head in each hole, one hammer, and the managers on the slot
    /// itself, which find the heads and the hammer through references.
    /// </summary>
    private static void Hammer(GameSlot slot)
    {
        var root = slot.Slot;
        var lawn = Model(slot, root, "Lawn", "Lawn", Lawn);
        // The collider has the same size and place as the grass box in Lawn; change both together.
        lawn.AddComponent("BoxCollider").Set("Size", new JsonArray(0.2, 0.004, 0.1)).Set("Center", new JsonArray(0, 0.002, 0));
        var heads = root.AddChild("Heads");
        for (var i = 0; i < Columns * Rows; i++)
        {
            var hole = Model(slot, heads, "Hole_" + i, "Hole", Hole);
            // The grass is 0.004 high, so the added height stands the hole on top of it and not
            // inside.
            hole.Position = HolePosition(i) + new Vector3(0, 0.004f, 0);
            hole.Scale = new Vector3(0.82f);
            var head = Model(slot, hole, "Head", "Mole", () => Mole(i));
            head.Tag = "Player";
            // The head is a child of the hole, so its sizes and positions are scaled by 0.82 as
            // well: this radius of 0.026 comes to about 0.021 in the slot, and the 0.01 between
            // start and target to 0.0082.
            head.AddComponent("SphereCollider").Set("Radius", 0.026).Set("Center", new JsonArray(0, 0.02, 0));
            head.AddComponent("UpDownMove")
                .Set("start", Vector(new Vector3(0, -0.004f, 0)))
                .Set("target", Vector(new Vector3(0, 0.006f, 0)))
                .Set("hammerHitPosition", Vector(new Vector3(0, 0.05f, 0)))
                .Set("Punteggi", Ref(slot, ""));
        }
        // The hammer starts inactive; DestroyHead below receives it as hammerRoot.
        Model(slot, root, "Hammer", "Hammer", HammerModel).Active = false;
        root.AddComponent("ScoreMain");
        root.AddComponent("TimingManager");
        root.AddComponent("HeadBumperGameManager")
            .Set("GameOverTime", 30)
            .Set("spawnChancePerSecond", 2)
            .Set("spawnRoot", Ref(slot, "Heads"))
            .Set("SpawnTimer", Ref(slot, ""))
            .Set("ScoreLink", Ref(slot, ""));
        // The hit is given as a sound source node, but the miss as a bare clip. The clip's asset
        // name begins with the item's name, not with the game kind as in GameArt.
        root.AddComponent("DestroyHead")
            .Set("hammerRoot", Ref(slot, "Hammer"))
            .Set("hitSource", Ref(slot, "Sounds/Hit"))
            .Set("missSoundClip", TemplateComponent.Asset(slot.Item.Name + "_Miss"))
            .Set("gameManager", Ref(slot, ""));
    }

    /// <summary>
    /// Builds the good-and-bad game in two branches. The lawn and holes go under "Root", which is
    /// handed to the game manager; the toys go under "Toys", outside the branch the manager is
    /// given.
    /// </summary>
    private static void GoodAndBad(GameSlot slot)
    {
        var root = slot.Slot;
        root.AddComponent("SmashCount");
        root.AddComponent("TheMirokinBookGameManager").Set("timeToEnd", 30).Set("root", Ref(slot, "Root"));
        var game = root.AddChild("Root");
        Model(slot, game, "Lawn", "Lawn", Lawn);
        game.AddComponent("HeadSpawnManager").Set("source", Ref(slot, "Sounds/Pop")).Set("headActiveTime", 1.3);
        for (var i = 0; i < Columns * Rows; i++)
        {
            var hole = Model(slot, game, "Hole_" + i, "Hole", Hole);
            hole.Position = HolePosition(i) + new Vector3(0, 0.004f, 0);
            hole.Scale = new Vector3(0.82f);
            // Both heads of a hole share this holder and stand in the same place. HeadManager gets
            // the holder as well as each head, and the hidden and active positions are 0.008 apart
            // in height.
            var holder = hole.AddChild("HeadRoot");
            foreach (var (name, good) in new[] { ("Good", true), ("Bad", false) })
            {
                // The node names "Good" and "Bad" are the last steps of the paths given to
                // HeadManager below.
                var head = Model(slot, holder, name, good ? "GoodHead" : "BadHead", () => good ? GoodHead() : BadHead());
                head.Tag = "Head";
                head.AddComponent("SphereCollider").Set("Radius", 0.026).Set("Center", new JsonArray(0, 0.022, 0));
                head.AddComponent("HeadPress");
            }
            var path = "Root/Hole_" + i;
            hole.AddComponent("HeadManager")
                .Set("headRoot", Ref(slot, path + "/HeadRoot"))
                .Set("goodHead", Ref(slot, path + "/HeadRoot/Good"))
                .Set("badHead", Ref(slot, path + "/HeadRoot/Bad"))
                .Set("hidden", Vector(Vector3.Zero))
                .Set("active", Vector(new Vector3(0, 0.008f, 0)))
                .Set("source", Ref(slot, "Sounds/Hit"))
                .Set("wrongHit", TemplateComponent.Asset(slot.Item.Name + "_Wrong"));
        }
        // The tap toys sit round the game, clear of the holes.
        var toys = root.AddChild("Toys");
        // The toys reuse the head models of the holes, so a change to BadHead or GoodHead shows in
        // both places.
        var devil = Model(slot, toys, "Devil", "BadHead", BadHead);
        devil.Position = new Vector3(-0.075f, 0, 0.21f);
        Toy(devil);
        devil.AddComponent("DevilEmojiManager").Set("model", Ref(slot, "Toys/Devil")).Set("sound", Ref(slot, "Sounds/Boing"));
        var happy = Model(slot, toys, "Happy", "GoodHead", GoodHead);
        happy.Position = new Vector3(0.075f, 0, 0.21f);
        Toy(happy);
        happy.AddComponent("HappyEmojiManager").Set("model", Ref(slot, "Toys/Happy")).Set("sound", Ref(slot, "Sounds/Boing"));
        var mirokin = Model(slot, toys, "Mirokin", "Mirokin", Mirokin);
        mirokin.Position = new Vector3(0, 0, 0.215f);
        Toy(mirokin);
        mirokin.AddComponent("MirokinSmashGameManager").Set("model", Ref(slot, "Toys/Mirokin"));
        for (var i = 0; i < 3; i++)
        {
            var cloud = Model(slot, toys, "Cloud_" + i, "Cloud", Cloud);
            // Cloud 0 goes to (-0.085, 0.12) in x and z, cloud 1 to (0.085, 0.12) and cloud 2 to
            // (-0.085, 0.07). That leaves the fourth corner, (0.085, 0.07), for the globe.
            cloud.Position = new Vector3(i == 1 ? 0.085f : -0.085f, 0.03f, i == 2 ? 0.07f : 0.12f);
            Toy(cloud);
            Model(slot, cloud, "Net", "Net", Net);
            cloud.AddComponent("NegativitySmashManager").Set("net", Ref(slot, $"Toys/Cloud_{i}/Net")).Set("sound", Ref(slot, "Sounds/Pop"));
        }
        var globe = Model(slot, toys, "Globe", "Globe", Globe);
        globe.Position = new Vector3(0.085f, 0, 0.07f);
        globe.AddComponent("GlobeRegionModel");
    }

    /// <summary>
    /// Gives a toy the tag "Emoji", where the heads in the holes have "Head", and a sphere to be
    /// tapped. The sphere reaches from about the ground to 0.042, which suits a model standing on
    /// its origin.
    /// </summary>
    private static void Toy(TemplateNode node)
    {
        node.Tag = "Emoji";
        node.AddComponent("SphereCollider").Set("Radius", 0.022).Set("Center", new JsonArray(0, 0.02, 0));
    }

    private static GltfModel Lawn()
    {
        var m = new GltfModel();
        var grass = m.Material("Grass", new Vector4(0.45f, 0.8f, 0.35f, 1));
        var edge = m.Material("Edge", new Vector4(0.3f, 0.6f, 0.25f, 1));
        var n = m.Node("Lawn");
        n.Mesh(grass).Box(new Vector3(0, 0.002f, 0), new Vector3(0.2f, 0.004f, 0.1f));
        // The darker slab is 0.003 wider on each side but only half as high, so it shows as a low
        // rim round the grass.
        n.Mesh(edge).Box(new Vector3(0, 0.001f, 0), new Vector3(0.206f, 0.002f, 0.106f));
        return m;
    }

    private static GltfModel Hole()
    {
        var m = new GltfModel();
        var soil = m.Material("Soil", new Vector4(0.35f, 0.22f, 0.12f, 1));
        var dark = m.Material("Dark", new Vector4(0.1f, 0.06f, 0.04f, 1));
        var n = m.Node("Hole");
        n.Mesh(soil).Frustum(Vector3.Zero, 0.028f, 0.024f, 0.005f, 24);
        // The hole is not a real opening but a dark disc on a mound of soil. Its radius of 0.021
        // against 0.024 at the top of the mound leaves a ring of soil in view.
        n.Mesh(dark).Cylinder(new Vector3(0, 0.0045f, 0), 0.021f, 0.001f, 24);
        return m;
    }

    /// <summary>
    /// Makes every head of both games from a skin colour and two choices: horns or round ears,
    /// smile or frown. The features are modelled on the +z side, and the half turn on the node then
    /// brings them round to face the reader.
    /// </summary>
    private static GltfModel Face(Vector4 skin, bool horns, bool smile)
    {
        var m = new GltfModel();
        var s = m.Material("Skin", skin);
        var white = m.Material("Eye", new Vector4(1, 1, 1, 1));
        var dark = m.Material("Pupil", new Vector4(0.1f, 0.08f, 0.1f, 1));
        var n = m.Node("Face");
        // Faces look towards the reader, who sits at the foot of the page.
        n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var body = n.Mesh(s);
        body.Ellipsoid(new Vector3(0, 0.022f, 0), new Vector3(0.022f, 0.024f, 0.02f));
        if (horns)
        {
            // The horns start at height 0.04, a little inside the skull at that distance from the
            // middle, so no gap shows beneath them.
            body.Cone(new Vector3(-0.012f, 0.04f, 0), 0.005f, 0.014f, 10);
            body.Cone(new Vector3(0.012f, 0.04f, 0), 0.005f, 0.014f, 10);
        }
        else
        {
            body.Ellipsoid(new Vector3(-0.017f, 0.042f, 0), new Vector3(0.007f, 0.008f, 0.004f));
            body.Ellipsoid(new Vector3(0.017f, 0.042f, 0), new Vector3(0.007f, 0.008f, 0.004f));
        }
        var eyes = n.Mesh(white);
        eyes.Ellipsoid(new Vector3(-0.008f, 0.028f, 0.017f), new Vector3(0.005f, 0.006f, 0.004f), 6, 8);
        eyes.Ellipsoid(new Vector3(0.008f, 0.028f, 0.017f), new Vector3(0.005f, 0.006f, 0.004f), 6, 8);
        // The mouth shares this dark mesh. Its five boxes are 0.0032 wide and 0.003 apart, so they
        // overlap into one strip. The height changes with the square of k: at the ends, 4 * 0.0006
        // = 0.0024 above the middle for a smile, or below it for a frown.
        var pupils = n.Mesh(dark);
        // The white of the eye ends at z 0.021, where the pupil is centred, so half of the pupil
        // stands out in front.
        pupils.Ellipsoid(new Vector3(-0.008f, 0.028f, 0.021f), new Vector3(0.0025f), 6, 8);
        pupils.Ellipsoid(new Vector3(0.008f, 0.028f, 0.021f), new Vector3(0.0025f), 6, 8);
        // A smile curves up at its ends; a frown down.
        for (var k = -2; k <= 2; k++)
            pupils.Box(new Vector3(k * 0.003f, 0.014f + (smile ? 1 : -1) * (k * k) * 0.0006f, 0.019f), new Vector3(0.0032f, 0.0018f, 0.002f));
        return m;
    }

    private static GltfModel Mole(int i) => Face(i % 2 == 0 ? new Vector4(0.62f, 0.42f, 0.28f, 1) : new Vector4(0.85f, 0.6f, 0.4f, 1), false, true);

    private static GltfModel GoodHead() => Face(new Vector4(0.35f, 0.8f, 0.45f, 1), false, true);

    private static GltfModel BadHead() => Face(new Vector4(0.92f, 0.22f, 0.26f, 1), true, false);

    private static GltfModel Mirokin() => Face(new Vector4(0.62f, 0.38f, 0.9f, 1), true, true);

    private static GltfModel HammerModel()
    {
        var m = new GltfModel();
        var wood = m.Material("Handle", new Vector4(0.75f, 0.5f, 0.25f, 1));
        var head = m.Material("HammerHead", new Vector4(0.95f, 0.3f, 0.3f, 1));
        var n = m.Node("Hammer");
        // About 29 degrees, turned so that the handle's end dips and the hammer's head is raised.
        n.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f);
        n.Mesh(wood).Box(new Vector3(0.02f, 0.02f, 0), new Vector3(0.05f, 0.007f, 0.007f));
        // The head ends at x 0.001 and the handle begins at -0.005, so the handle runs into the
        // head and the two look joined.
        n.Mesh(head).Box(new Vector3(-0.008f, 0.02f, 0), new Vector3(0.018f, 0.022f, 0.018f));
        return m;
    }

    private static GltfModel Cloud()
    {
        var m = new GltfModel();
        var grey = m.Material("Cloud", new Vector4(0.55f, 0.58f, 0.65f, 1));
        var n = m.Node("Cloud").Mesh(grey);
        // The cloud is centred on its origin, while the heads stand on theirs, so the position
        // given to a cloud is its middle.
        n.Ellipsoid(new Vector3(0, 0, 0), new Vector3(0.016f, 0.011f, 0.011f));
        n.Ellipsoid(new Vector3(-0.013f, -0.003f, 0), new Vector3(0.011f, 0.008f, 0.009f));
        n.Ellipsoid(new Vector3(0.013f, -0.003f, 0), new Vector3(0.011f, 0.008f, 0.009f));
        return m;
    }

    private static GltfModel Net()
    {
        var m = new GltfModel();
        var white = m.Material("Net", new Vector4(1, 1, 1, 1));
        var n = m.Node("Net").Mesh(white);
        // Each turn adds one upright and one crossbar, making a grid of five by five. At z 0.013
        // the bars clear the cloud, which is 0.011 deep from its middle.
        for (var k = -2; k <= 2; k++)
        {
            n.Box(new Vector3(k * 0.008f, 0, 0.013f), new Vector3(0.0012f, 0.032f, 0.0012f));
            n.Box(new Vector3(0, k * 0.007f, 0.013f), new Vector3(0.04f, 0.0012f, 0.0012f));
        }
        return m;
    }

    private static GltfModel Globe()
    {
        var m = new GltfModel();
        var sea = m.Material("Sea", new Vector4(0.25f, 0.5f, 0.95f, 1));
        var land = m.Material("Land", new Vector4(0.35f, 0.78f, 0.35f, 1));
        var n = m.Node("Globe");
        n.Mesh(sea).Ellipsoid(new Vector3(0, 0.02f, 0), new Vector3(0.02f));
        // The centres of the land pieces lie about 0.0175 from the middle of a ball of radius
        // 0.02, so only their outer parts break through the sea as low, rounded continents.
        var l = n.Mesh(land);
        l.Ellipsoid(new Vector3(0.008f, 0.03f, 0.012f), new Vector3(0.009f, 0.007f, 0.006f));
        l.Ellipsoid(new Vector3(-0.01f, 0.014f, 0.013f), new Vector3(0.007f, 0.009f, 0.006f));
        return m;
    }
}
