using System.Numerics;
using System.Text.Json.Nodes;
using ArTolvik.Content.Art;
using ArTolvik.Content.Media;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;
using static ArTolvik.Content.Demo.Games.SlotContent;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// The demo's alphabet games on "AbcAnimali": a block letter model for every character the five languages and
/// the words need (accented ones with their accent), seven bonus models, sixteen animals in five languages with
/// a picture each, the hoppers' animators, and synthesised sounds and voice clips (there is no recorded voice).
/// </summary>
public sealed class AlphabetContent : IGameContent
{
    public string Game => "Alphabet";

    public string Version => "4";

    public void Build(GameSlot slot)
    {
        var root = slot.Slot;
        root.Position = new Vector3(0, 0.002f, 0);
        var letters = new JsonArray();
        foreach (var c in AlphabetWords.AllCharacters())
        {
            letters.Add(new JsonObject { ["letter"] = c.ToString(), ["model"] = ModelAsset(slot, "Letter_" + (int)c, () => Letter(c)) });
        }
        var bonuses = new JsonArray();
        for (var b = 0; b <= 6; b++)
        {
            var type = b;
            bonuses.Add(new JsonObject { ["bonusType"] = b, ["model"] = ModelAsset(slot, "Bonus_" + b, () => Bonus(type)) });
        }
        var words = new JsonArray();
        var pictures = new JsonArray();
        foreach (var a in AlphabetWords.Animals)
        {
            words.Add(new JsonObject
            {
                ["english"] = a.English.ToUpperInvariant(), ["italian"] = a.Italian, ["french"] = a.French, ["german"] = a.German, ["spanish"] = a.Spanish,
            });
            pictures.Add(new JsonObject { ["english"] = a.English.ToUpperInvariant(), ["picture"] = PictureAsset(slot, "Picture_" + a.English, () => Picture(a)) });
        }
        var languages = new JsonArray(AlphabetWords.Languages.Select(l => (JsonNode)new JsonObject
        {
            ["languageId"] = l.Id, ["letters"] = Strings(l.Letters.Select(c => c.ToString())),
        }).ToArray());
        var animators = new Dictionary<string, JsonObject>();
        foreach (var bonus in new[] { false, true })
        {
            var kind = bonus ? "Bonus" : "Letter";
            var (controller, hopperClips) = HopperAnimations.Build(bonus, clip => slot.Item.Name + "_" + clip);
            foreach (var clip in hopperClips)
                slot.Bundle.Add(slot.Item.Name + "_" + clip.Name, BundleAssetType.Text, System.Text.Encoding.UTF8.GetBytes(clip.Json), ".json");
            var asset = slot.Item.Name + "_" + kind + "Animator";
            slot.Bundle.Add(asset, BundleAssetType.Text, System.Text.Encoding.UTF8.GetBytes(controller), ".json");
            animators[kind] = TemplateComponent.Asset(asset);
        }
        var sounds = root.AddChild("Sounds");
        Sound(slot, sounds, "Correct", (Notes.E5, 0.08), (Notes.A5, 0.16));
        Sound(slot, sounds, "Wrong", (Notes.A4, 0.12), (Notes.E4, 0.22));
        Sound(slot, sounds, "Win", Victory);
        Sound(slot, sounds, "Lost", Lost);
        Sound(slot, sounds, "Letter", (Notes.G5, 0.1), (Notes.C6, 0.1), (Notes.G5, 0.1));
        // There is no recorded voice: every spoken clip comes from a small formant synthesiser, each letter name and
        // word with its own sounds and melody, each language with its own pitch.
        var clips = new JsonArray(AlphabetWords.Languages.Select(l => (JsonNode)VoiceClips(slot, l.Id, l.Letters)).ToArray());
        // A source is authored with a clip; the game gives it the one to say each time.
        root.AddChild("Voice").AddComponent("AudioSource").Set("Clip", TemplateComponent.Asset(slot.Item.Name + "_Voice_IT_Correct")).Set("PlayOnAwake", false);
        var itInstruction = Voice(slot, "IT", "Instruction", "", AlphabetVoice.Word(AlphabetVoice.Phrases("IT").Instruction, "IT"), FormantVoice.Melody.Sentence);
        var enInstruction = Voice(slot, "EN", "Instruction", "", AlphabetVoice.Word(AlphabetVoice.Phrases("EN").Instruction, "EN"), FormantVoice.Melody.Sentence);
        var instruction = root.AddChild("Instruction");
        instruction.AddComponent("AudioSource").Set("Clip", itInstruction.DeepClone()).Set("PlayOnAwake", false);
        instruction.AddComponent("AlphabetGameAudioHandler")
            .Set("playOnlyOnce", true)
            .Set("source", Ref(slot, "Instruction"))
            .Set("itClip", itInstruction)
            .Set("enClip", enInstruction);
        root.AddComponent("AlphabetGame")
            .Set("letterModels", letters)
            .Set("bonusModels", bonuses)
            .Set("words", words)
            .Set("wordPictures", pictures)
            .Set("languages", languages)
            // The demo page is 0.21 m wide about half a metre from the camera: a dragged letter hangs nearer than that.
            .Set("dragDepth", 0.3)
            .Set("letterScale", 0.1)
            .Set("movementConfiguration", new JsonObject
            {
                ["minJumps"] = 2, ["maxJumps"] = 4, ["jumpDistance"] = 0.18, ["collisionSize"] = 0.2, ["rotationTime"] = 0.5,
                ["movementCurveKeys"] = new JsonArray(HopperAnimations.MovementCurve.Select(k => (JsonNode)new JsonArray(k.Time, k.Value)).ToArray()),
            })
            .Set("letterAnimator", animators["Letter"])
            .Set("bonusAnimator", animators["Bonus"])
            .Set("boundsMin", Vector(new Vector3(-0.085f, 0, -0.12f)))
            .Set("boundsMax", Vector(new Vector3(0.085f, 0, 0.06f)))
            .Set("correctSound", Ref(slot, "Sounds/Correct"))
            .Set("wrongSound", Ref(slot, "Sounds/Wrong"))
            .Set("winSound", Ref(slot, "Sounds/Win"))
            .Set("lostSound", Ref(slot, "Sounds/Lost"))
            .Set("letterSound", Ref(slot, "Sounds/Letter"))
            .Set("source", Ref(slot, "Voice"))
            .Set("localizedClips", clips);
    }

