using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// The pyramid of the Egyptian tale: a sand plot and stone tiers, each narrower than the one below, with a golden
/// cap, built as a model puzzle. The tiers are generated, so each one sits on the tier below it and only goes back
/// once that tier is in place.
/// </summary>
public sealed class PyramidContent : IGameContent
{
    public string Game => "Pyramid";

    public string Version => "2";

    public const int Tiers = 4;

    /// <summary>The pieces from the base up: the plot, <see cref="Tiers"/> stone tiers and the cap.</summary>
    public static ModelPuzzleContent.Piece[] Pieces()
    {
        const float tierHeight = 0.016f;
        var pieces = new List<ModelPuzzleContent.Piece>();
        var plot = ModelPuzzleContent.Mesh("Plot", (m, n) => n.Mesh(m.Material("Sand", GameArt.Colour(236, 204, 130))).Box(new Vector3(0, 0.003f, 0), new Vector3(0.15f, 0.006f, 0.15f)));
        pieces.Add(new ModelPuzzleContent.Piece("Plot", plot, new Vector3(0.15f, 0.006f, 0.15f), Array.Empty<string>(), new Vector3(0, 0.006f, 0)));
        var below = "Plot";
        for (var t = 0; t < Tiers; t++)
        {
            var width = 0.12f - t * 0.024f;
            // Alternate light and dark stone so the tiers read apart from the camera's distance.
            var stone = t % 2 == 0 ? GameArt.Colour(214, 168, 92) : GameArt.Colour(190, 140, 70);
            var name = "Tier" + (t + 1);
            var model = ModelPuzzleContent.Mesh(name, (m, n) => n.Mesh(m.Material("Stone" + (t % 2), stone)).Box(new Vector3(0, tierHeight / 2, 0), new Vector3(width, tierHeight, width)));
            pieces.Add(new ModelPuzzleContent.Piece(name, model, new Vector3(width, tierHeight, width), new[] { below }, new Vector3(0, tierHeight, 0)));
            below = name;
        }
        const float capWidth = 0.03f, capHeight = 0.022f;
        var cap = ModelPuzzleContent.Mesh("Cap", (m, n) => Point(n.Mesh(m.Material("Gold", GameArt.Colour(255, 205, 40))), capWidth / 2, capHeight));
        pieces.Add(new ModelPuzzleContent.Piece("Cap", cap, new Vector3(capWidth, capHeight, capWidth), new[] { below }, new Vector3(0, capHeight, 0)));
        return pieces.ToArray();
    }

    /// <summary>A square pyramid standing on its base centre.</summary>
    private static void Point(MeshBuilder mesh, float w, float h)
    {
        Vector3 a = new(-w, 0, w), b = new(w, 0, w), c = new(w, 0, -w), e = new(-w, 0, -w), apex = new(0, h, 0);
        mesh.Triangle(a, b, apex).Triangle(b, c, apex).Triangle(c, e, apex).Triangle(e, a, apex).Quad(e, c, b, a);
    }

    public void Build(GameSlot slot)
    {
        var game = slot.Slot;
        var sounds = ModelPuzzleContent.Table(slot);
        GameArt.Sound(slot, sounds, "Won", GameArt.Jingle((523.25, 0.1), (659.25, 0.1), (783.99, 0.1), (1046.5, 0.3)));
        var level = new ModelPuzzleContent.Level("piramide", 1, 60f, "Pyramid", Pieces(), Array.Empty<(string, string, string[])>(), Array.Empty<(string, string, string[])>());
        var puzzle = ModelPuzzleContent.BuildPuzzle(slot, game, level);
        // Towards the foot of the page, clear of the page's own model standing in the middle.
        puzzle.Position = new Vector3(0, 0, 0.075f);
        game.AddComponent("PyramidGame")
            .Set("puzzle", GameArt.Ref(slot, puzzle.Name))
            .Set("wonSound", GameArt.Ref(slot, "Sounds/Won"));
    }
}
