/*
 * Drives ModelCharacterManager with a small set of block letters whose widths are known, so that
 * the layout can be checked by arithmetic. Database builds the letters, Writer joins them to a
 * manager and a holder and runs one frame, and the tests then call Refresh3DString or go through
 * the keyboard and the colour picker. Results are read from LineWidth, from the holder's position
 * and from the placed copies below it. The start-up text is already on the line when Writer
 * returns, so a refresh in a test also has to clear it.
 */
using System.Numerics;
using ArTolvik.Games.Alphabet.Text3D;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.UI;

namespace ArTolvik.Tests.Games.Text3D;

/// <summary>The 3D text writer on the headless host: widths, centring, colour, and the keyboard and picker it opens.</summary>
public sealed class ModelCharacterManagerTests : IDisposable
{
    private const float Spacing = 0.005f;
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The screen gets its size before a test creates a writer with its keyboard, picker and
    /// buttons.
    /// </summary>
    public ModelCharacterManagerTests() => Screen.SetSize(host.Engine, 1280, 800);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Character models as unit cubes squeezed along x: 'A' 0.02 wide measured from its mesh, 'W' 0.04 from its
    /// mesh, 'B' with a set width of 0.03 (its mesh is narrower); a second 'A' that must be ignored.
    /// </summary>
    private static ModelCharacterDatabase Database()
    {
        var go = new GameObject("Characters");
        // Kept inactive until the four models hang below it, so that the database becomes active
        // with its whole set in place.
        go.SetActive(false);
        var database = go.AddComponent<ModelCharacterDatabase>();
        Character(go.Transform, 'A', 0.02f, useMesh: true, custom: 0);
        Character(go.Transform, 'W', 0.04f, useMesh: true, custom: 0);
        Character(go.Transform, 'B', 0.01f, useMesh: false, custom: 0.03f);
        // Were this one to replace the first 'A', the line "A" would be 0.505 wide and not 0.025,
        // so the width tests notice a wrong choice between duplicates.
        Character(go.Transform, 'A', 0.5f, useMesh: true, custom: 0);
        go.SetActive(true);
        return database;
    }

    private static void Character(Transform parent, char c, float width, bool useMesh, float custom)
    {
        var go = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Char_" + c);
        go.Transform.SetParent(parent, false);
        // The model's own place: its left edge on the row's origin, a little above the page.
        go.Transform.LocalPosition = new Vector3(width / 2, 0.01f, 0);
        // The cube has sides of 1, so its scale is its drawn width. Centred at width / 2, it
        // reaches from 0 to width along the row.
        go.Transform.LocalScale = new Vector3(width, 0.03f, 0.01f);
        var properties = go.AddComponent<CharModelProperties>();
        properties.character = c;
        properties.useMeshBounds = useMesh;
        properties.customWidth = custom;
        // The models are only sources for copies, so the database has to find them although they
        // are inactive.
        go.SetActive(false);
    }

    /// <summary>
    /// Returns a writer that has run one frame. With keepDefaults the character spacing stays at
    /// the component's own value, otherwise it is Spacing, on which the expected widths depend.
    /// </summary>
    private ModelCharacterManager Writer(bool keepDefaults = false)
    {
        var database = Database();
        var line = new GameObject("Line");
        var holder = new GameObject("Holder");
        holder.Transform.SetParent(line.Transform, false);
        // The depth differs from zero so that a test can tell whether centring rewrites more than
        // X.
        holder.Transform.LocalPosition = new Vector3(0, 0, 0.07f);
        var go = new GameObject("Writer");
        // Inactive while the database, holder and spacing are assigned, because the writer needs
        // them once it starts and writes its first text.
        go.SetActive(false);
        var writer = go.AddComponent<ModelCharacterManager>();
        writer.modelCharacterDatabase = database;
        writer.horizontalHolder = holder.Transform;
        if (!keepDefaults) writer.charSpacing = Spacing;
        go.SetActive(true);
        host.Step();
        return writer;
    }

    [Theory]
    // Widths: mesh widths, set widths, the spacing after each character, blanks only their own room.
    [InlineData("A", 0.02f + Spacing)]
    [InlineData("B", 0.03f + Spacing)]
    [InlineData("AB", 0.02f + 0.03f + 2 * Spacing)]
    [InlineData("AWA", 0.02f + 0.04f + 0.02f + 3 * Spacing)]
    [InlineData("A B", 0.02f + 0.015f + 0.03f + 2 * Spacing)]
    [InlineData("A  B", 0.02f + 0.03f + 0.03f + 2 * Spacing)]
    [InlineData(" ", 0.015f)]
    [InlineData("", 0f)]
    // Characters without a model take no room at all.
    [InlineData("A#B", 0.02f + 0.03f + 2 * Spacing)]
    [InlineData("?é!", 0f)]
    [InlineData("a", 0f)]
    public void The_line_is_as_wide_as_its_characters_and_sits_at_minus_half_of_it(string text, float width)
    {
        var writer = Writer();
        writer.Refresh3DString(text);
        Assert.Equal(width, writer.LineWidth, 5);
        // For "AB" the width is 0.02 + 0.005 + 0.03 + 0.005 = 0.06, which puts the holder at
        // -0.03. The spacing after the last character counts, so the blocks themselves sit half a
        // spacing to the left of centre.
        Assert.Equal(-width / 2, writer.horizontalHolder!.LocalPosition.X, 5);
        // The holder keeps its height and depth.
        Assert.Equal(0.07f, writer.horizontalHolder.LocalPosition.Z, 5);
        // The start-up text had placed one 'W', so the count also shows that a refresh removes the
        // earlier copies at once, with no frame in between.
        Assert.Equal(text.Count(c => c is 'A' or 'B' or 'W'), writer.horizontalHolder.ChildCount);
    }

