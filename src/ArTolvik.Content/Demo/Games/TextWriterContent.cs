using System.Numerics;
using ArTolvik.Content.Art;
using ArTolvik.Content.Models;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;
using static ArTolvik.Content.Demo.Games.SlotContent;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// The 3D text page: a hidden set of block character models (the alphabet game's capitals, the same letters in
/// small, digits and punctuation) and the writer that lays them in a row near the foot of the page.
/// </summary>
public sealed class TextWriterContent : IGameContent
{
    public string Game => "TextWriter";

    public string Version => "1";

    /// <summary>The models are shown at this share of their built size: a capital about 15 mm wide and 21 mm tall.</summary>
    public const float ModelScale = 0.055f;

    /// <summary>One cell of the block font in the row's units (metres on the page).</summary>
    public const float Cell = 0.0055f * 10 * ModelScale;

    private static readonly string Capitals = "ABCDEFGHIJKLMNOPQRSTUVWXYZÀÈÌÒÙÁÉÍÓÚÄÖÜÑÇ";
    private static readonly string Others = "0123456789!?.,-':";
    private static readonly string Punctuation = ".,-':!";

    /// <summary>Every character the page has a model for.</summary>
    public static IEnumerable<char> Characters() => Capitals.Concat(LowerCaseGlyphs.Characters).Concat(Others).Distinct();

    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    public void Build(GameSlot slot)
    {
        var root = slot.Slot;
        var sounds = root.AddChild("Sounds");
        Sound(slot, sounds, "Type", (Notes.E5, 0.05));
        Sound(slot, sounds, "Paint", (Notes.G5, 0.06), (Notes.C6, 0.09));

        var database = root.AddChild("Characters");
        database.AddComponent("ModelCharacterDatabase");
        foreach (var c in Characters())
        {
            var lower = LowerCaseGlyphs.Has(c);
            // The capitals and signs are the alphabet game's own models when the bundle has them already.
            var asset = slot.Item.Name + (lower ? "_Small_" : "_Letter_") + (int)c;
            if (!slot.Bundle.Contains(asset))
                slot.Bundle.Add(asset, BundleAssetType.Model, GlbWriter.Write(lower ? SmallLetter(c) : AlphabetContent.Letter(c)), ".glb");
            var (left, right) = InkedColumns(c);
            var node = database.AddChild("Char_" + (int)c);
            node.Active = false;
            // Each model stands with its inked left edge at the row's origin, turned half round so that the
            // writer's own half turn leaves it facing the reader.
            node.Position = new Vector3(-(left * Cell - PixelFont.GlyphWidth * Cell / 2), 0, 0);
            node.Rotation = HalfTurn;
            node.Scale = new Vector3(ModelScale);
            node.AddComponent("ModelRenderer").Set("Model", TemplateComponent.Asset(asset));
            var properties = node.AddComponent("CharModelProperties").Set("character", c.ToString());
            // Thin signs get a little air on their own; letters take exactly the room their blocks take.
            if (Punctuation.Contains(c)) properties.Set("useMeshBounds", false).Set("customWidth", (right - left + 2) * Cell);
            else properties.Set("useMeshBounds", true);
        }

        // Across the top of the picture, above the keyboard when it is up.
        var line = root.AddChild("Line");
        line.Position = new Vector3(0, 0.002f, 0.07f);
        var holder = line.AddChild("Holder");

        root.AddComponent("ModelCharacterManager")
            .Set("modelCharacterDatabase", Ref(slot, "Characters"))
            .Set("horizontalHolder", Ref(slot, "Line/Holder"))
            .Set("charSpacing", Cell)
            .Set("spaceWidth", 0.015)
            .Set("typeSound", Ref(slot, "Sounds/Type"))
            .Set("paintSound", Ref(slot, "Sounds/Paint"));
    }

    /// <summary>The first and last inked columns of a character's glyph.</summary>
    public static (int Left, int Right) InkedColumns(char c)
    {
        int left = int.MaxValue, right = -1;
        for (var x = 0; x < PixelFont.GlyphWidth; x++)
            for (var y = 0; y < LowerCaseGlyphs.Rows; y++)
                if (LowerCaseGlyphs.Has(c) ? LowerCaseGlyphs.IsSet(c, x, y) : y < PixelFont.GlyphHeight && PixelFont.IsSet(c, x, y))
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
        return right < 0 ? (0, PixelFont.GlyphWidth - 1) : (left, right);
    }

    /// <summary>A small letter built like the alphabet game's capitals: blocks on a 5×7 grid, one under the baseline for a cedilla.</summary>
    public static GltfModel SmallLetter(char c) =>
        AlphabetContent.BlockGlyph(c, LowerCaseGlyphs.Width, LowerCaseGlyphs.Rows, (x, y) => LowerCaseGlyphs.IsSet(c, x, y)).Model;
}