    /// <summary>
    /// One language's spoken clips: each letter's name (named after the letter), each word told (named after the
    /// word in that language), the praise for a right picture and the gentle no for a wrong one.
    /// </summary>
    private static JsonObject VoiceClips(GameSlot slot, string locale, string letters)
    {
        var (correct, wrong, _) = AlphabetVoice.Phrases(locale);
        return new JsonObject
        {
            ["locale"] = locale,
            ["imageGameCorrect"] = Voice(slot, locale, "Correct", "", AlphabetVoice.Word(correct, locale), FormantVoice.Melody.Cheering),
            ["imageGameWrong"] = Voice(slot, locale, "Wrong", "", AlphabetVoice.Word(wrong, locale), FormantVoice.Melody.Consoling),
            ["whatBeginsWithClips"] = new JsonArray(AlphabetWords.Animals.Select(a => (JsonNode)Voice(slot, locale, "Word_" + a.English,
                AlphabetWords.In(a, locale), AlphabetVoice.Word(AlphabetWords.In(a, locale), locale), FormantVoice.Melody.Telling)).ToArray()),
            ["lettersClips"] = new JsonArray(letters.Select(c => (JsonNode)Voice(slot, locale, "Letter_" + (int)c, c.ToString(),
                AlphabetVoice.LetterName(c, locale), FormantVoice.Melody.Naming)).ToArray()),
        };
    }

