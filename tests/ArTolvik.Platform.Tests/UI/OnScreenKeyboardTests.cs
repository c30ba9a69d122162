/*
 * Drives the on-screen keyboard as a user does, with pointer clicks on its keys and with physical
 * key input, and checks its text, status and events. Open builds a bed with a keyboard and a list
 * that records each reported text; Press clicks one key by its object name; Click turns a whole
 * string into such presses. Input takes effect only when the bed steps a frame, so each tap or
 * typed text is followed by a step before anything is checked.
 */
using System.Numerics;
using ArTolvik.Platform.Input;
using ArTolvik.Platform.UI;

namespace ArTolvik.Platform.Tests.UI;

public class OnScreenKeyboardTests
{
    /// <summary>
    /// The caller owns the returned bed and must dispose it. The listener is added after the
    /// keyboard has opened, so the list holds only changes reported from then on.
    /// </summary>
    private static (UiTestBed Bed, OnScreenKeyboard Keyboard, List<string> Changes) Open(string text)
    {
        var bed = new UiTestBed();
        var canvas = bed.Canvas();
        var keyboard = OnScreenKeyboard.Open(canvas.RectTransform, text);
        var changes = new List<string>();
        keyboard.OnTextChanged.AddListener(changes.Add);
        bed.Step();
        return (bed, keyboard, changes);
    }

    private static void Press(UiTestBed bed, OnScreenKeyboard keyboard, string keyName)
    {
        // Keys are looked up among the direct children only, and Single throws if the name is
        // missing or occurs twice, so a renamed key fails here rather than clicking nothing.
        var key = keyboard.Transform.Children.Select(c => c as RectTransform).Single(c => c!.GameObject.Name == keyName)!;
        // The canvas has scale 1, so the key's centre can be used directly as a screen position.
        bed.Click(key.WorldRect.Center);
    }

    /// <summary>Types a text with clicks only, shift and the accents page as a child would.</summary>
    private static void Click(UiTestBed bed, OnScreenKeyboard keyboard, string text)
    {
        foreach (var c in text)
        {
            if (c == ' ') { Press(bed, keyboard, "Space"); continue; }
            var (page, row, column, shift) = OnScreenKeyboard.Locate(c) ?? throw new InvalidOperationException("no key for " + c);
            // Page and shift are compared anew for each character, because shift drops after one
            // letter. For "Ci" Shift is pressed before C only; by the time i is due the keyboard
            // is unshifted again.
            if (keyboard.ShownPage != page) Press(bed, keyboard, "Accents");
            if (shift != keyboard.Shifted) Press(bed, keyboard, "Shift");
            Press(bed, keyboard, "Key" + row + "_" + column);
        }
    }

    [Fact]
    public void It_opens_visible_with_its_text_and_the_caret_in_the_line()
    {
        var (bed, keyboard, changes) = Open("Hello World!");
        using var _ = bed;
        Assert.True(keyboard.Visible);
        Assert.Equal(OnScreenKeyboard.Status.Visible, keyboard.CurrentStatus);
        Assert.Equal("Hello World!", keyboard.Text);
        Assert.True(keyboard.Field!.IsFocused);
        Assert.Empty(changes);
    }

    [Theory]
    [InlineData("", "ciao", "ciao")]
    [InlineData("", "Ciao Mondo!", "Ciao Mondo!")]
    [InlineData("x", "Città è già là", "xCittà è già là")]
    [InlineData("", "Grüße aus Köln", "Grüße aus Köln")]
    [InlineData("", "Niño ¿qué?", "Niño ¿qué?")]
    [InlineData("", "Ça, où? Élève", "Ça, où? Élève")]
    public void Clicked_keys_type_every_language_and_report_each_change(string start, string clicks, string expected)
    {
        var (bed, keyboard, changes) = Open(start);
        using var _ = bed;
        Click(bed, keyboard, clicks);
        Assert.Equal(expected, keyboard.Text);
        // One change per character: Shift and Accents clicks alter no text and must not be
        // reported, so "Ciao Mondo!" gives exactly 11.
        Assert.Equal(clicks.Length, changes.Count);
        Assert.Equal(expected, changes[^1]);
        // After every click the line has the keys again, so the physical keyboard still types into it.
        Assert.True(keyboard.Field!.IsFocused);
    }

