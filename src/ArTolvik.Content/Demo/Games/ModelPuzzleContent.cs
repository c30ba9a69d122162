/*
 * Fills a game slot with the nodes, components and settings of a three-level puzzle, from level
 * data held in code. Build has Table lay the ground and the first sounds, then walks the levels:
 * BuildPuzzle adds the pieces and their manager, and a level node and a selection button are wired
 * to them; the wheel, question, info and game components follow. The parts point at each other
 * through GameArt.Ref paths made of node names, so a renamed node needs its paths changed too.
 * Pieces have their origin at the centre of their underside, and stacking, colliders and locators
 * rest on that.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Art;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// The demo's model puzzle: three levels on the page, each a model of rigid pieces that stands assembled, bursts
/// and is put back together: a house (walls, roof, chimney), a leaning tower of floors that go on any free floor,
/// and a lighthouse. Each piece knows what it attaches to and where the next piece goes on it; the levels carry
/// their times and question pools; the wheel its six sectors; all with pictures and sounds.
/// </summary>
public sealed class ModelPuzzleContent : IGameContent
{
    public string Game => "ModelPuzzle";

    public string Version => "2";

    /// <summary>One piece: its model, its box, what it sits on (first) and needs, where the next piece goes on it.</summary>
    public sealed record Piece(string Name, GltfModel Model, Vector3 Size, string[] ConnectedTo, Vector3 Top, float TopTilt = 0f, bool Tower = false, bool RequiresAll = false);

    /// <summary>
    /// Name goes into node names, model and picture names and the switch in Preview, so it must be
    /// unique among the levels; Id and Index are only passed on to the level component. The
    /// questions come as two separate pools, one per language, and a correct answer is kept apart
    /// from its wrong ones.
    /// </summary>
    public sealed record Level(string Id, int Index, float MaxTime, string Name, Piece[] Pieces, (string Q, string A, string[] W)[] Italian, (string Q, string A, string[] W)[] English);

    /// <summary>
    /// The angles are in degrees and the sectors join without gap or overlap: six of 60 make the
    /// full 360. A row has one non-zero effect among Pieces, Time and Freeze, and the zeros leave
    /// the other two out.
    /// </summary>
    public static readonly (string Name, float Start, float End, int Pieces, float Time, float Freeze)[] Sectors =
    {
        ("+1", 0, 60, 1, 0, 0),
        ("-1", 60, 120, -1, 0, 0),
        ("FULL", 120, 180, 0, 1, 0),
        ("+2", 180, 240, 2, 0, 0),
        ("HALF", 240, 300, 0, -1, 0),
        ("ICE", 300, 360, 0, 0, 8),
    };

    /// <summary>
    /// The order here is the order of the buttons, and a button points back at the one before it,
    /// so keep it in step with the Index values 1, 2 and 3. A call builds all the meshes anew.
    /// </summary>
    public static Level[] Levels() => new[] { House(), Tower(), Lighthouse() };

    /// <summary>
    /// References may name nodes that are added further down: the wheel and the question both point
    /// at "Info" before it exists. What counts is that the names agree once the method ends.
    /// </summary>
    public void Build(GameSlot slot)
    {
        var game = slot.Slot;
        // Table has to come before the other sounds, because it creates the "Sounds" node they are
        // added to.
        var sounds = Table(slot);
        GameArt.Sound(slot, sounds, "StarGained", GameArt.Jingle((1046.5, 0.1), (1318.5, 0.12)));
        GameArt.Sound(slot, sounds, "PointGained", GameArt.Click(880));
        // The two beeps and two pauses last 0.05 + 0.45 + 0.05 + 0.45 = 1.0 together, so the
        // looped sound keeps an even beat of one beep per half.
        GameArt.Sound(slot, sounds, "TimeRunningOut", GameArt.Jingle((988, 0.05), (0, 0.45), (784, 0.05), (0, 0.45)), loop: true, volume: 0.6);
        GameArt.Sound(slot, sounds, "GameOver", GameArt.Jingle((392.0, 0.18), (329.63, 0.18), (261.63, 0.4)));
        GameArt.Sound(slot, sounds, "PuzzleCompleted", GameArt.Jingle((523.25, 0.1), (659.25, 0.1), (783.99, 0.1), (1046.5, 0.3)));
        GameArt.Sound(slot, sounds, "LevelCompleted", GameArt.Jingle((783.99, 0.12), (1046.5, 0.12), (1318.5, 0.12), (1568, 0.4)));
        GameArt.Sound(slot, sounds, "Music", GameArt.Tune(17), loop: true, volume: 0.45);
        // Even entries are ticks and odd ones have pitch 0 as gaps, giving 12 ticks in 24 × 0.06 =
        // 1.44. Ending on a gap keeps the rhythm even where the loop starts again.
        GameArt.Sound(slot, sounds, "WheelSound", GameArt.Jingle(Enumerable.Range(0, 24).Select(i => (i % 2 == 0 ? 1400.0 : 0.0, 0.06)).ToArray()), loop: true);
        GameArt.Sound(slot, sounds, "Bonus", GameArt.Jingle((587.33, 0.08), (783.99, 0.08), (1174.7, 0.2)));
        GameArt.Sound(slot, sounds, "Malus", GameArt.Jingle((311, 0.15), (233, 0.3)));
        GameArt.Sound(slot, sounds, "Recharge", GameArt.Jingle((880, 0.06), (1108.7, 0.06), (1318.5, 0.12)));
        GameArt.Sound(slot, sounds, "RightAnswer", GameArt.Jingle((659.25, 0.1), (830.6, 0.1), (987.77, 0.25)));
        GameArt.Sound(slot, sounds, "WrongAnswer", GameArt.Jingle((277, 0.2), (233, 0.35)));

        var levels = Levels();
        var buttons = new JsonArray();
        var selection = game.AddChild("LevelSelection");
        for (var l = 0; l < levels.Length; l++)
        {
            var level = levels[l];
            // The puzzle is built first because the level component below refers to it by name. It
            // hangs directly under the game node, so its bare name is its path.
            var puzzleNode = BuildPuzzle(slot, game, level);
            var levelNode = game.AddChild("Level_" + level.Name);
            levelNode.AddComponent("ModelPuzzleLevel")
                .Set("maxTime", level.MaxTime).Set("levelId", level.Id).Set("levelIndex", level.Index)
                .Set("questions", Questions(level.Italian)).Set("engQuestions", Questions(level.English))
                .Set("puzzle", GameArt.Ref(slot, puzzleNode.Name));
            var button = selection.AddChild("LevelButton_" + level.Name);
            var b = button.AddComponent("ModelPuzzleLevelButton")
                .Set("level", GameArt.Ref(slot, levelNode.Name))
                .Set("previewPicture", GameArt.Texture(slot, "Preview_" + level.Name, Preview(level.Name)));
            // The first level has no predecessor, so its button gets no such setting at all. For l
            // = 1 the path is "LevelSelection/LevelButton_House".
            if (l > 0) b.Set("PreviouslevelButton", GameArt.Ref(slot, "LevelSelection/LevelButton_" + levels[l - 1].Name));
            buttons.Add(GameArt.Ref(slot, "LevelSelection/" + button.Name));
        }
        // The manager is added after the loop, when the list of buttons is complete and in level
        // order.
        selection.AddComponent("ModelPuzzleLevelManager").Set("mainGame", GameArt.Ref(slot, "")).Set("buttons", buttons);

        var wheel = game.AddChild("Wheel");
        wheel.AddComponent("ModelPuzzleBonusWheel")
            .Set("infoManager", GameArt.Ref(slot, "Info"))
            .Set("modifiers", new JsonArray(Sectors.Select(s => (JsonNode)new JsonObject
            {
                // The JSON keys are the names the wheel's component is given, with their uneven
                // capitals; they have to stay exactly as that component expects them.
                ["modifierName"] = s.Name, ["startAngle"] = s.Start, ["endAngle"] = s.End,
                ["puzzlePieceModifier"] = s.Pieces, ["puzzletimeModifier"] = s.Time, ["freezeTimeAmount"] = s.Freeze,
            }).ToArray()))
            .Set("malusSound", GameArt.Ref(slot, "Sounds/Malus")).Set("bonusSound", GameArt.Ref(slot, "Sounds/Bonus"))
            .Set("wheelSound", GameArt.Ref(slot, "Sounds/WheelSound")).Set("bonusRechargeSound", GameArt.Ref(slot, "Sounds/Recharge"));

        var question = game.AddChild("Question");
        question.AddComponent("PuzzleGameQuestionManager")
            .Set("gameInfoPanel", GameArt.Ref(slot, "Info"))
            .Set("wrongAnswer", GameArt.Ref(slot, "Sounds/WrongAnswer")).Set("correctAnswer", GameArt.Ref(slot, "Sounds/RightAnswer"));

        var info = game.AddChild("Info");
        info.AddComponent("ModelPuzzleGameInfoManager")
            .Set("gameManager", GameArt.Ref(slot, "")).Set("questionWindow", GameArt.Ref(slot, "Question")).Set("bonusWheel", GameArt.Ref(slot, "Wheel"))
            .Set("starGained", GameArt.Ref(slot, "Sounds/StarGained")).Set("pointGained", GameArt.Ref(slot, "Sounds/PointGained"))
            .Set("timeRunningOut", GameArt.Ref(slot, "Sounds/TimeRunningOut")).Set("gameOver", GameArt.Ref(slot, "Sounds/GameOver"))
            .Set("puzzleCompleted", GameArt.Ref(slot, "Sounds/PuzzleCompleted")).Set("levelCompleted", GameArt.Ref(slot, "Sounds/LevelCompleted"))
            .Set("gameLoop", GameArt.Ref(slot, "Sounds/Music"));

        game.AddComponent("ModelPuzzleGame").Set("levelUi", GameArt.Ref(slot, "LevelSelection")).Set("gameInfoPanel", GameArt.Ref(slot, "Info"));
    }

    /// <summary>
    /// Turns one language's pool into JSON objects, in the order given; an empty pool gives an
    /// empty array. The correct answer is not mixed into the wrong ones, so the output alone sets
    /// no order in which the choices appear.
    /// </summary>
    private static JsonArray Questions((string Q, string A, string[] W)[] pool) =>
        new(pool.Select(q => (JsonNode)new JsonObject
        {
            ["question"] = q.Q, ["correctAnswer"] = q.A, ["wrongAnswers"] = new JsonArray(q.W.Select(w => (JsonNode)w).ToArray()),
        }).ToArray());

    /// <summary>
    /// What every puzzle page starts with: the ground the pieces land on and the "Sounds" of a piece bursting,
    /// placed and refused. Returns the sounds node, for the page's other sounds.
    /// </summary>
    internal static TemplateNode Table(GameSlot slot)
    {
        var game = slot.Slot;
        // A thick slab under the page's surface, since small fast pieces pass through thin ones.
        var ground = game.AddChild("Ground");
        // The slab is 0.2 thick and centred at -0.1, so its upper face lies exactly at y = 0,
        // where the base piece stands. Changing the thickness means moving the centre by half as
        // much.
        ground.Position = new Vector3(0, -0.1f, 0);
        ground.AddComponent("BoxCollider").Set("Size", new JsonArray(0.6, 0.2, 0.6));
        var sounds = game.AddChild("Sounds");
        // BuildPuzzle refers to these three sounds by path, so a page that uses it has to call
        // this method on the same slot and keep these names.
        GameArt.Sound(slot, sounds, "Explosion", GameArt.Jingle((196, 0.06), (147, 0.08), (110, 0.14)));
        GameArt.Sound(slot, sounds, "Correct", GameArt.Jingle((659.25, 0.08), (987.77, 0.14)));
        GameArt.Sound(slot, sounds, "WrongPlace", GameArt.Jingle((233, 0.12), (196, 0.18)));
        return sounds;
    }

    /// <summary>
    /// Builds one level's pieces, already stacked, and the manager that is given them. The pieces
    /// are taken in array order, which must therefore run from the bottom up. It needs exactly one
    /// piece with an empty ConnectedTo, and piece names must be unique within the level because
    /// they form the paths.
    /// </summary>
    internal static TemplateNode BuildPuzzle(GameSlot slot, TemplateNode game, Level level)
    {
        var puzzle = game.AddChild("Puzzle_" + level.Name);
        var pieceRefs = new JsonArray();
        string? basePath = null;
        // The running height of the stack. For the house the pieces start at 0, 0.008, 0.058 and
        // 0.075, each the sum of the Top.Y values before it; sideways offsets and tilts are left
        // to the "Top" locators.
        var y = 0f;
        foreach (var piece in level.Pieces)
        {
            var node = puzzle.AddChild(piece.Name);
            node.Position = new Vector3(0, y, 0);
            y += piece.Top.Y;
            node.AddChild("Model").AddComponent("ModelRenderer").Set("Model", GameArt.Model(slot, level.Name + "_" + piece.Name, piece.Model));
            // The box is raised by half its height because the piece's origin is on its underside;
            // centred on the origin, it would sink halfway into the piece below.
            node.AddComponent("BoxCollider").Set("Size", GameArt.Vec(piece.Size)).Set("Center", new JsonArray(0, piece.Size.Y / 2, 0));
            // An empty ConnectedTo is the sole sign of the base piece. It goes to the manager as
            // basePiece and stays out of the pieces list.
            var isBase = piece.ConnectedTo.Length == 0;
            // Small pieces have little inertia: the burst's torque would spin them for ever without a strong angular drag.
            node.AddComponent("Rigidbody").Set("IsKinematic", true).Set("Mass", 0.2).Set("AngularDrag", 30.0).Set("Drag", 4.0);
            // The locator is a child of the piece, so it follows when the piece moves or turns.
            // TopTilt is in degrees and is turned into radians for the rotation about Z.
            var top = node.AddChild("Top");
            top.Position = piece.Top;
            top.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, piece.TopTilt * MathF.PI / 180f);
            var particles = new JsonObject();
            // The field name serves three times: as the child node's name, as the key in the
            // particles object and as the end of the path. The colour arrays are created anew for
            // each piece, since a JsonNode can have only one parent.
            foreach (var (field, colour) in new[] { ("successParticles", new JsonArray(1.0, 0.85, 0.2, 1.0)), ("breakParticles", new JsonArray(0.85, 0.75, 0.6, 1.0)), ("wrongParticles", new JsonArray(1.0, 0.3, 0.3, 1.0)) })
            {
                var p = node.AddChild(field);
                p.Position = new Vector3(0, piece.Size.Y / 2, 0);
                // One burst emits about 80 × 0.35 = 28 particles, which stays under the limit of
                // 60. World space leaves the particles already in the air behind when the piece
                // moves on.
                p.AddComponent("ParticleSystem")
                    .Set("PlayOnAwake", false).Set("Looping", false).Set("Duration", 0.35).Set("RateOverTime", 80)
                    .Set("StartLifetimeMin", 0.4).Set("StartLifetimeMax", 0.8).Set("StartSpeedMin", 0.04).Set("StartSpeedMax", 0.1)
                    .Set("StartSizeMin", 0.003).Set("StartSizeMax", 0.007).Set("StartColor", colour)
                    .Set("GravityModifier", 0.1).Set("Shape", "Sphere").Set("Radius", 0.01).Set("SimulationSpace", "World").Set("MaxParticles", 60);
                particles[field] = GameArt.Ref(slot, puzzle.Name + "/" + piece.Name + "/" + field);
            }
            // Tower pieces get their own component type, and that type alone receives
            // requiresAllConnectionsToBeSet below. RequiresAll on a piece without Tower would have
            // no effect.
            var component = node.AddComponent(piece.Tower ? "PisaTowerPuzzlePiece" : "ModelPuzzlePiece")
                .Set("isBase", isBase)
                .Set("connectedTo", new JsonArray(piece.ConnectedTo.Select(c => (JsonNode)GameArt.Ref(slot, puzzle.Name + "/" + c)).ToArray()))
                .Set("outwardConnectionLocator", GameArt.Ref(slot, puzzle.Name + "/" + piece.Name + "/Top"))
                .Set("particles", particles);
            if (piece.Tower) component.Set("requiresAllConnectionsToBeSet", piece.RequiresAll);
            var path = GameArt.Ref(slot, puzzle.Name + "/" + piece.Name);
            if (isBase) basePath = puzzle.Name + "/" + piece.Name;
            else pieceRefs.Add(path);
        }
        puzzle.AddComponent("ModelPuzzleManager")
            .Set("pieces", pieceRefs)
            .Set("basePiece", GameArt.Ref(slot, basePath!))
            .Set("explosionForce", 0.09).Set("upExplosionForce", 1.8)
            .Set("positionSpeed", 3.0).Set("rotationSpeed", 240.0)
            .Set("explosionSound", GameArt.Ref(slot, "Sounds/Explosion"))
            .Set("correctPlacement", GameArt.Ref(slot, "Sounds/Correct"))
            .Set("wrongPlacement", GameArt.Ref(slot, "Sounds/WrongPlace"));
        return puzzle;
    }

    /// <summary>
    /// Gives each piece a model of its own with one named node, and runs the build function at
    /// once, so loop variables it uses still have their current values.
    /// </summary>
    internal static GltfModel Mesh(string name, Action<GltfModel, GltfNode> build)
    {
        var m = new GltfModel();
        build(m, m.Node(name));
        return m;
    }

    /// <summary>
    /// The questions ask about what the meshes show, such as the red roof and the two windows, so a
    /// change to a colour or a count has to be carried into both languages and into Preview.
    /// </summary>
    private static Level House()
    {
        var lawn = Mesh("Lawn", (m, n) => n.Mesh(m.Material("Grass", GameArt.Colour(110, 190, 90))).Box(new Vector3(0, 0.004f, 0), new Vector3(0.13f, 0.008f, 0.11f)));
        var walls = Mesh("Walls", (m, n) =>
        {
            n.Mesh(m.Material("Plaster", GameArt.Colour(250, 226, 170))).Box(new Vector3(0, 0.025f, 0), new Vector3(0.09f, 0.05f, 0.07f));
            var wood = n.Mesh(m.Material("Door", GameArt.Colour(140, 80, 40)));
            // The wall's front face is at z = -0.035. The door, 0.002 thick and centred at
            // -0.0355, reaches from -0.0345 to -0.0365, so it stands out from the wall instead of
            // sharing its plane, which would flicker. The windows do the same.
            wood.Box(new Vector3(0, 0.014f, -0.0355f), new Vector3(0.016f, 0.028f, 0.002f));
            var glass = n.Mesh(m.Material("Window", GameArt.Colour(120, 190, 250)));
            glass.Box(new Vector3(-0.027f, 0.032f, -0.0355f), new Vector3(0.016f, 0.014f, 0.002f));
            glass.Box(new Vector3(0.027f, 0.032f, -0.0355f), new Vector3(0.016f, 0.014f, 0.002f));
        });
        // The slope falls from 0.036 at the ridge to 0 at x = 0.05, so at x = 0.026 it is 0.036 ×
        // 0.48, about 0.017 high. That is the roof's box height and the chimney's place below; a
        // new roof shape means working both out again.
        var roof = Mesh("Roof", (m, n) => n.Mesh(m.Material("Tiles", GameArt.Colour(215, 70, 55))).Prism(Vector3.Zero, 0.1f, 0.082f, 0.036f));
        var chimney = Mesh("Chimney", (m, n) => n.Mesh(m.Material("Brick", GameArt.Colour(160, 60, 50))).Box(new Vector3(0, 0.014f, 0), new Vector3(0.012f, 0.028f, 0.012f)));
        return new Level("casa", 1, 90f, "House", new[]
        {
            new Piece("Base", lawn, new Vector3(0.13f, 0.008f, 0.11f), Array.Empty<string>(), new Vector3(0, 0.008f, 0)),
            new Piece("Walls", walls, new Vector3(0.09f, 0.05f, 0.07f), new[] { "Base" }, new Vector3(0, 0.05f, 0)),
            // The roof's box ends where the chimney stands on the slope, so the two never start inside each other.
            new Piece("Roof", roof, new Vector3(0.1f, 0.017f, 0.082f), new[] { "Walls" }, new Vector3(0.026f, 0.017f, 0)),
            new Piece("Chimney", chimney, new Vector3(0.012f, 0.028f, 0.012f), new[] { "Roof", "Walls" }, new Vector3(0, 0.028f, 0)),
        },
        new[]
        {
            ("Di che colore è il tetto della casa?", "Rosso", new[] { "Blu", "Verde", "Giallo" }),
            ("Da dove esce il fumo?", "Dal camino", new[] { "Dalla porta", "Dalla finestra", "Dal prato" }),
            ("Quante finestre ha la casa?", "Due", new[] { "Una", "Tre", "Quattro" }),
        },
        new[]
        {
            ("What colour is the roof of the house?", "Red", new[] { "Blue", "Green", "Yellow" }),
            ("Where does the smoke come out?", "The chimney", new[] { "The door", "The window", "The lawn" }),
            ("How many windows does the house have?", "Two", new[] { "One", "Three", "Four" }),
        });
    }

    private static Level Tower()
    {
        // Only the node name depends on k, so the floors look alike and can trade places.
        GltfModel Floor(int k) => Mesh("Floor" + k, (m, n) =>
        {
            n.Mesh(m.Material("Marble", GameArt.Colour(245, 240, 228))).Cylinder(Vector3.Zero, 0.026f, 0.02f, 24);
            var arches = n.Mesh(m.Material("Arches", GameArt.Colour(200, 190, 170)));
            for (var i = 0; i < 8; i++)
            {
                // Eight posts stand 45 degrees apart on a circle of radius 0.027, just outside the
                // drum's 0.026, so they show as ribs. The boxes themselves are not turned to face
                // outwards.
                var a = i * MathF.Tau / 8;
                arches.Box(new Vector3(MathF.Cos(a) * 0.027f, 0.01f, MathF.Sin(a) * 0.027f), new Vector3(0.004f, 0.02f, 0.004f));
            }
        });
        var plinth = Mesh("Plinth", (m, n) => n.Mesh(m.Material("Stone", GameArt.Colour(170, 170, 180))).Cylinder(Vector3.Zero, 0.036f, 0.01f, 24));
        var bell = Mesh("Bell", (m, n) =>
        {
            n.Mesh(m.Material("Marble", GameArt.Colour(245, 240, 228))).Cylinder(Vector3.Zero, 0.018f, 0.016f, 20);
            // The dome starts at 0.016, where the drum ends, and adds another 0.016; the sum 0.032
            // is the height given for the "Bells" piece.
            n.Mesh(m.Material("Dome", GameArt.Colour(240, 190, 60))).Cone(new Vector3(0, 0.016f, 0), 0.02f, 0.016f, 20);
        });
        var floors = new[] { "Floor1", "Floor2", "Floor3", "Floor4" };
        var pieces = new List<Piece> { new("Base", plinth, new Vector3(0.072f, 0.01f, 0.072f), Array.Empty<string>(), new Vector3(0, 0.01f, 0)) };
        // The filter inside uses k, and ToArray runs it before k moves on. For k = 1 the places
        // are Base, Floor1, Floor3 and Floor4: a floor never lists itself. The small lean of each
        // top adds up along the stack, 4 × 1.2 = 4.8 degrees after four floors.
        for (var k = 0; k < floors.Length; k++)
        {
            // A floor goes on any free floor (or the plinth) that is in place: the list names every place it may take.
            var places = new[] { "Base" }.Concat(floors.Where(f => f != floors[k])).ToArray();
            pieces.Add(new Piece(floors[k], Floor(k), new Vector3(0.052f, 0.02f, 0.052f), places, new Vector3(0.0006f, 0.02f, 0), TopTilt: 1.2f, Tower: true));
        }
        // The top lists the four floors but not the plinth, and RequiresAll asks for all of them,
        // so it is the last piece to go on.
        pieces.Add(new Piece("Bells", bell, new Vector3(0.04f, 0.032f, 0.04f), floors, new Vector3(0, 0.032f, 0), Tower: true, RequiresAll: true));
        return new Level("torre", 2, 120f, "Tower", pieces.ToArray(),
            new[]
            {
                ("Quanti piani ha la torre senza la cima?", "Quattro", new[] { "Due", "Tre", "Cinque" }),
                ("Che cosa c'è in cima alla torre?", "Le campane", new[] { "Un camino", "Una lanterna", "Un albero" }),
                ("Come sta la torre?", "Pende un po'", new[] { "È storta del tutto", "È sdraiata", "Gira su se stessa" }),
            },
            new[]
            {
                ("How many floors does the tower have below the top?", "Four", new[] { "Two", "Three", "Five" }),
                ("What is at the top of the tower?", "The bells", new[] { "A chimney", "A lantern", "A tree" }),
                ("How does the tower stand?", "It leans a little", new[] { "It lies flat", "It is upside down", "It spins round" }),
            });
    }

    /// <summary>
    /// A plain stack in which each piece rests on the one before. The cap also names the body
    /// besides the lamp. The heights 0.012, 0.06, 0.005, 0.018 and 0.018 appear both in the meshes
    /// and in the pieces, and must be changed together.
    /// </summary>
    private static Level Lighthouse()
    {
        var rock = Mesh("Rock", (m, n) => n.Mesh(m.Material("Rock", GameArt.Colour(120, 110, 100))).Cylinder(Vector3.Zero, 0.045f, 0.012f, 10));
        var body = Mesh("Body", (m, n) =>
        {
            n.Mesh(m.Material("White", GameArt.Colour(250, 250, 250))).Frustum(Vector3.Zero, 0.022f, 0.016f, 0.06f, 20);
            n.Mesh(m.Material("Stripe", GameArt.Colour(225, 45, 50))).Frustum(new Vector3(0, 0.02f, 0), 0.0195f, 0.0175f, 0.02f, 20);
        });
        var gallery = Mesh("Gallery", (m, n) => n.Mesh(m.Material("Iron", GameArt.Colour(60, 60, 80))).Cylinder(Vector3.Zero, 0.024f, 0.005f, 20));
        var lamp = Mesh("Lamp", (m, n) => n.Mesh(m.Material("Light", GameArt.Colour(255, 230, 110))).Cylinder(Vector3.Zero, 0.013f, 0.018f, 16));
        var cap = Mesh("Cap", (m, n) => n.Mesh(m.Material("Roof", GameArt.Colour(225, 45, 50))).Cone(Vector3.Zero, 0.017f, 0.018f, 16));
        return new Level("faro", 3, 100f, "Lighthouse", new[]
        {
            new Piece("Base", rock, new Vector3(0.09f, 0.012f, 0.09f), Array.Empty<string>(), new Vector3(0, 0.012f, 0)),
            new Piece("Body", body, new Vector3(0.044f, 0.06f, 0.044f), new[] { "Base" }, new Vector3(0, 0.06f, 0)),
            new Piece("Gallery", gallery, new Vector3(0.048f, 0.005f, 0.048f), new[] { "Body" }, new Vector3(0, 0.005f, 0)),
            new Piece("Lamp", lamp, new Vector3(0.026f, 0.018f, 0.026f), new[] { "Gallery" }, new Vector3(0, 0.018f, 0)),
            new Piece("Cap", cap, new Vector3(0.034f, 0.018f, 0.034f), new[] { "Lamp", "Body" }, new Vector3(0, 0.018f, 0)),
        },
        new[]
        {
            ("A che cosa serve il faro?", "A guidare le navi", new[] { "A cuocere il pane", "A far dormire", "A contare le stelle" }),
            ("Di che colore è la striscia del faro?", "Rossa", new[] { "Verde", "Viola", "Nera" }),
            ("Dove sta il faro?", "Su uno scoglio", new[] { "In un bosco", "Su una nuvola", "In cantina" }),
        },
        new[]
        {
            ("What is a lighthouse for?", "Guiding ships", new[] { "Baking bread", "Putting people to sleep", "Counting stars" }),
            ("What colour is the lighthouse's stripe?", "Red", new[] { "Green", "Purple", "Black" }),
            ("Where does the lighthouse stand?", "On a rock", new[] { "In a forest", "On a cloud", "In a cellar" }),
        });
    }

    /// <summary>A level's picture for the selection screen: its model in a few flat shapes on a sky card.</summary>
    private static byte[] Preview(string level)
    {
        // Coordinates are pixels with y growing downwards, and later shapes paint over earlier
        // ones, so the order of the calls decides what is in front.
        var c = new Canvas(240, 150, new Rgba(190, 225, 250));
        c.FillRect(0, 120, 240, 30, new Rgba(110, 190, 90));
        switch (level)
        {
            case "House":
                c.FillRect(80, 70, 80, 50, new Rgba(250, 226, 170));
                c.FillPolygon(new[] { (70.0, 72.0), (120.0, 30.0), (170.0, 72.0) }, new Rgba(215, 70, 55));
                // The roof's edge lies at y = 46.8 for x = 140 and 55.2 for x = 150, so a chimney
                // reaching down to 60 leaves no gap above the slope.
                c.FillRect(140, 34, 10, 26, new Rgba(160, 60, 50));
                c.FillRect(112, 92, 16, 28, new Rgba(140, 80, 40));
                break;
            case "Tower":
                // Floors are 19 high at steps of 20, which leaves a line of sky between them, and
                // each is shifted 2 to the right for the lean. The highest starts at y = 40, where
                // the bell drum drawn below ends (22 + 18).
                for (var k = 0; k < 4; k++) c.FillRect(100 + k * 2, 100 - k * 20, 40, 19, new Rgba(245, 240, 228));
                c.FillPolygon(new[] { (108.0, 22.0), (122.0, 6.0), (136.0, 22.0) }, new Rgba(240, 190, 60));
                c.FillRect(110, 22, 24, 0 + 18, new Rgba(230, 225, 210));
                break;
            // A level name without a case of its own also gets the lighthouse picture, so a new
            // level needs a case here.
            default:
                // Covers exactly the strip of grass painted before the switch, turning it into
                // sea.
                c.FillRect(0, 120, 240, 30, new Rgba(60, 120, 200));
                c.FillRect(85, 112, 70, 10, new Rgba(120, 110, 100));
                c.FillPolygon(new[] { (104.0, 112.0), (110.0, 50.0), (130.0, 50.0), (136.0, 112.0) }, new Rgba(250, 250, 250));
                // The tower narrows upwards, from about 27.7 wide at y = 90 to 25 at y = 76, so a
                // stripe 28 wide spans it at both ends.
                c.FillRect(106, 76, 28, 14, new Rgba(225, 45, 50));
                c.FillRect(110, 36, 20, 14, new Rgba(255, 230, 110));
                c.FillPolygon(new[] { (106.0, 36.0), (120.0, 20.0), (134.0, 36.0) }, new Rgba(225, 45, 50));
                break;
        }
        return ImageEncoding.Png(c);
    }
}