    /// <summary>A synthesised clip "{item}_Voice_{locale}_{asset}", carrying <paramref name="clipName"/> as its own name when given.</summary>
    private static JsonObject Voice(GameSlot slot, string locale, string asset, string clipName, string phones, FormantVoice.Melody melody)
    {
        var name = slot.Item.Name + "_Voice_" + locale + "_" + asset;
        var properties = new Dictionary<string, string> { ["format"] = "wav" };
        if (clipName.Length > 0) properties["name"] = clipName;
        slot.Bundle.Add(name, BundleAssetType.Audio, AlphabetVoice.Voice(locale).Say(phones, melody), ".wav", properties);
        return TemplateComponent.Asset(name);
    }

    /// <summary>The edge of one block of a block letter.</summary>
    internal const float LetterCell = 0.0055f;

    /// <summary>
    /// A block letter's model in a bright colour of its own: one block for every set cell of a glyph grid, rows counted
    /// down from the capital height, centred across.
    /// </summary>
    internal static (GltfModel Model, GltfNode Root, MeshBuilder Mesh, int Material) BlockGlyph(char c, int width, int rows, Func<int, int, bool> isSet)
    {
        const float cell = LetterCell;
        var m = new GltfModel();
        var rgb = Rgba.FromHsv((c * 47) % 360, 0.75, 0.95).ToFloats();
        var mat = m.Material("Letter", new Vector4(rgb[0], rgb[1], rgb[2], 1));
        var root = m.Node("Letter");
        // Built ten times over and shown at a tenth, so the hop lengths and the room kept to others read in letter sizes.
        root.Scale = new Vector3(10);
        var mesh = root.Mesh(mat);
        var w = width * cell;
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < width; x++)
                if (isSet(x, y))
                    mesh.Box(new Vector3((x + 0.5f) * cell - w / 2, (PixelFont.GlyphHeight - y - 0.5f) * cell, 0), new Vector3(cell, cell, cell * 1.6f));
        return (m, root, mesh, mat);
    }

    /// <summary>A standing block letter about 4 cm tall with feet, in a bright colour of its own; accents sit on top.</summary>
    internal static GltfModel Letter(char c)
    {
        const float cell = LetterCell;
        var (m, root, mesh, mat) = BlockGlyph(c, PixelFont.GlyphWidth, PixelFont.GlyphHeight, (x, y) => PixelFont.IsSet(c, x, y));
        var top = PixelFont.GlyphHeight * cell;
        var accent = c switch
        {
            'À' or 'È' or 'Ì' or 'Ò' or 'Ù' => -1,
            'Á' or 'É' or 'Í' or 'Ó' or 'Ú' => 1,
            'Ä' or 'Ö' or 'Ü' => 2,
            'Ñ' => 3,
            'Ç' => 4,
            _ => 0,
        };
        switch (accent)
        {
            case -1 or 1:
                var mark = m.Node("Accent", root);
                mark.Translation = new Vector3(0, top + cell * 1.2f, 0);
                mark.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -accent * 0.7f);
                mark.Mesh(mat).Box(Vector3.Zero, new Vector3(cell * 2.2f, cell * 0.9f, cell * 1.6f));
                break;
            case 2:
                mesh.Box(new Vector3(-cell * 1.2f, top + cell, 0), new Vector3(cell, cell, cell * 1.6f));
                mesh.Box(new Vector3(cell * 1.2f, top + cell, 0), new Vector3(cell, cell, cell * 1.6f));
                break;
            case 3:
                mesh.Box(new Vector3(0, top + cell, 0), new Vector3(cell * 4, cell * 0.8f, cell * 1.6f));
                break;
            case 4:
                mesh.Box(new Vector3(0, -cell * 0.6f, 0), new Vector3(cell, cell * 1.2f, cell * 1.6f));
                break;
        }
        return m;
    }

    private static readonly Vector4[] BonusColours =
    {
        new(0.5f, 0.85f, 1f, 1), new(1f, 0.45f, 0.3f, 1), new(1f, 0.95f, 0.4f, 1), new(0.4f, 0.9f, 0.5f, 1),
        new(0.75f, 0.5f, 1f, 1), new(0.95f, 0.45f, 0.85f, 1), new(1f, 0.65f, 0.2f, 1),
    };

    /// <summary>A gem-like bonus: a ball with a ring, its colour telling its kind; the complete bonuses carry 1–3 studs.</summary>
    private static GltfModel Bonus(int type)
    {
        var m = new GltfModel();
        var body = m.Material("Bonus", BonusColours[type]);
        var white = m.Material("BonusMark", new Vector4(1, 1, 1, 1));
        var root = m.Node("Bonus");
        root.Scale = new Vector3(10);
        root.Mesh(body).Ellipsoid(new Vector3(0, 0.016f, 0), new Vector3(0.014f));
        root.Mesh(white).Cylinder(new Vector3(0, 0.015f, 0), 0.017f, 0.003f, 20);
        for (var k = 0; k < Math.Max(0, type - 3); k++)
            root.Mesh(white).Ellipsoid(new Vector3((k - (type - 5) / 2f) * 0.009f, 0.031f, 0), new Vector3(0.004f));
        return m;
    }

    /// <summary>A friendly round animal face in its colour with the feature that tells it apart.</summary>
    private static Canvas Picture(AlphabetWords.Animal a)
    {
        var c = new Canvas(256, 256, new Rgba(255, 250, 235));
        var (r, g, b) = a.Colour;
        var fur = new Rgba(r, g, b);
        var dark = new Rgba(40, 30, 30);
        var outline = new Rgba((byte)(r * 0.6), (byte)(g * 0.6), (byte)(b * 0.6));
        switch (a.Feature)
        {
            case "ears": c.FillPolygon(new List<(double, double)> { (60, 100), (80, 30), (115, 80) }, fur); c.FillPolygon(new List<(double, double)> { (196, 100), (176, 30), (141, 80) }, fur); break;
            case "floppy": c.FillEllipse(55, 120, 25, 55, outline); c.FillEllipse(201, 120, 25, 55, outline); break;
            case "long": c.FillEllipse(95, 50, 18, 55, fur); c.FillEllipse(161, 50, 18, 55, fur); break;
            case "mane": c.FillCircle(128, 135, 112, outline); break;
            case "wool": for (var k = 0; k < 10; k++) c.FillCircle(128 + Math.Cos(k * 0.63) * 90, 135 + Math.Sin(k * 0.63) * 90, 30, Rgba.White); break;
            case "fins": c.FillPolygon(new List<(double, double)> { (200, 128), (250, 80), (250, 176) }, outline); break;
        }
        c.FillCircle(128, 135, 88, fur);
        switch (a.Feature)
        {
            case "stripes": for (var k = -2; k <= 2; k++) c.FillRect(118 + k * 26, 60, 10, 40, dark); break;
            case "spots": c.FillCircle(90, 110, 18, dark); c.FillCircle(165, 175, 14, dark); break;
            case "snout": c.FillEllipse(128, 170, 30, 20, new Rgba(240, 120, 150)); c.FillCircle(118, 170, 5, dark); c.FillCircle(138, 170, 5, dark); break;
            case "beak": c.FillPolygon(new List<(double, double)> { (108, 160), (148, 160), (128, 195) }, new Rgba(255, 140, 20)); break;
            case "eyes": c.FillCircle(95, 75, 24, fur); c.FillCircle(161, 75, 24, fur); break;
        }
        c.FillCircle(100, 120, 14, Rgba.White);
        c.FillCircle(156, 120, 14, Rgba.White);
        c.FillCircle(103, 122, 7, dark);
        c.FillCircle(159, 122, 7, dark);
        if (a.Feature is not ("beak" or "snout")) c.Line(108, 185, 148, 185, 5, dark);
        return c;
    }
}