    [Fact]
    public void A_character_without_a_model_leaves_no_gap_and_a_blank_only_its_own_room()
    {
        var writer = Writer();
        writer.Refresh3DString("AB");
        // The positions are copied to an array because the next refresh replaces the placed
        // models.
        var together = writer.PlacedModels.Select(m => m.Transform.LocalPosition.X).ToArray();
        writer.Refresh3DString("A%&B");
        Assert.Equal(together, writer.PlacedModels.Select(m => m.Transform.LocalPosition.X).ToArray());
        writer.Refresh3DString("A B");
        var spaced = writer.PlacedModels.Select(m => m.Transform.LocalPosition.X).ToArray();
        Assert.Equal(together[0], spaced[0], 5);
        // A blank moves the next letter by 0.015 alone; adding the character spacing to it would
        // give 0.02.
        Assert.Equal(together[1] + 0.015f, spaced[1], 5);
    }

    [Fact]
    public void Each_copy_stands_at_its_models_own_place_shifted_along_the_row_and_turned_half_round()
    {
        var writer = Writer();
        writer.Refresh3DString("BA");
        var (b, a) = (writer.PlacedModels[0], writer.PlacedModels[1]);
        // The copy keeps the model's own X of 0.005, half its drawn width of 0.01. The set width
        // of 0.03 does not move 'B' itself, only what follows it.
        Assert.Equal(new Vector3(0.01f / 2, 0.01f, 0), b.Transform.LocalPosition);
        // 'B' takes up 0.03 + 0.005 = 0.035, and the model of 'A' has its centre at 0.01, so 'A'
        // stands at 0.045.
        Assert.Equal(0.03f + Spacing + 0.01f, a.Transform.LocalPosition.X, 5);
        Assert.Equal(0.01f, a.Transform.LocalPosition.Y, 5);
        // A half turn about an upright or a depth axis sends X to -X; this check does not tell the
        // two apart.
        var turned = Vector3.Transform(Vector3.UnitX, a.Transform.LocalRotation);
        Assert.Equal(-1f, turned.X, 4);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        // The models of the set stay hidden; the copies are new objects under the holder.
        Assert.All(writer.modelCharacterDatabase!.charModelMap.Values, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.All(writer.PlacedModels, m => Assert.Same(writer.horizontalHolder, m.Transform.Parent));
    }

    [Fact]
    public void Whatever_its_length_the_drawn_line_is_centred_on_the_holders_origin()
    {
        var writer = Writer();
        // The fixed seed gives the same forty texts on each run, so a failure can be repeated.
        var random = new Random(11);
        for (var length = 1; length <= 40; length++)
        {
            var text = new string(Enumerable.Range(0, length).Select(_ => "AW #"[random.Next(4)]).ToArray());
            writer.Refresh3DString(text);
            // With no block drawn there is no edge to measure, and Min and Max would throw on the
            // empty array.
            if (writer.PlacedModels.Count == 0) continue;
            // Measured from what is drawn: the left edge of the first block and the right edge of the last one,
            // with the spacing after it, are as far from the line's origin on either side (the letters measured by their meshes).
            var line = writer.horizontalHolder!.Parent!;
            var xs = writer.horizontalHolder.GetComponentsInChildren<MeshRenderer>().SelectMany(r => Corners(r, line)).ToArray();
            // Blanks at the ends take room but draw nothing, so they are added to the measured
            // edges. A '#' does not end the run and adds nothing: " #A" has 0.015 in front.
            var leading = text.TakeWhile(c => c is ' ' or '#').Count(c => c == ' ') * 0.015f;
            var trailing = text.Reverse().TakeWhile(c => c is ' ' or '#').Count(c => c == ' ') * 0.015f;
            // For "A" the width is 0.025 and the holder is at -0.0125, so the block spans -0.0125
            // to 0.0075. Adding the spacing of 0.005 on the right gives 0.0125 on both sides.
            Assert.True(Math.Abs(-(xs.Max() + Spacing + trailing) - (xs.Min() - leading)) < 1e-4, $"\"{text}\" spans {xs.Min()} to {xs.Max()}");
        }
    }

    /// <summary>
    /// Gives the two X ends of a mesh in the coordinates of the given space. Testing the middle of
    /// each end is enough for blocks that are only turned half round; the turn swaps the two ends,
    /// so callers take the minimum and maximum.
    /// </summary>
    private static IEnumerable<float> Corners(MeshRenderer r, Transform space)
    {
        var (lo, hi) = r.Mesh!.Bounds;
        Matrix4x4.Invert(space.LocalToWorldMatrix, out var inverse);
        foreach (var x in new[] { lo.X, hi.X })
            yield return Vector3.Transform(new Vector3(x, 0, 0), r.Transform.LocalToWorldMatrix * inverse).X;
    }

    [Fact]
    public void It_starts_with_hello_world_in_white_with_the_kept_defaults_and_the_picker_closed()
    {
        var writer = Writer(keepDefaults: true);
        Assert.Equal("Hello World!", writer.CurrentText);
        Assert.Equal(1f, writer.charSpacing);
        Assert.Equal(0.015f, writer.spaceWidth);
        Assert.Equal(Color.White, writer.currentColor);
        // Only H and W... of the test set: 'W' is the one character of "Hello World!" with a model here.
        Assert.Single(writer.PlacedModels);
        // The blank between the words gives 0.015 and 'W' gives 0.04 plus the default spacing of
        // 1, so the width is 1.055. The other characters have no model and add nothing.
        Assert.Equal(0.015f + 0.04f + 1f, writer.LineWidth, 5);
        Assert.False(writer.colorPicker!.GameObject.ActiveSelf);
        Assert.True(writer.changeColorButton!.ActiveSelf);
        Assert.True(writer.editButton!.ActiveSelf);
    }

    [Fact]
    public void A_colour_reaches_every_mesh_of_the_line_and_stays_for_the_next_text()
    {
        var writer = Writer();
        writer.Refresh3DString("AWB");
        var blue = new Color(0.1f, 0.2f, 0.9f);
        writer.ChangeColor(blue);
        Assert.All(writer.horizontalHolder!.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(blue, r.Material.Color));
        // The copies are made anew here, so the colour can only come from what the writer
        // remembers.
        writer.Refresh3DString("BAAW");
        Assert.Equal(4, writer.horizontalHolder.GetComponentsInChildren<MeshRenderer>().Length);
        Assert.All(writer.horizontalHolder.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(blue, r.Material.Color));
        // The models of the set keep their own colour.
        Assert.All(writer.modelCharacterDatabase!.GetComponentsInChildren<MeshRenderer>(true), r => Assert.NotEqual(blue, r.Material.Color));
    }

    [Fact]
    public void Editing_follows_the_keyboard_every_frame_and_brings_the_edit_button_back_when_done()
    {
        var writer = Writer();
        writer.OpenEditing();
        var keyboard = writer.currentOpenKeyboard!;
        Assert.True(keyboard.Visible);
        Assert.Equal("Hello World!", keyboard.Text);
        Assert.False(writer.editButton!.ActiveSelf);
        // Empties the field first; otherwise the typed letters would follow "Hello World!".
        // Without the notification nothing reacts to the empty text.
        keyboard.Field!.SetTextWithoutNotify("");
        keyboard.Type("WAB");
        // The writer takes over the keyboard's text during a frame, so the step has to come before
        // the checks.
        host.Step();
        Assert.Equal("WAB", writer.CurrentText);
        Assert.Equal(3, writer.PlacedModels.Count);
        keyboard.DeleteBackward();
        host.Step();
        Assert.Equal("WA", writer.CurrentText);
        Assert.Equal(2, writer.PlacedModels.Count);
        keyboard.Done();
        host.Step();
        Assert.True(writer.editButton.ActiveSelf);
        // The writer lets go of the keyboard in the frame after Done and keeps the last text.
        Assert.Null(writer.currentOpenKeyboard);
        Assert.Equal("WA", writer.CurrentText);
    }

    [Fact]
    public void The_colour_button_opens_the_picker_whose_choices_colour_the_line_and_the_tick_closes_it()
    {
        var writer = Writer();
        writer.OpenColorChange();
        Assert.True(writer.colorPicker!.GameObject.ActiveSelf);
        Assert.False(writer.changeColorButton!.ActiveSelf);
        // A hue of 240 degrees is pure blue, so the expected colour is (0, 0, 1).
        writer.colorPicker.ChooseHue(240);
        Assert.Equal(new Color(0, 0, 1), writer.currentColor);
        Assert.All(writer.horizontalHolder!.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(new Color(0, 0, 1), r.Material.Color));
        // Raises the close event directly; the writer's answer to it hides the picker and brings
        // the button back.
        writer.colorPicker.OnClosed.Invoke();
        Assert.False(writer.colorPicker.GameObject.ActiveSelf);
        Assert.True(writer.changeColorButton.ActiveSelf);
    }

    [Fact]
    public void The_set_maps_each_character_once_hidden_models_included()
    {
        var database = Database();
        // Four models give three entries, since two of them share 'A'.
        Assert.Equal(3, database.charModelMap.Count);
        // A width of 0.02, not 0.5, shows that the first of the two 'A' models is kept.
        Assert.Equal(0.02f, database.GetModelCharacter('A')!.GameObject.Transform.LocalScale.X);
        Assert.Null(database.GetModelCharacter('Z'));
    }
}
