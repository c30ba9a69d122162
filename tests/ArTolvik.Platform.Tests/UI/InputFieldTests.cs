/*
 * Types into a text field with simulated keys and checks its text, events, clipboard use and
 * scrolling. Field builds the input box on a given bed and clicks it, so it returns focused; Keys
 * then plays a short script through the bed's input. Listeners are added after Field returns and
 * hear only what the test itself does. Keys reach the field only while it has focus, so a test
 * that ends editing must click again before typing more.
 */
using System.Numerics;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Tests.UI;

public class InputFieldTests
{
    private static InputField Field(UiTestBed bed, string text = "", ContentType type = ContentType.Standard)
    {
        var canvas = bed.Canvas();
        var box = UiTestBed.Rect(canvas.Transform, "Field", new Vector2(100, 100), new Vector2(300, 40));
        box.GameObject.AddComponent<Image>();
        var label = UiFactory.CreateText("Text", box, "", 20, Color.Black);
        label.RectTransform.Stretch();
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.ContentType = type;
        field.SetTextWithoutNotify(text);
        // The box covers X from 100 to 400. At 10 units per letter these short texts end well
        // before 390, so the click puts the caret after the last letter.
        bed.Click(new Vector2(390, 120)); // focus, caret at the end
        return field;
    }

    /// <summary>
    /// Plays a script piece by piece: "lisa{Return}" types four letters, steps, taps Return and
    /// steps again. Each brace needs its partner and the name inside must match a KeyCode exactly,
    /// or the helper throws. A literal opening brace cannot be typed this way.
    /// </summary>
    private static void Keys(UiTestBed bed, string script)
    {
        // A tiny key script: words are typed, {Key} taps a key, {+Key}/{-Key} hold or release one.
        var i = 0;
        while (i < script.Length)
        {
            if (script[i] == '{')
            {
                var end = script.IndexOf('}', i);
                var name = script[(i + 1)..end];
                if (name.StartsWith('+')) bed.Input.PressKey(Enum.Parse<KeyCode>(name[1..]));
                else if (name.StartsWith('-')) bed.Input.ReleaseKey(Enum.Parse<KeyCode>(name[1..]));
                else bed.Input.TapKey(Enum.Parse<KeyCode>(name));
                i = end + 1;
            }
            else
            {
                var end = script.IndexOf('{', i);
                if (end < 0) end = script.Length;
                bed.Input.Type(script[i..end]);
                i = end;
            }
            // One frame per piece lets the field handle a key before the next arrives; a modifier
            // is seen as held before the key it belongs to.
            bed.Step();
        }
    }

    /// <summary>
    /// The caret starts at the end. Two steps left from 4 put it at 2, so X gives "CiXao"; with
    /// Shift held the same steps select "ao", which e replaces. Accented letters count as one
    /// character: two deletions leave "Cit".
    /// </summary>
    [Theory]
    [InlineData("", "Ciao", "Ciao")]
    [InlineData("Ciao", "{Backspace}", "Cia")]
    [InlineData("Ciao", "{LeftArrow}{LeftArrow}X", "CiXao")]
    [InlineData("Ciao", "{Home}{Delete}", "iao")]
    [InlineData("Ciao", "{+LeftShift}{LeftArrow}{LeftArrow}{-LeftShift}e", "Cie")]
    [InlineData("Ciao", "{+LeftControl}{A}{-LeftControl}Hallo", "Hallo")]
    [InlineData("Ciao", "{+LeftShift}{Home}{-LeftShift}{Backspace}", "")]
    [InlineData("Città", "{Backspace}{Backspace}à è", "Cità è")]
    public void Editing_keys_change_the_text(string start, string script, string expected)
    {
        using var bed = new UiTestBed();
        var field = Field(bed, start);
        Assert.True(field.IsFocused);
        Keys(bed, script);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Return_submits_and_ends_editing_and_escape_restores_the_original_text()
    {
        using var bed = new UiTestBed();
        var field = Field(bed, "Anna");
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        Keys(bed, "lisa{Return}");
        Assert.Equal(new[] { "Annalisa" }, submitted);
        Assert.False(field.IsFocused);

        // Return took the focus away, so the field is clicked again. This also makes "Annalisa",
        // not "Anna", the text that Escape goes back to.
        bed.Click(new Vector2(390, 120));
        Keys(bed, "XYZ{Escape}");
        Assert.Equal("Annalisa", field.Text);
        Assert.True(field.WasCanceled);
        // Cancelling also raises OnEndEdit, with the restored text, which is why the same value
        // appears twice.
        Assert.Equal(new[] { "Annalisa", "Annalisa" }, ended);
    }

    [Fact]
    public void Passwords_show_bullets_and_never_reach_the_clipboard()
    {
        using var bed = new UiTestBed();
        var field = Field(bed, "segreto", ContentType.Password);
        // A known value shows that the clipboard was left alone; an empty one could not be told
        // from one that was cleared.
        Clipboard.Text = "before";
        Keys(bed, "{+LeftControl}{A}{C}{X}{-LeftControl}");
        Assert.Equal("before", Clipboard.Text);
        // Cut still removes the selected text; only the copy to the clipboard is left out.
        Assert.Equal("", field.Text);
        Keys(bed, "abc");
        Assert.Equal("•••", field.TextComponent!.Value);
    }

    [Fact]
    public void Limits_and_content_types_filter_what_is_typed()
    {
        using var bed = new UiTestBed();
        var field = Field(bed, "", ContentType.IntegerNumber);
        field.CharacterLimit = 4;
        // The letters are dropped, and so is the minus, since it is not at the start. The digits 1
        // to 4 then fill the limit, and 5 and 6 no longer fit.
        Keys(bed, "1a2-b3456");
        Assert.Equal("1234", field.Text);
    }

    [Fact]
    public void A_long_line_slides_so_the_caret_stays_in_the_box()
    {
        using var bed = new UiTestBed();
        var field = Field(bed, "");
        var label = field.TextComponent!;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Keys(bed, new string('x', 40)); // 40 x 10 units in a 300-unit box
        // The 400 units of text stick out by 100, and up to 2 more are accepted so that the caret
        // itself stays visible.
        Assert.InRange(label.ScrollX, 100, 102);
        Keys(bed, "{Home}");
        Assert.Equal(0, label.ScrollX);
    }

    [Fact]
    public void Clicking_elsewhere_ends_editing()
    {
        using var bed = new UiTestBed();
        var field = Field(bed, "x");
        var ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);
        // This point is far outside the box and nothing lies there, so losing focus does not
        // depend on another control taking it.
        bed.Click(new Vector2(900, 700));
        Assert.False(field.IsFocused);
        Assert.Equal(1, ended);
        Keys(bed, "zzz");
        Assert.Equal("x", field.Text);
    }
}