    /// <summary>
    /// The same key is clicked twice after a single Shift: the first click gives Q and uses the
    /// shift up, the second gives q.
    /// </summary>
    [Fact]
    public void Shift_holds_for_one_letter()
    {
        var (bed, keyboard, _) = Open("");
        using var _b = bed;
        Press(bed, keyboard, "Shift");
        Press(bed, keyboard, "Key1_0");
        Press(bed, keyboard, "Key1_0");
        Assert.Equal("Qq", keyboard.Text);
    }

    [Fact]
    public void The_physical_keyboard_types_deletes_and_mixes_with_clicks()
    {
        var (bed, keyboard, changes) = Open("Hello");
        using var _ = bed;
        // The text goes from "Hello" to "Hell", "Hellp!", "Hellp! ok" and "Hellp! oké", and the
        // Delete key then removes the é. Both kinds of input therefore have to edit the same text
        // at the same caret.
        bed.Input.TapKey(KeyCode.Backspace);
        bed.Step();
        bed.Input.Type("p!");
        bed.Step();
        Click(bed, keyboard, " ok");
        bed.Input.Type("é");
        bed.Step();
        Press(bed, keyboard, "Delete");
        Assert.Equal("Hellp! ok", keyboard.Text);
        Assert.Equal("Hellp! ok", changes[^1]);
    }

    [Fact]
    public void Done_by_click_or_enter_and_cancel_by_click_or_escape_close_it_with_the_typed_text()
    {
        // Each way of closing gets a bed and keyboard of its own, disposed at the end of its
        // round, so no state carries over.
        foreach (var (how, status) in new[] { ("Done", OnScreenKeyboard.Status.Done), ("Enter", OnScreenKeyboard.Status.Done), ("Cancel", OnScreenKeyboard.Status.Canceled), ("Escape", OnScreenKeyboard.Status.Canceled) })
        {
            var (bed, keyboard, changes) = Open("ab");
            using var _ = bed;
            var done = 0;
            var cancelled = 0;
            keyboard.OnDone.AddListener(_ => done++);
            keyboard.OnCanceled.AddListener(() => cancelled++);
            // One letter comes from the physical keyboard and one from a click, so the text kept
            // on closing must include both.
            bed.Input.Type("c");
            bed.Step();
            Click(bed, keyboard, "d");
            if (how is "Done" or "Cancel") Press(bed, keyboard, how);
            else
            {
                bed.Input.TapKey(how == "Enter" ? KeyCode.Return : KeyCode.Escape);
                bed.Step();
            }
            bed.Step();
            Assert.Equal(status, keyboard.CurrentStatus);
            Assert.False(keyboard.Visible, how);
            Assert.Equal("abcd", keyboard.Text);
            // Exactly one of the two events may fire, and only once; a cancelled keyboard still
            // keeps "abcd" as its text.
            Assert.Equal(status == OnScreenKeyboard.Status.Done ? 1 : 0, done);
            Assert.Equal(status == OnScreenKeyboard.Status.Canceled ? 1 : 0, cancelled);
            // Closing is not an edit, and the keys are dead once it is closed.
            Assert.Equal("abcd", changes[^1]);
            keyboard.Type("x");
            Assert.Equal("abcd", keyboard.Text);
            Assert.False(InputField.AnyFocused(bed.Host.Engine), how);
        }
    }

    [Fact]
    public void Every_letter_of_the_five_languages_has_a_key()
    {
        const string letters = "abcdefghijklmnopqrstuvwxyzàèéìíîòóùúâêôûëïäöüßñç¡¿";
        // Characters without a capital, such as ¿, are simply looked up twice. Replace takes out
        // an SS pair, so a ß written as two letters would not be searched for in that form.
        foreach (var c in letters + letters.ToUpperInvariant().Replace("SS", ""))
            Assert.True(OnScreenKeyboard.Locate(c) is not null, "no key for " + c);
    }
}
