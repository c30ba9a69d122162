/*
 * Lays out the Tabula game in a slot: Build adds the board, nodes, balls, sounds and overlay as
 * template nodes and hands their models, sounds and pictures to GameArt. Rules holds the shape of
 * the game, and NodePosition turns a node number into a place; Build and BoardModel both use it,
 * so the painted spots, the colliders and the balls' start places agree. Components name one
 * another by paths such as "Board/Node3" and by tags, so a node's name and the references to it
 * have to change together.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Art;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// The demo's Tabula game: a round wooden board in the middle of the page, eight nodes on a ring and one in
/// the middle joined by its lines, three blue balls for player 0 and three red ones for player 1, with the
/// overlay's pictures in Italian and English, clicks, jingles and a little tune.
/// </summary>
public sealed class TabulaContent : IGameContent
{
    /// <summary>
    /// Neighbouring ring nodes stand 2 × 0.056 × sin 22.5°, about 0.043, apart, so the node
    /// colliders of radius 0.014 in Build do not overlap. A ball on the ring ends at 0.056 + 0.0105
    /// = 0.0665, still inside the 0.07 of the wood.
    /// </summary>
    public const float NodeRadius = 0.056f;
    public const float BoardRadius = 0.07f;
    public const float BoardThickness = 0.006f;
    public const float BallRadius = 0.0105f;
    public static readonly Vector3 BoardCentre = new(0, 0, -0.01f);
    /// <summary>The round board: eight ring nodes each joined to its neighbours and the centre (8), the diameters as lines.</summary>
    public static class Rules
    {
        public const int NodeCount = 9;
        public const int BallsPerPlayer = 3;
        /// <summary>
        /// The two start lists share no node and leave 2, 6 and 8 empty. Each needs at least
        /// BallsPerPlayer entries, because Build indexes it up to that count.
        /// </summary>
        public static readonly int[] Player0Start = { 1, 4, 7 };
        public static readonly int[] Player1Start = { 0, 3, 5 };
        /// <summary>
        /// Joins a node to the one opposite through the centre: i = 1 gives 1, 8, 5. Since i + 4 is
        /// not wrapped, i must stop at 3 to remain on the ring.
        /// </summary>
        public static readonly int[][] CentralWinLines = Enumerable.Range(0, 4).Select(i => new[] { i, 8, i + 4 }).ToArray();
        public static readonly bool[] Central = Enumerable.Range(0, NodeCount).Select(i => i == 8).ToArray();
        /// <summary>
        /// Adding 7 steps back by one without a negative remainder: node 0 gets 1, 7, 8 and node 7
        /// gets 0, 6, 8. The centre lists the whole ring, so each link is recorded from both ends.
        /// </summary>
        public static readonly int[][] Connections = Enumerable.Range(0, NodeCount)
            .Select(k => k == 8 ? Enumerable.Range(0, 8).ToArray() : new[] { (k + 1) % 8, (k + 7) % 8, 8 }).ToArray();
    }

    public string Game => "Tabula";

    public string Version => "4";

    /// <summary>Node k of the ring sits at 45k degrees clockwise from the far edge of the page; node 8 is the centre.</summary>
    public static Vector3 NodePosition(int k)
    {
        // The centre has to be caught first, since 8 × 45° is a full turn and would land on node
        // 0.
        if (k == 8) return Vector3.Zero;
        var a = k * MathF.PI / 4;
        // For k = 0 this gives (0, 0, -0.056), for k = 2 it gives (0.056, 0, 0). The height stays
        // zero, and callers add the board's thickness.
        return new Vector3(MathF.Sin(a) * NodeRadius, 0, -MathF.Cos(a) * NodeRadius);
    }


    public void Build(GameSlot slot)
    {
        var game = slot.Slot;
        var board = game.AddChild("Board");
        board.Position = BoardCentre;
        board.AddChild("Wood").AddComponent("ModelRenderer").Set("Model", GameArt.Model(slot, "Board", BoardModel()));

        // A thin collider lying 0.006 + 0.008 = 0.014 above the board's base and reaching 0.15
        // each way, well past the disc. Its tag must equal the movingPlaneTag given to the manager
        // below.
        var plane = board.AddChild("MovingPlane");
        plane.Tag = "TabulaPlane";
        plane.Position = new Vector3(0, BoardThickness + 0.008f, 0);
        plane.AddComponent("BoxCollider").Set("Size", new JsonArray(0.3, 0.001, 0.3));

        var nodes = new JsonArray();
        for (var k = 0; k < Rules.NodeCount; k++)
        {
            // These nodes carry no model: the visible spots belong to BoardModel, which puts them
            // at the same positions. The tag must equal the manager's nodeTag.
            var node = board.AddChild("Node" + k);
            node.Tag = "TabulaNode";
            node.Position = NodePosition(k) + new Vector3(0, BoardThickness, 0);
            node.AddComponent("SphereCollider").Set("Radius", 0.014);
            // Node 0 already refers to nodes 1, 7 and 8, which later rounds of the loop add, so
            // the link rests on the path and the names must stay "Node" + k.
            node.AddComponent("TabulaNode").Set("isCentralNode", Rules.Central[k])
                .Set("connections", new JsonArray(Rules.Connections[k].Select(c => (JsonNode)GameArt.Ref(slot, "Board/Node" + c)).ToArray()));
            nodes.Add(GameArt.Ref(slot, "Board/Node" + k));
        }

        // The names given to these children are the ends of the "Sounds/..." paths used further
        // down, for example Click0 in the balls' moveSound0 and Win in the manager's winSound.
        var sounds = game.AddChild("Sounds");
        GameArt.Sound(slot, sounds, "Music", GameArt.Tune(14), loop: true, volume: 0.5);
        GameArt.Sound(slot, sounds, "Win", GameArt.Jingle((523.25, 0.12), (659.25, 0.12), (783.99, 0.12), (1046.5, 0.35)));
        GameArt.Sound(slot, sounds, "GameOver", GameArt.Jingle((392.0, 0.18), (329.63, 0.18), (261.63, 0.4)));
        GameArt.Sound(slot, sounds, "Click0", GameArt.Click(660));
        GameArt.Sound(slot, sounds, "Click1", GameArt.Click(740));
        GameArt.Sound(slot, sounds, "Pick", GameArt.Click(520));
        GameArt.Sound(slot, sounds, "Pass", GameArt.Jingle((440, 0.1), (330, 0.2)));
        GameArt.Sound(slot, sounds, "Arrow", GameArt.Jingle((880, 0.05), (1175, 0.08)));
        GameArt.Sound(slot, sounds, "Point", GameArt.Jingle((587.33, 0.1), (880, 0.2)));

        // The player number p indexes the models, reference lists, start nodes and particle
        // colours alike, so their order must match: player 0 is blue in the first entry of each.
        var ballModels = new[]
        {
            GameArt.Model(slot, "BallBlue", BallModel(GameArt.Colour(40, 120, 240))),
            GameArt.Model(slot, "BallRed", BallModel(GameArt.Colour(235, 60, 70))),
        };
        var balls = new[] { new JsonArray(), new JsonArray() };
        var starts = new[] { Rules.Player0Start, Rules.Player1Start };
        var particleColours = new[] { new JsonArray(0.5, 0.8, 1.0, 1.0), new JsonArray(1.0, 0.75, 0.3, 1.0) };
        for (var p = 0; p < 2; p++)
        {
            for (var i = 0; i < Rules.BallsPerPlayer; i++)
            {
                var name = $"Ball{p}_{i}";
                var ball = board.AddChild(name);
                // Ball1_2 takes Player1Start[2], which is node 5. The board's thickness is enough
                // as height because the ball model has its lowest point at its own origin.
                ball.Position = NodePosition(starts[p][i]) + new Vector3(0, BoardThickness, 0);
                ball.AddChild("Model").AddComponent("ModelRenderer").Set("Model", ballModels[p]);
                var win = ball.AddChild("Win");
                // Raises the burst from the ball's foot to its middle.
                win.Position = new Vector3(0, BallRadius, 0);
                // At 90 a second for 0.5 seconds a burst makes about 45 particles, below the limit
                // of 120.
                win.AddComponent("ParticleSystem")
                    .Set("PlayOnAwake", false).Set("Looping", false).Set("Duration", 0.5).Set("RateOverTime", 90)
                    .Set("StartLifetimeMin", 0.5).Set("StartLifetimeMax", 0.9).Set("StartSpeedMin", 0.05).Set("StartSpeedMax", 0.12)
                    .Set("StartSizeMin", 0.004).Set("StartSizeMax", 0.008).Set("StartColor", particleColours[p])
                    .Set("GravityModifier", 0.15).Set("Shape", "Sphere").Set("Radius", 0.006).Set("SimulationSpace", "World")
                    .Set("MaxParticles", 120);
                ball.AddComponent("TabulaBall")
                    .Set("winParticles", GameArt.Ref(slot, "Board/" + name + "/Win"))
                    .Set("moveSound0", GameArt.Ref(slot, "Sounds/Click0"))
                    .Set("moveSound1", GameArt.Ref(slot, "Sounds/Click1"))
                    .Set("hopTangent", 0.12);
                balls[p].Add(GameArt.Ref(slot, "Board/" + name));
            }
        }

        var overlay = game.AddChild("Overlay");
        var ui = overlay.AddComponent("MainGameUIManager")
            .Set("gameManager", GameArt.Ref(slot, ""))
            .Set("arrowSound", GameArt.Ref(slot, "Sounds/Arrow"))
            .Set("pointSound", GameArt.Ref(slot, "Sounds/Point"));
        // Labels are filled with ink and outlined in white; the winner messages swap the two.
        var ink = new Rgba(30, 34, 60);
        var white = Rgba.White;
        Picture(slot, ui, "itScoreSprite", "PUNTEGGIO", ink, white);
        Picture(slot, ui, "enScoreSprite", "SCORE", ink, white);
        Picture(slot, ui, "itaDifficultySprite", "DIFFICOLTA", ink, white);
        Picture(slot, ui, "enDifficultySprite", "DIFFICULTY", ink, white);
        Picture(slot, ui, "playerSelectionIT", "GIOCATORI", ink, white);
        Picture(slot, ui, "playerSelectionEN", "PLAYERS", ink, white);
        Picture(slot, ui, "player1WinItaSprite", "VINCE IL GIOCATORE 1!", white, ink);
        Picture(slot, ui, "player2WinItaSprite", "VINCE IL GIOCATORE 2!", white, ink);
        Picture(slot, ui, "player1WinEnSprite", "PLAYER 1 WINS!", white, ink);
        Picture(slot, ui, "player2WinEnSprite", "PLAYER 2 WINS!", white, ink);

        // Turns each centre line into an object with three node references, so the first one holds
        // nodes 0, 8 and 4.
        var centralLines = new JsonArray();
        foreach (var line in Rules.CentralWinLines)
            centralLines.Add(new JsonObject { ["winConnections"] = new JsonArray(line.Select(k => (JsonNode)GameArt.Ref(slot, "Board/Node" + k)).ToArray()) });
        // Comes after the loops because the node and ball lists are complete only then. The
        // manager sits on the slot's own node and its uiManager points at Overlay.
        game.AddComponent("TabulaGameManager")
            .Set("nodes", nodes)
            .Set("ballsPlayer0", balls[0])
            .Set("ballsPlayer1", balls[1])
            .Set("nodeTag", "TabulaNode")
            .Set("movingPlaneTag", "TabulaPlane")
            .Set("uiManager", GameArt.Ref(slot, "Overlay"))
            .Set("Player0StartNodes", new JsonArray(Rules.Player0Start.Select(k => (JsonNode)GameArt.Ref(slot, "Board/Node" + k)).ToArray()))
            .Set("Player1StartNodes", new JsonArray(Rules.Player1Start.Select(k => (JsonNode)GameArt.Ref(slot, "Board/Node" + k)).ToArray()))
            .Set("centralNodeWinConnections", centralLines)
            .Set("gameLoop", GameArt.Ref(slot, "Sounds/Music"))
            .Set("winSound", GameArt.Ref(slot, "Sounds/Win"))
            .Set("gameOver", GameArt.Ref(slot, "Sounds/GameOver"))
            .Set("pickSound", GameArt.Ref(slot, "Sounds/Pick"))
            .Set("passSound", GameArt.Ref(slot, "Sounds/Pass"));
    }

    /// <summary>
    /// The field name serves twice, as the picture's name for GameArt and as the overlay field that
    /// receives the result.
    /// </summary>
    private static void Picture(GameSlot slot, TemplateComponent ui, string field, string text, Rgba fill, Rgba outline) =>
        ui.Set(field, GameArt.Texture(slot, field, GameArt.WordPicture(text, fill, outline)));

    /// <summary>A wooden disc with a cream ring and four diameters, and a spot under every node.</summary>
    public static GltfModel BoardModel()
    {
        var m = new GltfModel();
        var wood = m.Material("Wood", GameArt.Colour(196, 132, 72));
        var rim = m.Material("Rim", GameArt.Colour(150, 92, 44));
        var line = m.Material("Line", GameArt.Colour(255, 244, 214));
        var spot = m.Material("Spot", GameArt.Colour(255, 214, 90));
        var root = m.Node("Board");
        // The rim is 0.004 wider than the wood but only 0.0048 high against 0.006, so it shows as
        // a lower step and leaves the top of the wood uncovered.
        root.Mesh(rim).Cylinder(Vector3.Zero, BoardRadius + 0.004f, BoardThickness * 0.8f, 48);
        root.Mesh(wood).Cylinder(Vector3.Zero, BoardRadius, BoardThickness, 48);
        // Lifts the lines slightly off the wood; at equal height the two surfaces would flicker
        // through each other.
        var top = BoardThickness + 0.0004f;
        var lines = root.Mesh(line);
        const float half = 0.0018f;
        for (var i = 0; i < 48; i++)
        {
            float a0 = i * MathF.Tau / 48, a1 = (i + 1) * MathF.Tau / 48;
            Vector3 P(float a, float r) => new(MathF.Sin(a) * r, top, -MathF.Cos(a) * r);
            // One of 48 strips of 7.5° that make up the ring, 0.0036 wide. The corners run
            // counter-clockwise seen from above, which makes the upper side the front face.
            lines.Quad(P(a0, NodeRadius + half), P(a0, NodeRadius - half), P(a1, NodeRadius - half), P(a1, NodeRadius + half));
        }
        for (var i = 0; i < 4; i++)
        {
            var a = NodePosition(i) + new Vector3(0, top, 0);
            var b = NodePosition(i + 4) + new Vector3(0, top, 0);
            // The cross product with the up axis gives a level direction square to the diameter,
            // scaled to half the line's width. The quad below keeps the same winding as the ring
            // strips.
            var side = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitY)) * half;
            lines.Quad(a + side, b + side, b - side, a - side);
        }
        var spots = root.Mesh(spot);
        // The spots end at 0.0072, above the lines at 0.0064, so they cover the places where lines
        // meet.
        for (var k = 0; k < Rules.NodeCount; k++) spots.Cylinder(NodePosition(k) + new Vector3(0, BoardThickness, 0), 0.0085f, 0.0012f, 20);
        return m;
    }

    /// <summary>A glossy ball standing on its lowest point, so it sits on the node it is put on.</summary>
    public static GltfModel BallModel(Vector4 colour)
    {
        var m = new GltfModel();
        var paint = m.Material("Ball", colour);
        var shine = m.Material("Shine", new Vector4(1, 1, 1, 1));
        var root = m.Node("Ball");
        // Putting the centre one radius up brings the lowest point to y = 0, which Build relies on
        // when it places the balls.
        root.Mesh(paint).Ellipsoid(new Vector3(0, BallRadius, 0), new Vector3(BallRadius), 12, 20);
        root.Mesh(shine).Ellipsoid(new Vector3(-BallRadius * 0.35f, BallRadius * 1.55f, -BallRadius * 0.35f), new Vector3(BallRadius * 0.22f), 6, 10);
        return m;
    }
}
