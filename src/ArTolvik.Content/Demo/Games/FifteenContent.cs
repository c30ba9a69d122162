/*
 * Builds the sliding puzzle under a page's slot node. Build writes the pictures and sounds into
 * the slot's bundle, adds nodes for sounds and boards, and finally puts on the slot a manager
 * component that ties them together. The parts find each other by text only: assets by name, nodes
 * by path, so a name must be the same where it is added and where it is referred to. Picture draws
 * the images in code from fixed coordinates.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Art;
using ArTolvik.Content.Media;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// The demo's fifteen puzzle: the eight- and fifteen-tile boards lying on the page, three bright built-in
/// pictures to cut into tiles, the level table, and the move, music, bonus and result sounds.
/// </summary>
public sealed class FifteenContent : IGameContent
{
    /// <summary>
    /// The position in this list chooses the drawing in Picture, and the name is the asset key used
    /// again for the backgrounds. Picture repeats after three, so a fourth name would show the
    /// first drawing again.
    /// </summary>
    public static readonly string[] Pictures = { "Quindici_Sole", "Quindici_Pesce", "Quindici_Casa" };

    /// <summary>Board, seconds, shuffle moves, extra-time bonus, help bonus.</summary>
    public static readonly (bool Fifteen, double Time, int Moves, bool Extra, bool Help)[] Levels =
    {
        (false, 90, 8, true, true),
        (false, 75, 14, true, true),
        (false, 60, 20, false, true),
        (true, 150, 16, true, true),
        (true, 120, 26, true, true),
        (true, 100, 36, false, false),
    };

    public string Game => "Fifteen";

    public string Version => "3";

    public void Build(GameSlot slot)
    {
        var bundle = slot.Bundle;
        // Root of the node references below; the parts after it must match the child names given
        // to AddChild, which the compiler can't check.
        var path = slot.Handler.BaseName + "/" + slot.Slot.Name;
        foreach (var (name, i) in Pictures.Select((n, i) => (n, i)))
            bundle.Add(name, BundleAssetType.Texture, ImageEncoding.Jpeg(Picture(i), 90), ".jpg");

        var sounds = slot.Slot.AddChild("Sounds");
        Sound(bundle, sounds, "Quindici_Mossa", new[] { (660.0, 0.06), (880.0, 0.05) });
        // Eight notes of 0.2 seconds make a phrase of 1.6 seconds, the one sound here that loops.
        Sound(bundle, sounds, "Quindici_Musica", new[] { (392.0, 0.2), (494.0, 0.2), (587.0, 0.2), (494.0, 0.2), (440.0, 0.2), (523.0, 0.2), (659.0, 0.2), (523.0, 0.2) }, loop: true);
        Sound(bundle, sounds, "Quindici_Vinto", new[] { (523.0, 0.14), (659.0, 0.14), (784.0, 0.14), (1047.0, 0.4) });
        Sound(bundle, sounds, "Quindici_Perso", new[] { (392.0, 0.22), (330.0, 0.22), (262.0, 0.5) });
        Sound(bundle, sounds, "Quindici_Bonus", new[] { (880.0, 0.08), (1175.0, 0.08), (1568.0, 0.16) });

        // The boards lie flat on the upper half of the page, in front of the page's standing "15", row 0 at the
        // top of the page as a child reads it.
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // Size times scale stays nearly equal, 3 × 0.043 = 0.129 against 4 × 0.033 = 0.132, so a
        // change to one number should be matched by the other. Both boards get the same position,
        // and the manager holds a reference to each.
        foreach (var (name, size, scale) in new[] { ("Board8", 3, 0.043f), ("Board15", 4, 0.033f) })
        {
            var node = slot.Slot.AddChild(name);
            node.Position = new Vector3(0, 0.006f, 0.074f);
            node.Rotation = flat;
            node.Scale = new Vector3(scale);
            node.AddComponent("GiocoDelQuindici")
                .Set("size", size)
                .Set("animationTime", 0.22)
                .Set("pieceAnimationType", "QuadEaseOut")
                .Set("pieveMoveSound", TemplateComponent.Ref(path + "/Sounds/Quindici_Mossa"));
        }

        slot.Slot.AddComponent("BackgroundSelection")
            .Set("backgrounds", new JsonArray(Pictures.Select(p => (JsonNode)TemplateComponent.Asset(p)).ToArray()));
        slot.Slot.AddComponent("CustomPhotoPanel");
        // Keeps the order of Levels; the Fifteen flag itself is written as the game type.
        var levels = new JsonArray();
        foreach (var l in Levels)
            levels.Add(new JsonObject
            {
                ["gameType"] = l.Fifteen, ["time"] = l.Time, ["scrambleMoves"] = l.Moves,
                ["hasExtraTimeBonus"] = l.Extra, ["hasSolvePuzzleBonus"] = l.Help,
            });
        // The background and photo panel references name the slot's own node, because those two
        // components were added to it just above; the boards and sounds are children and get
        // longer paths.
        slot.Slot.AddComponent("GiocoDelQuindiciManager")
            .Set("gameOfEight", TemplateComponent.Ref(path + "/Board8"))
            .Set("gameOfFifteen", TemplateComponent.Ref(path + "/Board15"))
            .Set("background", TemplateComponent.Ref(path))
            .Set("photoPanel", TemplateComponent.Ref(path))
            .Set("gameLoop", TemplateComponent.Ref(path + "/Sounds/Quindici_Musica"))
            .Set("gameWon", TemplateComponent.Ref(path + "/Sounds/Quindici_Vinto"))
            .Set("gameLost", TemplateComponent.Ref(path + "/Sounds/Quindici_Perso"))
            .Set("bonus", TemplateComponent.Ref(path + "/Sounds/Quindici_Bonus"))
            .Set("levels", levels);
    }

    /// <summary>
    /// Stores the tones as a WAV asset and adds a node of the same name to play it. That one name
    /// is thus both the asset key and the last step of the path the manager uses. The source
    /// doesn't play on awake, music included.
    /// </summary>
    private static void Sound(AssetBundleWriter bundle, TemplateNode parent, string name, (double, double)[] notes, bool loop = false)
    {
        bundle.Add(name, BundleAssetType.Audio, WavWriter.Tones(notes), ".wav", new Dictionary<string, string> { ["format"] = "wav" });
        parent.AddChild(name).AddComponent("AudioSource")
            .Set("Clip", TemplateComponent.Asset(name))
            .Set("PlayOnAwake", false)
            .Set("Loop", loop);
    }

    /// <summary>Big, bold pictures, so every tile of a cut shows something a child can place.</summary>
    public static Canvas Picture(int index)
    {
        // Shapes below use pixel numbers meant for this size; changing it would resize only the
        // colour bands and the border.
        const int s = 512;
        var c = new Canvas(s, s, Rgba.White);
        switch (index % 3)
        {
            case 0:
                // One row at a time, the mixing share running from 0 to 511/512. Without the cast
                // the integer division would give 0 on every row and the sky would be flat.
                for (int y = 0; y < s; y++) c.FillRect(0, y, s, 1, new Rgba(90, 180, 255).Mix(new Rgba(200, 235, 255), y / (double)s));
                c.FillCircle(370, 130, 78, new Rgba(255, 200, 40));
                // Twelve rays 30 degrees apart, from 92 to 122 pixels out; the disc ends at 78,
                // which leaves a gap around it.
                for (int i = 0; i < 12; i++)
                {
                    double a = i * Math.PI / 6;
                    c.Line(370 + 92 * Math.Cos(a), 130 + 92 * Math.Sin(a), 370 + 122 * Math.Cos(a), 130 + 122 * Math.Sin(a), 10, new Rgba(255, 170, 30));
                }
                // Both hills have their centres below the bottom edge, so only their tops show, at
                // y 330 and 370.
                c.FillEllipse(120, 520, 260, 190, new Rgba(70, 180, 90));
                c.FillEllipse(420, 540, 220, 170, new Rgba(40, 150, 70));
                c.FillEllipse(110, 120, 70, 30, Rgba.White);
                c.FillEllipse(160, 105, 60, 34, Rgba.White);
                // Five flowers 95 pixels apart, alternating between y 420 and 460, with the hue
                // moving 70 degrees each time. They come after the hills so as to stand in front.
                for (int i = 0; i < 5; i++) Flower(c, 60 + i * 95, 420 + (i % 2) * 40, Rgba.FromHsv(i * 70, 0.8, 1));
                break;
            case 1:
                for (int y = 0; y < s; y++) c.FillRect(0, y, s, 1, new Rgba(30, 120, 200).Mix(new Rgba(10, 50, 120), y / (double)s));
                c.FillEllipse(240, 260, 150, 95, new Rgba(255, 140, 40));
                // The tail's tip at x 370 lies inside the body, which reaches 240 + 150 = 390, so
                // no gap shows between them.
                c.FillPolygon(new[] { (370.0, 260.0), (470.0, 170.0), (470.0, 350.0) }, new Rgba(255, 110, 30));
                c.FillCircle(160, 235, 22, Rgba.White);
                c.FillCircle(164, 235, 11, Rgba.Black);
                // Stripes at x 220, 265 and 310; at the last the body spans about y 176 to 344, so
                // the ends at 180 and 340 stay on it.
                for (int i = 0; i < 3; i++) c.Line(220 + i * 45, 180, 220 + i * 45, 340, 12, new Rgba(255, 230, 200));
                for (int i = 0; i < 6; i++) c.Ring(60 + i * 80, 80 + (i % 3) * 30, 14, 4, new Rgba(200, 240, 255));
                for (int i = 0; i < 6; i++) c.Line(40 + i * 90, 512, 60 + i * 90, 430, 14, new Rgba(40, 170, 90));
                break;
            default:
                // Painted from back to front: the walls cover the grass from y 380 to 420, and the
                // roof, coming later, hides their top edge and juts out 20 pixels on each side.
                c.Clear(new Rgba(255, 236, 180));
                c.FillRect(0, 380, s, 132, new Rgba(110, 190, 80));
                c.FillRect(120, 220, 270, 200, new Rgba(230, 70, 70));
                c.FillPolygon(new[] { (100.0, 230.0), (255.0, 90.0), (410.0, 230.0) }, new Rgba(120, 60, 160));
                c.FillRect(225, 320, 64, 100, new Rgba(120, 70, 30));
                c.FillRect(145, 255, 58, 52, new Rgba(120, 200, 255));
                c.FillRect(310, 255, 58, 52, new Rgba(120, 200, 255));
                c.FillCircle(440, 90, 46, new Rgba(255, 200, 40));
                c.FillRect(420, 300, 26, 110, new Rgba(120, 80, 40));
                // Centred on the trunk (420 + 13 = 433) and drawn after it, so the crown covers
                // the trunk's top.
                c.FillCircle(433, 280, 50, new Rgba(50, 160, 70));
                break;
        }
        // After the switch, so each picture gets the same white frame on top of its shapes.
        c.StrokeRect(0, 0, s, s, 6, new Rgba(255, 255, 255));
        return c;
    }

    /// <summary>
    /// Draws the stem first, then the petals, then the heart, each covering the ends of the one
    /// before. The point given is the middle of the blossom, and the stem runs 70 pixels down from
    /// it.
    /// </summary>
    private static void Flower(Canvas c, double x, double y, Rgba colour)
    {
        c.Line(x, y, x, y + 70, 6, new Rgba(40, 130, 50));
        // Petals sit 72 degrees apart, their centres about 21 pixels from each other; with a
        // radius of 14 they overlap into a closed ring.
        for (int i = 0; i < 5; i++)
        {
            double a = i * Math.PI * 2 / 5;
            c.FillCircle(x + 18 * Math.Cos(a), y + 18 * Math.Sin(a), 14, colour);
        }
        c.FillCircle(x, y, 11, new Rgba(255, 220, 60));
    }
}
